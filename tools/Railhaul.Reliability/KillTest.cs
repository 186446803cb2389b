using System.Diagnostics;
using System.Globalization;

namespace Railhaul.Reliability;

/// <summary>
/// kill -9 during play and during the payout, over one data folder, each kill followed by a restart. After every
/// kill the stored files must read back and money must agree with the levels passed and the vehicles bought
/// (<see cref="Ledger"/>); the restart must play on. Play kills fall at a random moment of the run; payout kills
/// watch the preference file and strike 0–12 ms after the money grew, the moment a level's pay and its progress are
/// written.
/// </summary>
internal static class KillTest
{
    private const int PayoutWindowMs = 12;

    public static Report Run(Locations at, int kills, Random random, bool verbose, TextWriter progress)
    {
        var report = new Report("kill", $"kill -9: {kills} kills during play and payout, each followed by a restart");
        var ledger = LearnLedger(at, report);
        if (ledger is null) return report;

        var data = at.NewFolder("kill");
        int payoutKills = 0, payoutMissed = 0, disagreements = 0, unreadable = 0, badRestarts = 0, earningsOff = 0;
        var tempsSeen = new HashSet<string>();
        var firstProblems = new List<string>();
        void Problem(string text)
        {
            if (firstProblems.Count < 8) firstProblems.Add(text);
        }

        for (int k = 1; k <= kills; k++)
        {
            bool payout = random.Next(2) == 0;
            var before = StoredFiles.Read(data).State;
            string how = Strike(at, data, payout, random, ledger, out bool struck, out string? restartProblem, out int offPasses);
            earningsOff += offPasses;
            if (restartProblem is not null)
            {
                badRestarts++;
                Problem($"kill {k}: the restart from {before} failed: {restartProblem}");
            }
            if (payout && struck) payoutKills++;
            if (payout && !struck) payoutMissed++;

            var found = StoredFiles.Read(data);
            foreach (var t in found.TempFiles) tempsSeen.Add(t);
            if (found.Unreadable.Count > 0)
            {
                unreadable++;
                Problem($"kill {k} ({how}): unreadable: {string.Join("; ", found.Unreadable)}");
                // The next start would begin from defaults: so does the ledger.
                foreach (var f in Directory.EnumerateFiles(data, "*.unreadable-*", SearchOption.AllDirectories)) File.Delete(f);
            }
            else if (ledger.Disagreement(found.State) is string wrong)
            {
                disagreements++;
                Problem($"kill {k} ({how}): {wrong}");
                // Go on from an agreeing state, so that one fault is counted once and not in every later kill.
                RewriteMoney(data, ledger.Expected(found.State.LevelsPassed, found.State.Purchases));
            }
            if (verbose) progress.WriteLine($"   kill {k}: {how}: {found.State}");
            if (k % 25 == 0) progress.WriteLine($"   kill: {k} of {kills}, {disagreements} disagreeing, {unreadable} unreadable");
        }

        // The last start plays two whole levels: it must start from what the kills left and keep the books right.
        var final = StoredFiles.Read(data).State;
        using (var last = GameProcess.Start(at.Game, Autoplay(data, 2)))
        {
            last.WaitForExit(TimeSpan.FromMinutes(3));
            var end = StoredFiles.Read(data);
            report.Check("last restart plays on", !last.TimedOut && last.ExitCode == 0 && end.State.LevelsPassed == final.LevelsPassed + 2,
                $"from {final} to {end.State}, exit {(last.TimedOut ? "none" : last.ExitCode.ToString(CultureInfo.InvariantCulture))}");
            report.Check("no temporary files left after a restart", end.TempFiles.Count == 0,
                end.TempFiles.Count == 0 ? $"none ({tempsSeen.Count} seen right after kills)" : $"{end.TempFiles.Count} left: {string.Join(", ", end.TempFiles.Take(5))}");
            report.Check("money agrees after the last run", ledger.Disagreement(end.State) is null, ledger.Disagreement(end.State) ?? end.State.ToString());
        }

        report.Figure($"kills: {kills} ({payoutKills} in a payout window, {kills - payoutKills - payoutMissed} during play, {payoutMissed} payout kills found no payout in time and struck anyway)");
        report.Figure($"stored state at the end: {StoredFiles.Read(data).State}");
        foreach (var p in firstProblems) report.Figure(p);
        report.Check("stored files readable after every kill", unreadable == 0, $"{unreadable} of {kills} kills left an unreadable file");
        report.Check("money and level agree after every kill", disagreements == 0, $"{disagreements} of {kills} kills left money that does not match the levels passed and vehicles bought");
        report.Check("every restart runs", badRestarts == 0, $"{badRestarts} restart(s) failed");
        report.Check("earnings repeat (the ledger holds)", earningsOff == 0, $"{earningsOff} level pass(es) earned other than the reference run");
        return report;
    }

    private static string[] Autoplay(string data, int levels)
        => new[] { "--headless", "--autoplay", "--levels", levels.ToString(CultureInfo.InvariantCulture), "--data-dir", data };

    /// <summary>
    /// One start and one kill. Returns how it was killed; <paramref name="struck"/> tells whether a payout kill found
    /// its payout; <paramref name="restartProblem"/> is set when the start itself failed before the kill.
    /// </summary>
    private static string Strike(Locations at, string data, bool payout, Random random, Ledger ledger, out bool struck, out string? restartProblem, out int offPasses)
    {
        struck = false;
        restartProblem = null;
        int off = 0;
        var levelLoaded = new ManualResetEventSlim();
        using var game = GameProcess.Start(at.Game, Autoplay(data, 1000), (process, line) =>
        {
            if (AutoplayLines.TryLoaded(line, out _, out _)) levelLoaded.Set();
            if (AutoplayLines.TryPass(line, out var pass) && pass.Earned != ledger.EarnedAt(pass.LevelId)) Interlocked.Increment(ref off);
        });
        string how;
        if (!levelLoaded.Wait(TimeSpan.FromSeconds(30)))
        {
            restartProblem = game.HasExited ? $"exit {game.ExitCode} before a level loaded: {string.Join(" | ", game.Lines.TakeLast(3))}" : "no level loaded within 30 s";
            game.Kill();
            how = "before a level loaded";
        }
        else if (payout)
        {
            int delay = random.Next(PayoutWindowMs + 1);
            struck = KillAfterPayout(game, data, delay, TimeSpan.FromSeconds(20));
            how = struck ? $"payout, {delay} ms after the money was stored" : "payout missed";
        }
        else
        {
            int delay = random.Next(50, 5000);
            if (game.HasExited) restartProblem = $"exit {game.ExitCode} while playing";
            Thread.Sleep(delay);
            game.Kill();
            how = $"play, {delay} ms into the level";
        }
        game.WaitForExit(TimeSpan.FromSeconds(15));
        offPasses = off;
        return how;
    }

    /// <summary>Watches the preference file; the first write that raises the money arms the kill.</summary>
    private static bool KillAfterPayout(GameProcess game, string data, int delayMs, TimeSpan patience)
    {
        var file = Path.Combine(data, StoredFiles.PreferenceFile);
        byte[] Read()
        {
            try { return File.ReadAllBytes(file); }
            catch (IOException) { return Array.Empty<byte>(); }
        }
        long MoneyIn(byte[] bytes)
        {
            try { return StoredState.Parse(bytes).Money; }
            catch (Exception e) when (e is System.Text.Json.JsonException or InvalidDataException) { return long.MinValue; }
        }
        var last = Read();
        long start = last.Length == 0 ? 0 : Math.Max(0, MoneyIn(last));
        var clock = Stopwatch.StartNew();
        // The contents, not the time stamp: two writes a few milliseconds apart may carry the same one.
        while (clock.Elapsed < patience && !game.HasExited)
        {
            var now = Read();
            if (now.Length > 0 && !now.AsSpan().SequenceEqual(last))
            {
                last = now;
                long money = MoneyIn(now);
                if (money != long.MinValue && money > start)
                {
                    var wait = Stopwatch.StartNew();
                    while (wait.Elapsed.TotalMilliseconds < delayMs) Thread.SpinWait(100);
                    game.Kill();
                    return true;
                }
                if (money != long.MinValue) start = money;
            }
        }
        game.Kill();
        return false;
    }

    /// <summary>A reference run of two rounds of the level list: the level order and what each level earns.</summary>
    private static Ledger? LearnLedger(Locations at, Report report)
    {
        var data = at.NewFolder("kill-reference");
        // Two rounds of however many levels the build list holds.
        int rounds = 2 * Railhaul.Engine.Data.ContentLibrary.Open(at.Content).BuildList.Count(n => n.StartsWith("Level ", StringComparison.Ordinal));
        using var run = GameProcess.Start(at.Game, Autoplay(data, rounds));
        run.WaitForExit(TimeSpan.FromMinutes(3 + rounds / 4));
        var passes = run.Lines.Select(l => AutoplayLines.TryPass(l, out var p) ? p : (AutoplayLines.Pass?)null).OfType<AutoplayLines.Pass>().ToList();
        if (run.ExitCode != 0 || passes.Count != rounds)
        {
            report.Check("reference run", false, $"exit {run.ExitCode}, {passes.Count} of {rounds} levels passed: {string.Join(" | ", run.Lines.TakeLast(3))}");
            return null;
        }
        var rotation = new List<string>();
        foreach (var p in passes)
        {
            if (rotation.Contains(p.Scene)) break;
            rotation.Add(p.Scene);
        }
        var earned = passes.Take(rotation.Count).ToDictionary(p => p.Scene, p => p.Earned);
        var ledger = new Ledger(rotation, earned, Ledger.ReadPrices(at.Content));
        bool repeats = passes.All(p => p.Earned == ledger.EarnedAt(p.LevelId));
        var stored = StoredFiles.Read(data).State;
        report.Figure($"reference: levels {string.Join(", ", rotation.Select(s => $"{s} earns {earned[s]}"))}; after {rounds} levels {stored}");
        report.Check("reference run agrees with itself", repeats && ledger.Disagreement(stored) is null,
            repeats ? ledger.Disagreement(stored) ?? "earnings repeat each round and the stored money matches" : "a level earned differently in its second round");
        return ledger;
    }

    /// <summary>Sets the stored money, keeping the rest of the file as it is.</summary>
    private static void RewriteMoney(string data, long money)
    {
        var file = Path.Combine(data, StoredFiles.PreferenceFile);
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        root["Money"] = new System.Text.Json.Nodes.JsonObject { ["type"] = "int", ["value"] = money };
        File.WriteAllText(file, root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
    }
}
