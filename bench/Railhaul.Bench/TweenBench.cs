using System.Diagnostics;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Tweening;

namespace Railhaul.Bench;

/// <summary>
/// Makes 64,000 float tweens and advances them all once, against the floor of the same work done by a plain loop
/// over an array of structs with the same ease: it too reads each start value from its target and writes every
/// eased value into that same target object. Reports times and bytes allocated of both, and their ratio.
/// </summary>
public sealed class TweenBench : IBenchmark
{
    private const int Count = 64_000;
    private const int Rounds = 25;
    private const float Dt = 1f / 60f;

    public string Name => "tween-64k";
    public string Description => "64,000 float tweens: make, first update, steady update; vs a plain struct loop";

    private sealed class Gauge
    {
        public float value;
    }

    private struct PlainTween
    {
        public Gauge Target;
        public float From, To, Elapsed, Duration;
    }

    public string Run()
    {
        using var host = new EngineHost(new World());
        var manager = TweenManager.Of(host.World);
        var gauges = new Gauge[Count];
        for (int i = 0; i < Count; i++) gauges[i] = new Gauge();

        var make = new double[Rounds];
        var first = new double[Rounds];
        var steady = new double[Rounds];
        long makeBytes = 0, updateBytes = 0, coldBytes = 0;
        double coldMake = 0;

        for (int r = -1; r < Rounds; r++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < Count; i++)
                Tweens.To(gauges[i], static g => g.value, static (g, v) => g.value = v, i, 10f);
            double tMake = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long b1 = GC.GetAllocatedBytesForCurrentThread();

            t0 = Stopwatch.GetTimestamp();
            host.RunFrame(Dt); // first update: moves them to the running list and reads start values
            double tFirst = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            t0 = Stopwatch.GetTimestamp();
            host.RunFrame(Dt);
            double tSteady = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long b2 = GC.GetAllocatedBytesForCurrentThread();

            if (manager.ActiveCount != Count) throw new InvalidOperationException($"expected {Count} running tweens, found {manager.ActiveCount}");
            manager.KillAll();
            host.RunFrame(Dt); // sweep back into the pool

            if (r < 0) { coldMake = tMake; coldBytes = b1 - b0; continue; }
            make[r] = tMake; first[r] = tFirst; steady[r] = tSteady;
            makeBytes += b1 - b0; updateBytes += b2 - b1;
        }

        // The floor: the same ease on an array of structs.
        var plain = new PlainTween[Count];
        var plainMake = new double[Rounds];
        var plainUpdate = new double[Rounds];
        long plainBytes = 0;
        float sink = 0f;
        for (int r = -1; r < Rounds; r++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            // Like the module: each reads its start from its target and writes every eased value back into it.
            for (int i = 0; i < Count; i++) plain[i] = new PlainTween { Target = gauges[i], From = gauges[i].value, To = i, Duration = 10f };
            double tMake = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < Count; i++)
            {
                ref var p = ref plain[i];
                p.Elapsed += Dt;
                float t = p.Elapsed >= p.Duration ? 1f : p.Elapsed / p.Duration;
                p.Target.value = p.From + (p.To - p.From) * EaseFunctions.Evaluate(Ease.OutQuad, t);
            }
            double tUpdate = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            sink += gauges[Count - 1].value;
            if (r < 0) continue;
            plainMake[r] = tMake; plainUpdate[r] = tUpdate;
            plainBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }

        double mMake = Median(make), mFirst = Median(first), mSteady = Median(steady);
        double pMake = Median(plainMake), pUpdate = Median(plainUpdate);
        Console.WriteLine($"{Count:N0} tweens, median of {Rounds} rounds (after one cold round)");
        Console.WriteLine($"  module: make {mMake:F2} ms, first update {mFirst:F2} ms, steady update {mSteady:F2} ms");
        Console.WriteLine($"          bytes: cold make {coldBytes:N0} ({coldMake:F2} ms), warm make {makeBytes / Rounds:N0} per round, updates {updateBytes / Rounds:N0} per round");
        Console.WriteLine($"  plain : make {pMake:F2} ms, update {pUpdate:F2} ms, bytes {plainBytes / Rounds:N0} per round (check {sink:F0})");
        Console.WriteLine($"  ratio module/plain: make {mMake / pMake:F1}x, steady update {mSteady / pUpdate:F1}x, make + one update {(mMake + mSteady) / (pMake + pUpdate):F1}x");
        return $"tween-64k: make {mMake:F2} ms + update {mSteady:F2} ms (first {mFirst:F2} ms), {(makeBytes + updateBytes) / Rounds} B/round warm; plain loop make {pMake:F2} ms + update {pUpdate:F2} ms; ratio update {mSteady / pUpdate:F1}x, make+update {(mMake + mSteady) / (pMake + pUpdate):F1}x";
    }

    private static double Median(double[] values)
    {
        var copy = (double[])values.Clone();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }
}
