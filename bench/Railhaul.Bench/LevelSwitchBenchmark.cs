using System.Diagnostics;
using Railhaul.Engine.Data;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Railhaul.Engine.Scenes;
using Railhaul.Engine.Storage;
using Vantor_Template;

namespace Railhaul.Bench;

/// <summary>
/// Switching between the shipped levels as the level manager does: the frame that unloads the level in play, the
/// frame that loads, builds and activates the next, and the frame after it that starts its components. The first
/// pass over the level list is each level's first load in this process (its file read and its types met for the
/// first time); later passes are repeated loads, timed after the JIT has settled. Each switch's figure is the sum
/// of its three frames; the floor is 15 ms a switch.
/// The game reads the next level ahead on a worker thread while the one before plays (and the first level while the
/// window opens): so does the first pass here, waiting for the read-ahead before the timed switch, and the time the
/// read-ahead took is printed apart, as the player does not wait for it. `level-switch cold` skips the read-ahead, for
/// a first load that reads everything on the switch. Before each first switch but the start's, the level before plays
/// on for a couple of seconds of wall time, as no player leaves a level sooner (`backtoback` leaves that out), and the
/// young generation is collected where the game collects it, on the tap screen of the level before, timed apart.
/// </summary>
public sealed class LevelSwitchBenchmark : IBenchmark
{
    private const float Frame = 1f / 60f;
    private const double FloorMs = 15.0;
    private const int Rounds = 15;
    private const double PlayedSeconds = 2.0;

    public string Name => "level-switch";

    public string Description => "unload, load and instantiate of every level: first load and repeated load";

    public string Run() => Run([]);

    public string Run(IReadOnlyList<string> args)
    {
        bool readAhead = !args.Contains("cold");
        bool played = !args.Contains("backtoback");
        // `jit` names the methods compiled during each first load, to find what the switch still runs for the first time.
        using var jitLog = args.Contains("jit") ? new JitLog() : null;
        var data = LevelRun.NewDataFolder();
        try
        {
            var library = LevelRun.ShippedContent();
            using var host = LevelRun.PersistentWorld(library, data);
            host.RunFrames(10, Frame);
            // The game runs the physics warm-up in the persistent scene's load, before the first level is asked for.
            long w0 = Stopwatch.GetTimestamp();
            if (!args.Contains("nowarmup")) PhysicsWarmup.Run();
            // And, right after it, the level-load warm-up.
            if (!args.Contains("nowarmup")) LevelLoadWarmup.Run();
            double warmupMs = Stopwatch.GetElapsedTime(w0).TotalMilliseconds;
            // So does the compiling of the persistent scene's component code, on a worker (waited for here, as the read-ahead is).
            long c0 = Stopwatch.GetTimestamp();
            if (readAhead) ContentLibrary.WarmLoadedComponents(host.World).Wait();
            double componentsMs = Stopwatch.GetElapsedTime(c0).TotalMilliseconds;
            var manager = EngineObject.FindFirstObjectOfType<LevelManager>() ?? throw new InvalidOperationException("The persistent scene has no level manager");
            var levels = manager.levels.Select(l => l.name).ToArray();
            if (levels.Length == 0) throw new InvalidOperationException("The level manager lists no levels");

            string? current = null;
            var first = new double[levels.Length];
            var firstJit = new (long Methods, double Ms)[levels.Length];
            var firstGc = new (int Gen0, int Gen1, double PausedMs)[levels.Length];
            var ahead = new double[levels.Length];
            var aheadFrames = new int[levels.Length];
            var aheadWorstMs = new double[levels.Length];
            var collectedMs = new double[levels.Length];
            var firstBytes = new long[levels.Length];
            for (int i = 0; i < levels.Length; i++)
            {
                if (readAhead)
                {
                    long r0 = Stopwatch.GetTimestamp();
                    library.ReadAhead(levels[i]).Wait();
                    ahead[i] = Stopwatch.GetElapsedTime(r0).TotalMilliseconds;
                    // Then, as the game's frames do while the level before plays, its prefab templates one a frame.
                    int built;
                    do
                    {
                        long b0 = Stopwatch.GetTimestamp();
                        built = library.BuildAhead(Railhaul.Desktop.GameSession.PrefabsBuiltAheadPerFrame);
                        if (built == 0) break;
                        aheadFrames[i]++;
                        aheadWorstMs[i] = Math.Max(aheadWorstMs[i], Stopwatch.GetElapsedTime(b0).TotalMilliseconds);
                    } while (true);
                }
                // The game collects the young generation on the tap screen of the level before, once this one is
                // read and built ahead (CollectionAhead): timed apart, as a tap-screen frame carries it. The first
                // level has no level before it.
                if (i > 0 && readAhead) collectedMs[i] = CollectionAhead.Run();
                // A player stays on a level for its tap screen and its run, never less than a couple of seconds, and
                // the runtime uses that time: the code the loads before ran often is recompiled optimised in the
                // background once the process is quiet. So the level before plays on here for that long, at 60 frames
                // a second of wall time, before each first switch but the start's (`backtoback` switches at once).
                if (i > 0 && played) PlayOn(host, PlayedSeconds);
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1);
                var p0 = GC.GetTotalPauseDuration();
                long m0 = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
                var j0 = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
                jitLog?.Start();
                first[i] = Switch(host, ref current, levels[i]);
                firstBytes[i] = GC.GetAllocatedBytesForCurrentThread() - a0;
                var names = jitLog?.Stop();
                firstGc[i] = (GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, (GC.GetTotalPauseDuration() - p0).TotalMilliseconds);
                firstJit[i] = (System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - m0,
                    (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - j0).TotalMilliseconds);
                if (names is not null)
                {
                    Console.WriteLine($"{levels[i]}: {names.Count} methods compiled on its first switch");
                    foreach (var n in names) Console.WriteLine("    " + n);
                }
            }

            // `first` stops after the first loads, for a profile of them alone.
            if (args.Contains("first"))
                return $"level-switch first loads: {string.Join("; ", levels.Select((l, i) => $"{l} {first[i]:F1} ms"))}";

            var warm = Measure.Settle(() =>
            {
                foreach (var level in levels)
                {
                    if (readAhead) CollectionAhead.Run();
                    Switch(host, ref current, level);
                }
            }, freshCodePerCall: true);
            var repeated = new double[levels.Length][];
            var bytes = new long[levels.Length];
            var collected = new double[levels.Length][];
            var frames = new (double Unload, double Load, double Start)[levels.Length][];
            for (int i = 0; i < levels.Length; i++) { repeated[i] = new double[Rounds]; collected[i] = new double[Rounds]; frames[i] = new (double, double, double)[Rounds]; }
            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            var paused = GC.GetTotalPauseDuration();
            for (int r = 0; r < Rounds; r++)
                for (int i = 0; i < levels.Length; i++)
                {
                    // Between two switches the game plays a level and collects on its tap screen: so does each round.
                    if (readAhead) collected[i][r] = CollectionAhead.Run();
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    repeated[i][r] = Switch(host, ref current, levels[i], out frames[i][r]);
                    bytes[i] += GC.GetAllocatedBytesForCurrentThread() - b0;
                }
            gen0 = GC.CollectionCount(0) - gen0;
            gen1 = GC.CollectionCount(1) - gen1;
            gen2 = GC.CollectionCount(2) - gen2;
            paused = GC.GetTotalPauseDuration() - paused;

            Console.WriteLine(args.Contains("nowarmup") ? "no physics or level-load warm-up" : $"physics and level-load warm-ups before the first level (not waited for by the player): {warmupMs:F1} ms");
            if (readAhead) Console.WriteLine($"persistent scene's component code compiled on a worker (not waited for by the player): {componentsMs:F1} ms");
            Console.WriteLine(readAhead
                ? "first loads: each level read ahead on a worker thread before its switch (not waited for by the player)"
                : "first loads: cold, everything read on the switch");
            Console.WriteLine(played
                ? $"first loads: the level before played on for {PlayedSeconds} s of wall time before each (but the first level's, which follows the start)"
                : "first loads: back to back, the level before not played");
            Console.WriteLine($"repeated loads after {warm}; {gen0} gen0, {gen1} gen1, {gen2} gen2 collections over their {Rounds * levels.Length} switches{(readAhead ? " and the collections ahead of them" : "")}, paused {paused.TotalMilliseconds:F0} ms in all");
            if (readAhead) Console.WriteLine("collected ahead: generation 0 collected on the tap screen of the level before each switch (a frame the player does not wait for), timed apart");
            double worst = 0;
            var parts = new List<string>();
            for (int i = 0; i < levels.Length; i++)
            {
                Array.Sort(repeated[i]);
                double median = Measure.Percentile(repeated[i], 0.5), p95 = Measure.Percentile(repeated[i], 0.95);
                Array.Sort(collected[i]);
                string ahead1 = readAhead ? $", collected ahead in {collectedMs[i]:F1} ms" : "";
                // Each frame's median apart, to show which of the three a level's switch spends its time in.
                var split = $"unload {Measure.Percentile(frames[i].Select(f => f.Unload).Order().ToArray(), 0.5):F1} + load {Measure.Percentile(frames[i].Select(f => f.Load).Order().ToArray(), 0.5):F1} + start {Measure.Percentile(frames[i].Select(f => f.Start).Order().ToArray(), 0.5):F1} ms";
                string aheadN = readAhead ? $", collected ahead in {Measure.Percentile(collected[i], 0.5):F1} ms (at most {collected[i][^1]:F1} ms)" : "";
                worst = Math.Max(worst, Math.Max(first[i], median));
                Console.WriteLine($"  {levels[i],-10} first load {first[i]:F2} ms ({first[i] / FloorMs:P0} of {FloorMs} ms){(readAhead ? $", read ahead in {ahead[i]:F1} ms, templates built ahead over {aheadFrames[i]} frames (at most {aheadWorstMs[i]:F1} ms a frame)" : "")}, {firstJit[i].Methods} methods compiled in {firstJit[i].Ms:F1} ms, {firstGc[i].Gen0} collections ({firstGc[i].Gen1} of gen1 or 2) pausing it {firstGc[i].PausedMs:F1} ms, {firstBytes[i] / 1e6:F1} MB allocated{ahead1}; " +
                                  $"repeated: median {median:F2} ms ({median / FloorMs:P0}), p95 {p95:F2} ms ({split}), of {Rounds}, {bytes[i] / Rounds / 1e6:F1} MB allocated a switch{aheadN}");
                parts.Add($"{levels[i]} first {first[i]:F1} ms, repeated {median:F1} ms");
            }
            return $"level-switch{(readAhead ? "" : " cold")}: {string.Join("; ", parts)}; worst {worst:F1} ms = {worst / FloorMs:F2}x the {FloorMs} ms floor";
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Unloads the level in play (if any), loads <paramref name="level"/> and runs the frame that starts it; milliseconds of the three frames.</summary>
    private static double Switch(EngineHost host, ref string? current, string level) => Switch(host, ref current, level, out _);

    /// <summary>Runs the frames of <paramref name="seconds"/> of play, each started on its 60th of a second of wall time.</summary>
    private static void PlayOn(EngineHost host, double seconds)
    {
        long t0 = Stopwatch.GetTimestamp();
        int frames = (int)(seconds / Frame);
        for (int f = 1; f <= frames; f++)
        {
            host.RunFrame(Frame);
            double wait = f * Frame * 1000 - Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (wait >= 1) Thread.Sleep((int)wait);
        }
    }

    /// <summary>As <see cref="Switch(EngineHost, ref string?, string)"/>, with each of the three frames' milliseconds.</summary>
    private static double Switch(EngineHost host, ref string? current, string level, out (double Unload, double Load, double Start) frames)
    {
        var scenes = host.World.Scenes;
        long t0 = Stopwatch.GetTimestamp();
        if (current is not null)
        {
            var unload = scenes.UnloadSceneAsync(current);
            host.RunFrame(Frame);
            if (!unload.IsDone) throw new InvalidOperationException($"{current} did not unload in its frame");
        }
        long t1 = Stopwatch.GetTimestamp();
        var load = scenes.LoadSceneAsync(level, LoadSceneMode.Additive);
        host.RunFrame(Frame);
        if (load.Error is not null) throw load.Error;
        if (!load.IsDone) throw new InvalidOperationException($"{level} did not load in its frame");
        long t2 = Stopwatch.GetTimestamp();
        host.RunFrame(Frame);
        long t3 = Stopwatch.GetTimestamp();
        frames = (Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds, Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds);
        current = level;
        return Stopwatch.GetElapsedTime(t0, t3).TotalMilliseconds;
    }
}

/// <summary>Names the methods the JIT compiles on the main thread between <see cref="Start"/> and <see cref="Stop"/>.</summary>
internal sealed class JitLog : System.Diagnostics.Tracing.EventListener
{
    private const System.Diagnostics.Tracing.EventKeywords JitKeyword = (System.Diagnostics.Tracing.EventKeywords)0x10;
    private readonly List<string> _names = new();
    private volatile bool _on;

    public void Start()
    {
        // Events arrive on the listener's own thread some time later: let those of the read-ahead pass first.
        Thread.Sleep(1500);
        lock (_names) _names.Clear();
        _on = true;
    }

    public List<string> Stop()
    {
        _on = false;
        Thread.Sleep(1500);
        lock (_names) return _names.ToList();
    }

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (!_on || e.EventName != "MethodJittingStarted_V1" || e.Payload is null) return;
        var ns = e.PayloadNames!.IndexOf("MethodNamespace");
        var name = e.PayloadNames.IndexOf("MethodName");
        lock (_names) _names.Add($"{e.Payload[ns]}::{e.Payload[name]}");
    }
}

