using System.Globalization;
using System.Text;
using Railhaul.Engine.Analytics;

namespace Railhaul.Reliability;

/// <summary>
/// The autoplay soak: the built-in pilot plays N levels in one process. Figures: levels passed, exceptions, the
/// process's resident memory at each level passed (written to <c>soak-memory.csv</c>) and the outboxes' size.
/// Checks: every level passed with exit 0, no exception, the highest memory of the last round of the level list
/// within 20 % of the highest of the first round (see <see cref="MemoryGrowth"/>), and the outboxes within their cap.
/// </summary>
internal static class Soak
{
    /// <summary>
    /// Memory may grow this much from the first round of the level list to the last. The resident size of a steady
    /// process swings with the collector's timing: round peaks 4.6 % to 10.7 % apart over two rounds, and the highest
    /// sample of 60 levels 10 % above the first round's while the last round's was 6.8 % above it. A leak of 1.5 MB
    /// a level still fails two rounds of 15 levels; the full soak's thousand levels catch one of 20 KB a level.
    /// </summary>
    public const double AllowedGrowth = 0.20;

    public static Report Run(Locations at, int levels, TextWriter progress)
    {
        var report = new Report("soak", $"soak: {levels} levels of autoplay");
        var data = at.NewFolder("soak");
        var samples = new List<(int Level, double Seconds, long Kilobytes, string Scene)>();
        int exceptions = 0;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        using var game = GameProcess.Start(at.Game, new[] { "--headless", "--autoplay", "--levels", levels.ToString(CultureInfo.InvariantCulture), "--data-dir", data },
            (p, line) =>
            {
                if (AutoplayLines.IsException(line)) Interlocked.Increment(ref exceptions);
                if (!AutoplayLines.TryPass(line, out var pass)) return;
                long kb = p.ResidentKilobytes();
                int n;
                lock (samples)
                {
                    samples.Add((samples.Count + 1, p.Elapsed.TotalSeconds, kb, pass.Scene));
                    n = samples.Count;
                }
                if (n % 100 == 0) progress.WriteLine($"   soak: {n} levels, {kb / 1024.0:0.0} MB");
            });
        // A guard against a hung game, not a measure: a level takes 2 to 12 s here with the shared host's load, and the
        // game's own limit is two minutes of play a level.
        game.WaitForExit(TimeSpan.FromSeconds(60 + levels * 30.0));

        int passed = samples.Count;
        string? summary = game.Lines.LastOrDefault(l => AutoplayLines.TrySummary(l, out _, out _, out _));
        var csv = new StringBuilder("level,seconds,rss_kb\n");
        foreach (var s in samples) csv.Append(CultureInfo.InvariantCulture, $"{s.Level},{s.Seconds:0.000},{s.Kilobytes}\n");
        var csvPath = Path.Combine(at.Scratch, "soak-memory.csv");
        File.WriteAllText(csvPath, csv.ToString());

        report.Figure($"levels passed: {passed} of {levels} in {wall.Elapsed.TotalSeconds:0} s ({(passed > 0 ? wall.Elapsed.TotalSeconds / passed : 0):0.00} s a level); exit {(game.TimedOut ? "none (timed out)" : game.ExitCode.ToString(CultureInfo.InvariantCulture))}");
        report.Figure($"summary: {summary ?? "(none)"}");
        report.Figure($"exception lines: {exceptions}");
        report.Figure($"memory per level: {csvPath}");
        if (samples.Count > 0) report.Figure(MemoryLine(samples));
        long outboxBytes = 0;
        foreach (var name in new[] { EventAnalyticsClient.OutboxFileName, ProgressionAnalyticsClient.OutboxFileName })
        {
            var f = new FileInfo(Path.Combine(data, "analytics", name));
            long size = f.Exists ? f.Length : 0;
            outboxBytes = Math.Max(outboxBytes, size);
            report.Figure($"outbox {name}: {size / 1024.0:0.0} KiB after {passed} levels");
        }

        report.Check("all levels passed", passed == levels && !game.TimedOut && game.ExitCode == 0,
            $"{passed} of {levels} passed, exit {(game.TimedOut ? "none" : game.ExitCode.ToString(CultureInfo.InvariantCulture))}{(game.ExitCode != 0 ? "; last lines: " + string.Join(" | ", game.Lines.TakeLast(3)) : "")}");
        report.Check("no exceptions", exceptions == 0, $"{exceptions} exception line(s){(exceptions > 0 ? ", first: " + game.Lines.First(AutoplayLines.IsException) : "")}");
        var memory = MemoryGrowth.Judge(samples.Select(s => s.Scene).ToList(), samples.Select(s => s.Kilobytes).ToList(), AllowedGrowth);
        if (memory is { } m)
            report.Check("memory flat", m.Flat,
                string.Create(CultureInfo.InvariantCulture, $"highest {m.BaselineKb / 1024.0:0.0} MB in levels 1-{m.BaselineUpTo} (the first round), {m.FinalKb / 1024.0:0.0} MB in levels {m.FinalFrom}-{m.Levels} ({m.Growth:+0.0%;-0.0%}, at most {AllowedGrowth:+0%})"));
        else if (passed == levels)
            report.Figure($"memory flat: not judged, {passed} levels are fewer than two rounds of the level list");
        report.Check("outboxes bounded", outboxBytes <= AnalyticsOutbox.DefaultMaxBytes,
            $"largest outbox {outboxBytes / 1024.0:0.0} KiB, cap {AnalyticsOutbox.DefaultMaxBytes / 1024} KiB");
        return report;
    }

    private static string MemoryLine(List<(int Level, double Seconds, long Kilobytes, string Scene)> samples)
    {
        string At(int level) => level <= samples.Count ? $"{samples[level - 1].Kilobytes / 1024.0:0.0}" : "-";
        var marks = new[] { 1, 10, 100, 250, 500, 750 }.Where(l => l < samples.Count).Append(samples.Count).Distinct();
        return "memory (MB) at level " + string.Join(", ", marks.Select(l => $"{l}: {At(l)}")) + $"; highest {samples.Max(s => s.Kilobytes) / 1024.0:0.0}";
    }
}
