using System.Globalization;
using System.Text;
using Railhaul.Engine.Input;
using Railhaul.Engine.Objects;
using Railhaul.Engine.UI;
using Vantor_Template;

namespace Railhaul.Desktop.Autoplay;

/// <summary>One level played by the pilot from a fresh start: what it earned against the most the level can pay.</summary>
public sealed record LevelRun(int Number, string Scene, int Earned, RichestTrain.Result Richest, float Seconds, string? Failure)
{
    /// <summary>The part of the richest train the pilot brought home, 0 to 1.</summary>
    public double Share => Richest.Value > 0 ? (double)Earned / Richest.Value : 0;
}

/// <summary>
/// Measures how hard the levels are: the pilot plays each level of the level manager's list on its own, in this
/// process, against a fresh data folder (no money, the first vehicle), at the headless runner's 1/60 s per frame and
/// with its seed, so every survey of the same content gives the same figures.
/// </summary>
public static class LevelSurvey
{
    /// <summary>Where <see cref="FormatTable"/>'s table goes in the levels document, between these two lines.</summary>
    public const string TableStart = "<!-- measured levels: start -->", TableEnd = "<!-- measured levels: end -->";

    /// <summary>Plays level <paramref name="number"/> (1-based, as <c>--level</c>) to its pass, or to the pilot's time limit.</summary>
    /// <param name="contentDir">The content folder; null for the one the game would use.</param>
    public static LevelRun Play(int number, string? contentDir = null) => Play(number, contentDir, out _);

    /// <summary>Plays every level of the list, in order; <paramref name="progress"/> hears of each as it is done.</summary>
    public static IReadOnlyList<LevelRun> PlayAll(string? contentDir = null, Action<LevelRun>? progress = null)
    {
        var runs = new List<LevelRun>();
        int count = 1;
        for (int n = 1; n <= count; n++)
        {
            runs.Add(Play(n, contentDir, out count));
            progress?.Invoke(runs[^1]);
        }
        return runs;
    }

    private static LevelRun Play(int number, string? contentDir, out int levelCount)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "railhaul-survey-" + Guid.NewGuid().ToString("N"));
        var args = new List<string> { "--headless", "--autoplay", "--data-dir", dataDir, "--level", number.ToString(CultureInfo.InvariantCulture) };
        if (contentDir is not null) args.AddRange(["--content", contentDir]);
        var pilot = new AutoPilot();
        levelCount = 0;
        try
        {
            GameSession session;
            try
            {
                session = GameSession.Start(CommandLine.Parse(args), TextWriter.Null, world =>
                {
                    world.Random = new Random(HeadlessRunner.AutoplaySeed);
                    InputSystem.Install(world, pilot);
                    PointerRouter.Install(world);
                });
            }
            catch (Exception e) when (e is Engine.Data.DataLoadException or GameSessionException or IOException)
            {
                return new LevelRun(number, "", 0, default, 0f, "cannot start: " + e.Message);
            }
            using var _ = session;
            session.World.MakeCurrent();
            var monitor = new AutoplayMonitor(1, HeadlessRunner.AutoplayLevelTimeLimit, TextWriter.Null);
            RichestTrain.Result? richest = null;
            string scene = "";
            int cap = (int)((HeadlessRunner.AutoplayLevelTimeLimit + 30f) / HeadlessRunner.FrameTime);
            string? failure = null;
            for (int i = 0; i < cap && !monitor.IsDone; i++)
            {
                session.Frame(HeadlessRunner.FrameTime);
                monitor.AfterFrame();
                if (session.LoadError is not null) { failure = session.LoadError.Message; break; }
                if (monitor.Failure is not null) { failure = monitor.Failure; break; }
                // --level wraps round past the last level, as play does; the survey plays only the list's own levels.
                var manager = LevelManager.Instance;
                if (manager.IsAlive() && number > manager.levels.Length)
                {
                    failure = $"--level {number}: the level list has {manager.levels.Length} levels";
                    break;
                }
                // Counted as the level has loaded, before the vehicle has moved: every cart is still standing free.
                if (richest is null && session.LastLoadedLevel is { } level)
                {
                    scene = level.Scene;
                    richest = RichestTrain.OfLoadedLevel();
                }
            }
            if (LevelManager.Instance.IsAlive()) levelCount = LevelManager.Instance.levels.Length;
            if (failure is null && !monitor.IsDone) failure = $"not passed within {cap} frames";
            return new LevelRun(number, scene, monitor.Earned.Count > 0 ? monitor.Earned[0] : 0, richest ?? default,
                monitor.Seconds.Count > 0 ? monitor.Seconds[0] : 0f, failure);
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The measured table in Markdown, one row per level.</summary>
    public static string FormatTable(IEnumerable<LevelRun> runs)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| Level | Richest train | Pilot earned | Share | Pilot's time |");
        sb.AppendLine("|---|---|---|---|---|");
        foreach (var r in runs)
        {
            string earned = r.Failure is null ? r.Earned.ToString(CultureInfo.InvariantCulture) : "not finished";
            sb.Append(CultureInfo.InvariantCulture, $"| {(r.Scene.Length > 0 ? r.Scene : $"level {r.Number}")} | {r.Richest.Carts} × {Label(r.Richest.Kind)} = {r.Richest.Value} | {earned} | ");
            sb.AppendLine(CultureInfo.InvariantCulture, $"{r.Share * 100:0} % | {r.Seconds:0.0} s |");
        }
        return sb.ToString();
    }

    /// <summary>Replaces the measured table of <paramref name="document"/> (between <see cref="TableStart"/> and <see cref="TableEnd"/>).</summary>
    public static string ReplaceTable(string document, string table)
    {
        int start = document.IndexOf(TableStart, StringComparison.Ordinal);
        int end = document.IndexOf(TableEnd, StringComparison.Ordinal);
        if (start < 0 || end < start)
            throw new InvalidOperationException($"The levels document has no place for the table: a line '{TableStart}' and, after it, a line '{TableEnd}'");
        var head = document[..(start + TableStart.Length)];
        return head + "\n" + table + document[end..];
    }

    /// <summary>"diamond sword" for DiamondSword.</summary>
    public static string Label(ItemType kind)
    {
        var name = kind.ToString();
        var sb = new StringBuilder();
        foreach (var c in name)
        {
            if (char.IsUpper(c) && sb.Length > 0) sb.Append(' ');
            sb.Append(char.ToLowerInvariant(c));
        }
        return sb.ToString();
    }
}
