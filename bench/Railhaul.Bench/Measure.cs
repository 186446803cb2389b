using System.Diagnostics;

namespace Railhaul.Bench;

/// <summary>Timing and allocation helpers shared by the benchmarks.</summary>
public static class Measure
{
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
}
