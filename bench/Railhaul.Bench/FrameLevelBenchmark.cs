using Railhaul.Engine.Data;
using Railhaul.Engine.Physics;
using Railhaul.Engine.Tweening;
using Vantor_Template;

namespace Railhaul.Bench;

/// <summary>
/// One frame of the heaviest shipped level (the last of the level list) in play, with the vehicle pulling a train of
/// carts: every update, physics step, tween, routine, contact and the camera, but no drawing. The shipped content
/// is loaded as the game loads it (persistent scene, then the level adopted in development mode), the train is
/// coupled through the player's own operation, and the run is started through the game's run-start channel. The
/// pistons keep punching, but their heads are moved to a layer the carts ignore, so the train stays whole for the
/// whole measurement. `frame-level N` measures a train of N carts; without a count it prints the scaling over
/// 10, 30, 60 and 120 carts. Each count is first run on throwaway worlds until the JIT has settled, then measured on
/// a fresh one: median and 95th percentile per frame, bytes allocated per frame.
/// </summary>
public sealed class FrameLevelBenchmark : IBenchmark
{
    internal static readonly int[] Scaling = [10, 30, 60, 120];
    public const float Frame = 1f / 60f;
    private const int Samples = 900;
    // Frames a world plays before it is measured; a warm-up world is renewed after as many, well before the
    // vehicle reaches the end of the level.
    private const int WarmupFrames = 240;
    private const int CouplingFrames = 30;

    public string Name => "frame-level";

    public string Description => "one frame of the heaviest level in play with a train of N carts (default: 10, 30, 60, 120), no drawing";

    public string Run() => Run([]);

    public string Run(IReadOnlyList<string> args)
    {
        int[] counts = args.Count == 0 ? Scaling : [ParseCount(args[0])];
        var library = LevelRun.ShippedContent();
        var results = new List<string>();
        foreach (int carts in counts)
        {
            var r = MeasureTrain(library, carts);
            results.Add($"{carts} carts: median {r.Median / 1000:F3} ms, p95 {r.P95 / 1000:F3} ms ({r.P95 / r.Median:F2}x), {r.BytesPerFrame:F1} B/frame ({r.SteadyBytes} B in all frames away from the {r.Couplings} couplings)");
        }
        if (counts.Length > 1)
        {
            Console.WriteLine("scaling:");
            foreach (var line in results) Console.WriteLine("  " + line);
        }
        return "frame-level: " + string.Join("; ", results);
    }

    private static int ParseCount(string word)
        => int.TryParse(word, out int n) && n >= 1 && n <= 200 ? n : throw new ArgumentException($"frame-level takes a cart count from 1 to 200, not '{word}'");

    /// <summary>Figures of one train length, after the JIT has settled.</summary>
    internal readonly record struct Result(double Median, double P95, double BytesPerFrame, long SteadyBytes, int Couplings);

    internal static Result MeasureTrain(ContentLibrary library, int carts)
    {
        // Warm-up runs on throwaway worlds, renewed before the vehicle gets far; the measured run starts fresh and
        // first plays as many frames as the warm-up's runs did, so its pools have grown to the working set.
        var warmRun = LevelRun.Start(library, carts);
        Measure.Warmup warm;
        try
        {
            warm = Measure.Settle(() => warmRun.Host.RunFrame(Frame), () =>
            {
                warmRun.Dispose();
                warmRun = LevelRun.Start(library, carts);
            }, WarmupFrames);
        }
        finally
        {
            warmRun.Dispose();
        }
        using var level = LevelRun.Start(library, carts);
        level.Host.RunFrames(WarmupFrames, Frame);
        var host = level.Host;
        var player = level.Player;
        if (Environment.GetEnvironmentVariable("BENCH_NO_STREAM") == "1")
            foreach (var l in LevelRun.FindAll<Loader>()) l.StopAllRoutines();
        var physics = PhysicsWorld.Of(level.World);
        double solver = 0, physicsTotal = 0, prepare = 0, poses = 0, contacts = 0;
        long solverBytes = 0, adapterBytes = 0;
        int steps = 0;
        // Coupling a cart grows the train's lists and gives the tween pools room for the train's chases: those
        // frames are counted apart from the steady ones.
        int couplings = 0, sinceCoupling = int.MaxValue, lastTrain = player.carts!.objects.Count;
        long couplingBytes = 0;
        var stages = new double[(int)Jitter2.World.Timings.Last];
        var treeStages = new double[(int)Jitter2.Collision.DynamicTree.Timings.Last];
        // Jitter makes its timing tables at their first read: not in the measured frames.
        _ = physics.Jitter.DebugTimings[0] + physics.Jitter.DynamicTree.DebugTimings[0];
        var (times, bytes) = Measure.Sample(() =>
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame(Frame);
            int train = player.carts!.objects.Count;
            if (train != lastTrain) { couplings++; sinceCoupling = 0; lastTrain = train; }
            if (sinceCoupling <= CouplingFrames) couplingBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            if (sinceCoupling < int.MaxValue) sinceCoupling++;
            var t = physics.LastTimings;
            solver += t.Solver; prepare += t.Prepare; poses += t.Poses; contacts += t.Contacts;
            solverBytes += t.SolverBytes; adapterBytes += t.AdapterBytes;
            physicsTotal += t.Prepare + t.Solver + t.Poses + t.Contacts;
            var jt = physics.Jitter.DebugTimings;
            for (int k = 0; k < stages.Length; k++) stages[k] += jt[k];
            var tt = physics.Jitter.DynamicTree.DebugTimings;
            for (int k = 0; k < treeStages.Length; k++) treeStages[k] += tt[k];
            steps++;
        }, 0, Samples);

        // The vehicle also picks up the level's own free carts ahead of it, so the train only grows.
        int train = player.carts ? player.carts!.objects.Count : 0;
        if (train < carts) throw new InvalidOperationException($"the train lost carts during the run: {train} of {carts} left");
        double median = Measure.Percentile(times, 0.5), p95 = Measure.Percentile(times, 0.95);
        double perFrameBytes = (double)bytes / Samples;
        Console.WriteLine($"{carts} carts ({level.Level}): {warm}");
        Console.WriteLine($"  {carts} coupled at the start, {train} at the end, vehicle at z {player.Transform.Position.Z:0} after the run, " +
                          $"{physics.BodyCount} bodies, {TweenManager.Current.ActiveCount} tweens running");
        Console.WriteLine($"  per frame: median {median:F0} us, p95 {p95:F0} us ({p95 / median:F2}x the median), max {times[^1]:F0} us; " +
                          $"physics (all steps of the frame) {physicsTotal / steps * 1000:F0} us: preparation {prepare / steps * 1000:F0}, " +
                          $"solver {solver / steps * 1000:F0}, poses {poses / steps * 1000:F0}, contacts {contacts / steps * 1000:F0} us");
        Console.WriteLine($"  allocated: {bytes} bytes over {Samples} frames ({perFrameBytes:F1} bytes/frame; physics: solver {solverBytes} B, adapter {adapterBytes} B); " +
                          $"{couplingBytes} B of it on {couplings} couplings and the {CouplingFrames} frames after each, {bytes - couplingBytes} B on the other frames");
        var stageText = string.Join(", ", Enumerable.Range(0, stages.Length).Select(k => $"{(Jitter2.World.Timings)k} {stages[k] / steps * 1000:F1}"));
        var treeText = string.Join(", ", Enumerable.Range(0, treeStages.Length).Select(k => $"{(Jitter2.Collision.DynamicTree.Timings)k} {treeStages[k] / steps * 1000:F1}"));
        Console.WriteLine($"  Jitter's step (us a frame): {stageText}; its tree: {treeText}; {physics.PotentialPairCount} overlapping pairs in the broad phase's table of {physics.PairTableSize} slots");
        return new Result(median, p95, perFrameBytes, bytes - couplingBytes, couplings);
    }

}
