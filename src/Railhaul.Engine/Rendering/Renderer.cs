using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Rendering;

/// <summary>
/// Base of components that draw something with a material. <see cref="sharedMaterial"/> may be shared with
/// other renderers; reading <see cref="Material"/> makes this renderer its own copy the first time (and again if
/// <see cref="sharedMaterial"/> was replaced since), so changes through it touch this renderer only.
/// Drawing is switched off with <see cref="Component.Enabled"/>. Data only; the desktop layer draws it.
/// </summary>
public abstract class Renderer : Component, IRegistryMember
{
    /// <summary>The material as authored; after <see cref="Material"/> was read, this renderer's own copy.</summary>
    public Material? sharedMaterial;

    [NonSerialized] private Material? _ownCopy;

    /// <summary>This renderer's own material, copied from <see cref="sharedMaterial"/> on first use.</summary>
    public Material Material
    {
        get
        {
            if (_ownCopy == null || !ReferenceEquals(_ownCopy, sharedMaterial))
            {
                _ownCopy = sharedMaterial ? new Material(sharedMaterial!) : new Material();
                sharedMaterial = _ownCopy;
            }
            return _ownCopy;
        }
        set
        {
            _ownCopy = value;
            sharedMaterial = value;
        }
    }

    /// <summary>Layer-independent draw order among transparent renderers at the same distance (higher on top).</summary>
    public int sortingOrder;

    // Where this renderer sits in its world's list while enabled, -1 when it is not in it.
    [NonSerialized] private int _registryIndex = -1;
    int IRegistryMember.RegistryIndex { get => _registryIndex; set => _registryIndex = value; }
    internal int RegistryIndex => _registryIndex;

    protected internal override void OnEnable() => RenderRegistry.Current.AddRenderer(this);

    protected internal override void OnDisable() => RenderRegistry.Current.RemoveRenderer(this);

    /// <summary>Whether this renderer already made its own copy (nothing shared is touched through it).</summary>
    public bool HasOwnMaterial => _ownCopy != null && ReferenceEquals(_ownCopy, sharedMaterial);
}
