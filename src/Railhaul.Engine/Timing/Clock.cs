namespace Railhaul.Engine.Timing;

/// <summary>
/// The world's time state, advanced only by the host. Game time follows the time scale;
/// unscaled time follows the host's frame steps.
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    /// <summary>Seconds of game time of the current frame (the fixed step inside physics steps).</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float FrameDeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Game time in seconds since the world started (scaled).</summary>
    public double GameTime { get; internal set; }

    /// <summary>Game time of the last physics step.</summary>
    public double FixedTime { get; internal set; }

    public double UnscaledTime { get; internal set; }

    public long FrameCount { get; internal set; }

    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be 0 or more");
            _timeScale = value;
        }
    }

    /// <summary>Physics step length in seconds of game time.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "Physics step must be positive");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Most physics steps run in one frame; the backlog beyond is dropped, never replayed.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>Longest unscaled frame the host accepts; a longer stall is treated as this long.</summary>
    public float MaxFrameDelta { get; set; } = 0.25f;

    /// <summary>Requested frames per second (-1: as fast as the platform allows).</summary>
    public int TargetFrameRate { get; set; } = -1;

    internal double FixedAccumulator;
}
