using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Rendering;

public enum LightType { Directional = 1 }

/// <summary>A light shining along its object's forward axis. The renderer uses the first enabled directional light.</summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = Color.White;
    public float intensity = 1f;

    protected internal override void OnEnable() => RenderRegistry.Add(RenderRegistry.Current.Lights, this);

    protected internal override void OnDisable() => RenderRegistry.Current.Lights.Remove(this);
}
