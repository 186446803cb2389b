using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Rendering;

/// <summary>
/// A sprite drawn in the world, in its object's X-Y plane (or turned to face the camera when
/// <see cref="billboard"/> is set), <see cref="Sprite.PixelsPerUnit"/> pixels to one unit of scale, tinted by <see cref="color"/>.
/// </summary>
public sealed class SpriteRenderer : Component, IRegistryMember
{
    public Sprite? sprite;
    public Color color = Color.White;
    public bool billboard;
    public bool flipX, flipY;
    /// <summary>Draw order among transparent things at the same distance (higher on top).</summary>
    public int sortingOrder;

    [NonSerialized] private int _registryIndex = -1;
    int IRegistryMember.RegistryIndex { get => _registryIndex; set => _registryIndex = value; }

    protected internal override void OnEnable() => RenderRegistry.Join(RenderRegistry.Current.SpriteRenderers, this);

    protected internal override void OnDisable() => RenderRegistry.Leave(RenderRegistry.Current.SpriteRenderers, this);
}
