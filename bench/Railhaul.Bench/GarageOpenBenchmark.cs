using System.Diagnostics;
using Railhaul.Engine.Diagnostics;

namespace Railhaul.Bench;

/// <summary>
/// Opening the garage in the real persistent scene with the first level loaded, against one 60 fps frame.
/// The first opening of a session is measured in fresh sessions, once with no item file (a new player: it is built
/// and written) and once with one (a returning player: it is read): the garage's initialization (definitions, item
/// file, both grids laid out with their icons), the chosen vehicle put on the stand (model and colour carousel), then
/// the frame in which the tap on the garage button is released and the frame after it (when the garage's objects run
/// for the first time). Later openings are open/close cycles in one session: the release frame of the garage button
/// and the frame after it, the release frame of the close button (which saves the item file and hands the chosen
/// model to the level's vehicle) and the frame after it. Median, 95th percentile, bytes allocated, ratio to 16.7 ms.
/// </summary>
public sealed class GarageOpenBenchmark : IBenchmark
{
    private const double BudgetMs = 1000.0 / 60.0;
    private const int WarmupSessions = 3, Sessions = 20, Cycles = 60;

    public string Name => "garage-open";

    public string Description => "opening the garage with a level loaded: first opening of a session, later open/close cycles";

    private struct FirstOpen
    {
        public double Init, Stand, Click, After;
        public long Bytes;
        public double Total => Init + Stand + Click + After;
    }

    private struct Cycle
    {
        public double Open, OpenAfter, Close, CloseAfter;
        public long OpenBytes, CloseBytes;
    }

    public string Run()
    {
        var root = Path.Combine(Path.GetTempPath(), "railhaul-bench-garage-" + Guid.NewGuid().ToString("N"));
        // Each session announces where its analytics go; forty of those lines would bury the figures.
        var level = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Warning;
        try
        {
            var returning = Path.Combine(root, "returning");
            // The first session of the process also pays for the code's first run (and the item file's serializer).
            var cold = FirstOpening(Path.Combine(root, "cold"));
            for (int i = 0; i < WarmupSessions; i++) FirstOpening(Path.Combine(root, "warm-" + i));
            var fresh = new FirstOpen[Sessions];
            var back = new FirstOpen[Sessions];
            for (int i = 0; i < Sessions; i++)
            {
                fresh[i] = FirstOpening(Path.Combine(root, "new-" + i));
                back[i] = FirstOpening(returning);
            }
            var cycles = Cycling(Path.Combine(root, "cycles"));

            Console.WriteLine($"first opening, first session of the process: {Describe(cold)}");
            string newLine = Report("first opening, new player (item file built)", fresh);
            string backLine = Report("first opening, returning player (item file read)", back);
            var open = Sorted(cycles.Select(c => c.Open + c.OpenAfter));
            var close = Sorted(cycles.Select(c => c.Close + c.CloseAfter));
            Console.WriteLine($"later opening ({cycles.Length} cycles): click frame median {Ms(Sorted(cycles.Select(c => c.Open)), 0.5)}, frame after {Ms(Sorted(cycles.Select(c => c.OpenAfter)), 0.5)}; " +
                              $"both median {Ms(open, 0.5)}, p95 {Ms(open, 0.95)} ({Ratio(open)}), {Median(cycles.Select(c => (double)c.OpenBytes)):N0} bytes");
            Console.WriteLine($"closing ({cycles.Length} cycles): click frame median {Ms(Sorted(cycles.Select(c => c.Close)), 0.5)}, frame after {Ms(Sorted(cycles.Select(c => c.CloseAfter)), 0.5)}; " +
                              $"both median {Ms(close, 0.5)}, p95 {Ms(close, 0.95)} ({Ratio(close)}), {Median(cycles.Select(c => (double)c.CloseBytes)):N0} bytes");
            Console.WriteLine(newLine);
            Console.WriteLine(backLine);
            var firstNew = Sorted(fresh.Select(f => f.Total));
            var firstBack = Sorted(back.Select(f => f.Total));
            return $"garage-open: first opening median {Ms(firstNew, 0.5)} new player / {Ms(firstBack, 0.5)} returning ({Ratio(firstNew)} / {Ratio(firstBack)}), " +
                   $"later opening median {Ms(open, 0.5)} (p95 {Ms(open, 0.95)}, {Ratio(open)}), closing median {Ms(close, 0.5)}";
        }
        finally
        {
            Log.MinimumLevel = level;
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>A fresh session up to its first opening of the garage.</summary>
    private static FirstOpen FirstOpening(string dataDir)
    {
        var r = new FirstOpen();
        using var run = new GarageRun(dataDir);
        run.Step(); // the persistent scene is built at the end of the first frame; the garage waits one more
        var inventory = run.Inventory;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        inventory.SetBuyableItems();
        r.Init = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        t0 = Stopwatch.GetTimestamp();
        inventory.SpawnPlayerCar();
        r.Stand = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        r.Bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        run.RunUntilLevelLoaded();
        run.Run(30);

        (r.Click, r.After, long bytes) = Tap(run, "Garage Button");
        r.Bytes += bytes;
        ExpectOpen(run, true);
        return r;
    }

    /// <summary>Presses on one frame, releases on the next (the click) and times that frame and the one after it.</summary>
    private static (double Click, double After, long Bytes) Tap(GarageRun run, string button)
    {
        run.PressOn(button);
        run.Step();
        run.Finger.Release();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        run.Step();
        double click = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        t0 = Stopwatch.GetTimestamp();
        run.Step();
        double after = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        return (click, after, GC.GetAllocatedBytesForCurrentThread() - b0);
    }

    private static Cycle[] Cycling(string dataDir)
    {
        using var run = new GarageRun(dataDir);
        run.RunUntilLevelLoaded();
        run.Run(30);
        var result = new List<Cycle>();
        for (int i = -5; i < Cycles; i++)
        {
            var c = new Cycle();
            (c.Open, c.OpenAfter, c.OpenBytes) = Tap(run, "Garage Button");
            ExpectOpen(run, true);
            run.Run(30);
            (c.Close, c.CloseAfter, c.CloseBytes) = Tap(run, "Close Garage Button");
            ExpectOpen(run, false);
            run.Run(30);
            if (i >= 0) result.Add(c);
        }
        CloseBreakdown(run);
        return result.ToArray();
    }

    /// <summary>A tap that missed its button would time an ordinary frame: check the screens changed over.</summary>
    private static void ExpectOpen(GarageRun run, bool open)
    {
        bool garage = run.Inventory.inventoryScreen!.GameObject.ActiveSelf;
        bool tap = GarageRun.Named(run.World, "Tap To Play").ActiveSelf;
        if (garage != open || tap == open)
            throw new InvalidOperationException($"After the tap the garage screen is {(garage ? "open" : "closed")} and the tap-to-play screen {(tap ? "shown" : "hidden")}");
    }

    /// <summary>Where the close click's frame goes: the item file's save (made of its text and its durable write) and the model handed to the level.</summary>
    private static void CloseBreakdown(GarageRun run)
    {
        var inventory = run.Inventory;
        var rig = Railhaul.Engine.Objects.EngineObject.FindFirstObjectOfType<PlayerVehicleModel>() ?? throw new InvalidOperationException("The level has no player vehicle");
        var template = rig.CurrentTemplate ?? throw new InvalidOperationException("The player's vehicle wears no model");
        var save = new double[40];
        var text = new double[40];
        var model = new double[40];
        for (int i = 0; i < save.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            inventory.SaveXML();
            save[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            t0 = Stopwatch.GetTimestamp();
            ItemFile.ToBytes(inventory.items!);
            text[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            t0 = Stopwatch.GetTimestamp();
            rig.SetModel(template);
            model[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            run.Step();
        }
        Array.Sort(save); Array.Sort(text); Array.Sort(model);
        Console.WriteLine($"closing, where it goes (medians): item file save {Ms(save, 0.5)} (its XML {Ms(text, 0.5)}, the rest the durable write), model handed to the level {Ms(model, 0.5)}");
    }

    private static string Report(string what, FirstOpen[] samples)
    {
        var total = Sorted(samples.Select(s => s.Total));
        return $"{what}: median {Ms(total, 0.5)}, p95 {Ms(total, 0.95)} ({Ratio(total)}); " +
               $"initialization {Ms(Sorted(samples.Select(s => s.Init)), 0.5)}, stand {Ms(Sorted(samples.Select(s => s.Stand)), 0.5)}, " +
               $"click frame {Ms(Sorted(samples.Select(s => s.Click)), 0.5)}, frame after {Ms(Sorted(samples.Select(s => s.After)), 0.5)}; " +
               $"{Median(samples.Select(s => (double)s.Bytes)):N0} bytes";
    }

    private static string Describe(FirstOpen f)
        => $"{f.Total:F2} ms (initialization {f.Init:F2}, stand {f.Stand:F2}, click frame {f.Click:F2}, frame after {f.After:F2}), {f.Bytes:N0} bytes";

    private static double[] Sorted(IEnumerable<double> values)
    {
        var a = values.ToArray();
        Array.Sort(a);
        return a;
    }

    private static double Median(IEnumerable<double> values) => Measure.Percentile(Sorted(values), 0.5);

    private static string Ms(double[] sorted, double p) => $"{Measure.Percentile(sorted, p):F2} ms";

    private static string Ratio(double[] sorted) => $"{Measure.Percentile(sorted, 0.5) / BudgetMs:P0} of 16.7 ms";
}
