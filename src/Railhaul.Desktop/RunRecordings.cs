using Railhaul.Engine.Replay;
using Railhaul.Engine.Storage;

namespace Railhaul.Desktop;

/// <summary>
/// The window's own recordings: every run is recorded into the data folder's "recordings" folder, where the last
/// few runs are kept, and F9 saves the run so far under a name with the level and the time, for a bug report.
/// </summary>
internal static class RunRecordings
{
    public const string FolderName = "recordings";
    public const string Extension = ".rhrec";
    /// <summary>Runs kept; bug reports saved with F9 are never removed.</summary>
    public const int KeptRuns = 5;

    public static string Folder(CommandLine options) => Path.Combine(AppPaths.ResolveDataDirectory(options.DataDir), FolderName);

    /// <summary>Where this window run's recording goes, or null when it keeps none (--no-record, a replay).</summary>
    public static string? DefaultPath(CommandLine options)
    {
        if (options.NoRecord || options.ReplayPath is not null || options.Demo) return null;
        return Path.Combine(Folder(options), $"run-{DateTime.Now:yyyyMMdd-HHmmss}-{Environment.ProcessId}{Extension}");
    }

    /// <summary>Removes all but the newest <see cref="KeptRuns"/> run recordings.</summary>
    public static void Prune(CommandLine options)
    {
        var folder = Folder(options);
        if (!Directory.Exists(folder)) return;
        try
        {
            var runs = new DirectoryInfo(folder).GetFiles("run-*" + Extension).OrderByDescending(f => f.LastWriteTimeUtc).Skip(KeptRuns);
            foreach (var old in runs) old.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An old recording left over costs a little disk, nothing more.
        }
    }

    /// <summary>F9: the run so far, saved for a bug report; what to tell the player.</summary>
    public static string SaveForReport(GameSession game, CommandLine options)
    {
        if (game.Recorder is null) return "This run is not recorded (--no-record)";
        var level = game.LastLoadedLevel is { } l ? l.Scene.Replace(' ', '-') : "start";
        var path = Path.Combine(Folder(options), $"bug-{level}-{DateTime.Now:yyyyMMdd-HHmmss}{Extension}");
        return game.SaveRecording(path) ? $"Recording saved to {path}" : $"Could not save the recording to {path}";
    }

    /// <summary>One frame of a replay in the window; after the last the picture stays still.</summary>
    public static void PlayFrame(GameSession game, ref bool reported)
    {
        var replay = game.Replay!;
        if (replay.PlayFrame(game.World, game.Frame) || reported) return;
        reported = true;
        Console.WriteLine($"replay: {replay.FramesPlayed} frames played as recorded, {replay.CheckpointsMatched} checkpoints of the game state matched");
    }
}
