/*
 * Forwards reads and writes to the clock of the current world, looked up at each access, so
 * nothing is held here and the clock's own range checks apply to the setters.
 */
using Railhaul.Engine.Hosting;

namespace Railhaul.Engine.Timing;

/// <summary>Static view of the current world's clock for components.</summary>
public static class Time
{
    private static Clock C => World.Current.Clock;

    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    /// <summary>
    /// Narrowing to float costs precision as time grows: past 131072 seconds neighbouring values
    /// are about 0.016 apart, so long-running sums should use GameTimeDouble.
    /// </summary>
    public static float GameTime => (float)C.GameTime;
    public static double GameTimeDouble => C.GameTime;
    public static float UnscaledTime => (float)C.UnscaledTime;
    public static float FixedTime => (float)C.FixedTime;
    public static long FrameCount => C.FrameCount;
    public static bool InFixedStep => C.InFixedStep;
    public static int TargetFrameRate { get => C.TargetFrameRate; set => C.TargetFrameRate = value; }
}
