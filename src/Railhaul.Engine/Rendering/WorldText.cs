using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Rendering;

/// <summary>
/// A line of text in the world (a rival's name over its vehicle), centred on its object, <see cref="characterSize"/>
/// world units high, facing the camera.
/// </summary>
public sealed class WorldText : Component, IRegistryMember
{
    public string text = "";
    public Color color = Color.White;
    public float characterSize = 0.5f;

    public string Text { get => text; set => text = value ?? ""; }

    [NonSerialized] private int _registryIndex = -1;
    int IRegistryMember.RegistryIndex { get => _registryIndex; set => _registryIndex = value; }

    protected internal override void OnEnable() => RenderRegistry.Join(RenderRegistry.Current.WorldTexts, this);

    protected internal override void OnDisable() => RenderRegistry.Leave(RenderRegistry.Current.WorldTexts, this);
}
