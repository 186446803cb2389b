using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Rendering;

/// <summary>A scene's fog and ambient light, as scene data: applied to the world's <see cref="RenderSettings"/> when the object wakes.</summary>
public sealed class SceneRenderSettings : Component
{
    public bool fog;
    public Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
    public FogMode fogMode = FogMode.Linear;
    public float fogStartDistance;
    public float fogEndDistance = 300f;
    public float fogDensity = 0.01f;
    public Color ambientLight = new(0.35f, 0.37f, 0.42f, 1f);

    protected internal override void Awake() => Apply();

    public void Apply()
    {
        var s = RenderSettings.Data;
        s.fog = fog;
        s.fogColor = fogColor;
        s.fogMode = fogMode;
        s.fogStartDistance = fogStartDistance;
        s.fogEndDistance = fogEndDistance;
        s.fogDensity = fogDensity;
        s.ambientLight = ambientLight;
    }
}
