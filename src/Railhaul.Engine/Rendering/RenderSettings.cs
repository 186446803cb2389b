using Railhaul.Engine.Hosting;

namespace Railhaul.Engine.Rendering;

/// <summary>How distance fades objects into the fog colour.</summary>
public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>The lighting and fog of one world, read by the renderer for every camera.</summary>
public sealed class RenderSettingsData
{
    public bool fog;
    public Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
    public FogMode fogMode = FogMode.Linear;
    public float fogStartDistance = 0f;
    public float fogEndDistance = 300f;
    public float fogDensity = 0.01f;
    /// <summary>Light that reaches every surface regardless of its direction.</summary>
    public Color ambientLight = new(0.35f, 0.37f, 0.42f, 1f);
}

/// <summary>Static view of the current world's <see cref="RenderSettingsData"/> (scene fog and ambient light).</summary>
public static class RenderSettings
{
    public static RenderSettingsData Data => World.Current.GetOrAddService(_ => new RenderSettingsData());

    public static bool Fog { get => Data.fog; set => Data.fog = value; }
    public static Color FogColor { get => Data.fogColor; set => Data.fogColor = value; }
    public static FogMode FogMode { get => Data.fogMode; set => Data.fogMode = value; }
    public static float FogStartDistance { get => Data.fogStartDistance; set => Data.fogStartDistance = value; }
    public static float FogEndDistance { get => Data.fogEndDistance; set => Data.fogEndDistance = value; }
    public static float FogDensity { get => Data.fogDensity; set => Data.fogDensity = value; }
    public static Color AmbientLight { get => Data.ambientLight; set => Data.ambientLight = value; }
}
