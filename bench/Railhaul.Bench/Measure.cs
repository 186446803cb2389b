using System.Diagnostics;
using System.Runtime;

namespace Railhaul.Bench;

/// <summary>Timing and allocation helpers shared by the benchmarks.</summary>
public static class Measure
{
    /// <summary>Warm-up runs at least this long: tiered compilation promotes hot methods after a delay of its own.</summary>
    public const double MinWarmupSeconds = 2.0;
    /// <summary>The window over which the JIT's compiling is counted.</summary>
    public const double QuietSeconds = 0.75;
    /// <summary>A warm-up never runs longer than this, settled or not (the report says which).</summary>
    public const double MaxWarmupSeconds = 20.0;

    /// <summary>What a warm-up found: how long it ran, how many calls, and whether the JIT went quiet.</summary>
    public readonly record struct Warmup(double Seconds, int Calls, bool Settled, long MethodsCompiled)
    {
        public override string ToString()
            => $"warm-up {Seconds:F1} s, {Calls} calls, {MethodsCompiled} methods compiled, JIT {(Settled ? "settled" : "NOT settled")}";
    }

    /// <summary>
    /// Calls <paramref name="frame"/> for at least <see cref="MinWarmupSeconds"/> of wall time and until the JIT has
    /// settled: in two windows of <see cref="QuietSeconds"/> in a row it compiled nothing (no tier-1 promotion, no
    /// on-stack replacement), or, with <paramref name="freshCodePerCall"/> for work that binds fresh delegates on every
    /// call (a scene load), the same number of methods a call (within a quarter). Only such work may settle on a
    /// steady rate: a frame whose code is still being promoted compiles at a steady rate too, and settling on that
    /// measured frames half at tier 0 (a physics step three times its tier-1 cost). Every <paramref name="renewEvery"/>
    /// calls <paramref name="renew"/> runs (a fresh world, before a run gets too far); what it compiles does not count.
    /// </summary>
    public static Warmup Settle(Action frame, Action? renew = null, int renewEvery = 0, bool freshCodePerCall = false)
    {
        long start = Stopwatch.GetTimestamp();
        long compiled = 0, inWindow = 0;
        long lastCount = JitInfo.GetCompiledMethodCount();
        long windowStart = start;
        int calls = 0, callsInWindow = 0;
        double previousRate = double.NaN;
        while (true)
        {
            if (renew is not null && renewEvery > 0 && calls > 0 && calls % renewEvery == 0)
            {
                renew();
                lastCount = JitInfo.GetCompiledMethodCount();
            }
            frame();
            calls++;
            callsInWindow++;
            long now = Stopwatch.GetTimestamp();
            long count = JitInfo.GetCompiledMethodCount();
            compiled += count - lastCount;
            inWindow += count - lastCount;
            lastCount = count;
            double elapsed = Stopwatch.GetElapsedTime(start, now).TotalSeconds;
            if (Stopwatch.GetElapsedTime(windowStart, now).TotalSeconds >= QuietSeconds)
            {
                double rate = (double)inWindow / callsInWindow;
                bool steady = inWindow == 0 ? previousRate == 0
                    : freshCodePerCall && Math.Abs(rate - previousRate) <= 0.25 * previousRate;
                if (elapsed >= MinWarmupSeconds && steady) return new Warmup(elapsed, calls, true, compiled);
                previousRate = rate;
                inWindow = 0;
                callsInWindow = 0;
                windowStart = now;
            }
            if (elapsed >= MaxWarmupSeconds) return new Warmup(elapsed, calls, false, compiled);
        }
    }

    /// <summary>Runs <paramref name="frame"/> <paramref name="warmup"/> times, then <paramref name="samples"/> timed times.
    /// Returns per-call times in microseconds (sorted) and the bytes this thread allocated during the timed calls.</summary>
    public static (double[] SortedMicros, long BytesAllocated) Sample(Action frame, int warmup, int samples)
    {
        for (int i = 0; i < warmup; i++) frame();
        var times = new double[samples];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < samples; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000.0;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        return (times, bytes);
    }

    public static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1)];

    /// <summary>The median of unsorted values (the array is left as it is).</summary>
    public static double Median(double[] values)
    {
        var copy = (double[])values.Clone();
        Array.Sort(copy);
        return Percentile(copy, 0.5);
    }
}
