using System.Diagnostics;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Tweening;

namespace Railhaul.Bench;

/// <summary>
/// Makes 64,000 float tweens and advances them all once, against the floor of the same work done by a plain loop
/// over an array of structs with the same ease: it too reads each start value from its target and writes every
/// eased value into that same target object. The tweens are the typed form (a struct accessor) made on the world's
/// manager, the fastest the game may use; the same made through <see cref="Tweens"/> (which finds the manager for
/// each) and the delegate form's steady update are measured too. Reports times and bytes allocated of both, and
/// their ratio.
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

    private readonly struct GaugeValue(Gauge gauge) : IFloatAccess
    {
        public object Target => gauge;
        public float Value { get => gauge.value; set => gauge.value = value; }
    }

    private struct PlainTween
    {
        public Gauge Target;
        public float From, To, Elapsed, Duration;
    }

    private readonly record struct Round(double Make, double First, double Steady, long MakeBytes, long UpdateBytes);

    public string Run()
    {
        var gauges = new Gauge[Count];
        for (int i = 0; i < Count; i++) gauges[i] = new Gauge();
        var plain = new PlainTween[Count];

        // A world that reserves nothing: what the first round allocates as the storage grows.
        Round unreserved;
        using (var fresh = new EngineHost(new World()))
            unreserved = ModuleRound(fresh, TweenManager.Of(fresh.World), gauges);

        using var host = new EngineHost(new World());
        var manager = TweenManager.Of(host.World);
        // Made before the round, as the floor's array is.
        manager.Reserve<GaugeValue>(Count);
        var cold = ModuleRound(host, manager, gauges);
        var warm = Measure.Settle(() =>
        {
            ModuleRound(host, manager, gauges);
            PlainRound(plain, gauges);
            DelegateRound(host, manager, gauges);
            StaticRound(host, manager, gauges);
        });

        // Side by side, round after round, so a drift of the machine's speed touches both alike.
        var make = new double[Rounds];
        var first = new double[Rounds];
        var steady = new double[Rounds];
        var plainMake = new double[Rounds];
        var plainUpdate = new double[Rounds];
        var delegateSteady = new double[Rounds];
        var staticStart = new double[Rounds];
        long makeBytes = 0, updateBytes = 0, plainBytes = 0;
        for (int r = 0; r < Rounds; r++)
        {
            var m = ModuleRound(host, manager, gauges);
            make[r] = m.Make; first[r] = m.First; steady[r] = m.Steady;
            makeBytes += m.MakeBytes; updateBytes += m.UpdateBytes;
            var p = PlainRound(plain, gauges);
            plainMake[r] = p.Make; plainUpdate[r] = p.Steady;
            plainBytes += p.MakeBytes + p.UpdateBytes;
            delegateSteady[r] = DelegateRound(host, manager, gauges);
            staticStart[r] = StaticRound(host, manager, gauges);
        }

        double mMake = Measure.Median(make), mFirst = Measure.Median(first), mSteady = Measure.Median(steady);
        double pMake = Measure.Median(plainMake), pUpdate = Measure.Median(plainUpdate);
        double mDelegate = Measure.Median(delegateSteady), mStatic = Measure.Median(staticStart);
        double updateRatio = mSteady / pUpdate, startRatio = (mMake + mFirst) / (pMake + pUpdate);
        Console.WriteLine($"{Count:N0} tweens, median of {Rounds} rounds after {warm}");
        Console.WriteLine($"  module: make {mMake:F2} ms, first update {mFirst:F2} ms, steady update {mSteady:F2} ms");
        Console.WriteLine($"          static form (Tweens.To(accessor, ...), finds the manager each time): make + first update {mStatic:F2} ms ({mStatic / (pMake + pUpdate):F2}x the loop)");
        Console.WriteLine($"          delegate form (Tweens.To(target, getter, setter, ...)): steady update {mDelegate:F2} ms ({mDelegate / pUpdate:F2}x the loop)");
        Console.WriteLine($"          bytes: cold round {cold.MakeBytes + cold.UpdateBytes:N0} reserved, {unreserved.MakeBytes + unreserved.UpdateBytes:N0} not (make {cold.Make:F2} ms), warm make {makeBytes / Rounds:N0} per round, updates {updateBytes / Rounds:N0} per round ({(double)(makeBytes + updateBytes) / Rounds / Count:F2} B a tween)");
        Console.WriteLine($"  plain : make {pMake:F2} ms, update {pUpdate:F2} ms, bytes {plainBytes / Rounds:N0} per round (check {gauges[Count - 1].value:F0})");
        Console.WriteLine($"  ratio module/plain: steady update {updateRatio:F2}x (floor 1.5x), make + first update {startRatio:F2}x (floor 2x)");
        return $"tween-64k: steady update {mSteady:F2} ms vs plain {pUpdate:F2} ms = {updateRatio:F2}x (floor 1.5x); make + first update {mMake + mFirst:F2} ms vs plain make + update {pMake + pUpdate:F2} ms = {startRatio:F2}x (floor 2x); " +
               $"{(makeBytes + updateBytes) / Rounds} B a warm round; cold round {(cold.MakeBytes + cold.UpdateBytes) / 1e3:F1} KB reserved, {(unreserved.MakeBytes + unreserved.UpdateBytes) / 1e6:F1} MB not; static form make + first update {mStatic / (pMake + pUpdate):F2}x; delegate form steady {mDelegate / pUpdate:F2}x";
    }

    /// <summary>Makes the tweens, runs the first and a steady update, then kills them and sweeps their slots free.</summary>
    private static Round ModuleRound(EngineHost host, TweenManager manager, Gauge[] gauges)
    {
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Count; i++)
            manager.To(new GaugeValue(gauges[i]), i, 10f);
        double tMake = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        long b1 = GC.GetAllocatedBytesForCurrentThread();

        t0 = Stopwatch.GetTimestamp();
        host.RunFrame(Dt); // first update: moves their run into the running order (start values were read when made)
        double tFirst = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        t0 = Stopwatch.GetTimestamp();
        host.RunFrame(Dt);
        double tSteady = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        long b2 = GC.GetAllocatedBytesForCurrentThread();

        if (manager.ActiveCount != Count) throw new InvalidOperationException($"expected {Count} running tweens, found {manager.ActiveCount}");
        manager.KillAll();
        host.RunFrame(Dt); // sweep: the slots are freed for the next round
        return new Round(tMake, tFirst, tSteady, b1 - b0, b2 - b1);
    }

    /// <summary>The same typed tweens made through <see cref="Tweens"/>, which finds the world's manager for each: make and first update.</summary>
    private static double StaticRound(EngineHost host, TweenManager manager, Gauge[] gauges)
    {
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Count; i++)
            Tweens.To(new GaugeValue(gauges[i]), i, 10f);
        host.RunFrame(Dt);
        double tStart = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (manager.ActiveCount != Count) throw new InvalidOperationException($"expected {Count} running tweens, found {manager.ActiveCount}");
        manager.KillAll();
        host.RunFrame(Dt);
        return tStart;
    }

    /// <summary>The same tweens by the delegate form, for its steady update (the form most of the game's tweens still use).</summary>
    private static double DelegateRound(EngineHost host, TweenManager manager, Gauge[] gauges)
    {
        for (int i = 0; i < Count; i++)
            Tweens.To(gauges[i], static g => g.value, static (g, v) => g.value = v, i, 10f);
        host.RunFrame(Dt);
        long t0 = Stopwatch.GetTimestamp();
        host.RunFrame(Dt);
        double tSteady = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (manager.ActiveCount != Count) throw new InvalidOperationException($"expected {Count} running tweens, found {manager.ActiveCount}");
        manager.KillAll();
        host.RunFrame(Dt);
        return tSteady;
    }

    /// <summary>The floor: the same ease over an array of structs, reading and writing the same targets.</summary>
    private static Round PlainRound(PlainTween[] plain, Gauge[] gauges)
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
            // The default ease written out, as the module's loop does for it: the floor is not slowed by a call.
            float eased = 1f - (1f - t) * (1f - t);
            p.Target.value = p.From + (p.To - p.From) * eased;
        }
        double tUpdate = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        return new Round(tMake, 0, tUpdate, 0, GC.GetAllocatedBytesForCurrentThread() - b0);
    }
}
