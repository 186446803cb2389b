using Railhaul.Desktop.Autoplay;
using Railhaul.Desktop.Platform;
using Railhaul.Engine.Data;
using Railhaul.Engine.Diagnostics;
using Railhaul.Engine.Input;
using Railhaul.Engine.Replay;
using Railhaul.Engine.Timing;
using Railhaul.Engine.UI;

namespace Railhaul.Desktop;

/// <summary>
/// Runs the game without a window at a fixed 1/60 s per frame: <c>--frames N</c> frames, or until
/// <see cref="DefaultFrameCap"/>, or until the game quits (its QUIT button, through the session's host). Prints each scene as it loads and, at the end, the level that was loaded.
/// Exit code 0 on success; 1 when content fails to load, no level was loaded or the run logged an error.
/// With <c>--autoplay</c> the built-in pilot plays (see <see cref="RunAutoplay"/>).
/// </summary>
internal static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Ten minutes of game: an open-ended run stops here unless the game quits first (QUIT in pause).</summary>
    public const int DefaultFrameCap = 60 * 60 * 10;

    /// <summary>Seconds of game time one level may take under autoplay before the run counts as failed.</summary>
    public const float AutoplayLevelTimeLimit = 120f;

    /// <summary>Seed of the game's random numbers under autoplay, so a run can be repeated.</summary>
    public const int AutoplaySeed = 20261223;

    public static int Run(CommandLine options) => Run(options, Console.Out, Console.Error);

    /// <summary>
    /// A run that logged errors (a level's bad data, a body the physics left out, a callback that threw) did not go as
    /// it should even when it got to its end: it exits 1 and says how many there were.
    /// </summary>
    internal static int Run(CommandLine options, TextWriter output, TextWriter errors)
    {
        // The last frame is drawn in a hidden window; without a display raylib would crash after the whole run.
        if (options.ScreenshotPath is not null && DisplayCheck.WhyNoWindow() is string noWindow)
        {
            errors.WriteLine($"--screenshot draws the last frame in a hidden window, which needs a display: {noWindow}");
            return 1;
        }
        int before = Log.ErrorsOnThisThread;
        int exit = RunOnce(options, output, errors);
        int logged = Log.ErrorsOnThisThread - before;
        if (exit != 0 || logged == 0) return exit;
        errors.WriteLine($"The run logged {logged} error{(logged == 1 ? "" : "s")} (above): exit code 1");
        return 1;
    }

    private static int RunOnce(CommandLine options, TextWriter output, TextWriter errors)
    {
        if (options.Demo) return RunShowcase(options, output, errors);
        GameSession session;
        AutoPilot? pilot = options.Autoplay ? new AutoPilot() : null;
        try
        {
            // A recorded or replayed run reads its input as the window's does, from a device that is idle here.
            bool input = pilot is not null || options.RecordPath is not null || options.ReplayPath is not null;
            session = GameSession.Start(options, output, !input ? null : world =>
            {
                // The pilot is the input device: its taps and its steering finger go through the input system,
                // the UI's pointer routing and the touch steering, as a player's would.
                if (pilot is not null) world.Random = new Random(AutoplaySeed);
                InputSystem.Install(world, (IInputSource?)pilot ?? new ScriptedInputSource());
                PointerRouter.Install(world);
            });
        }
        catch (Exception e) when (e is DataLoadException or GameSessionException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Cannot start: {e.Message}");
            return 1;
        }
        using (session)
        {
            if (session.Replay is not null) return RunReplay(session, output, errors);
            if (pilot is not null) return RunAutoplay(session, options, output, errors);
            int frames = options.Frames ?? DefaultFrameCap;
            for (int i = 0; i < frames; i++)
            {
                session.Frame(FrameTime);
                if (session.LoadError is not null)
                {
                    errors.WriteLine(session.LoadError.Message);
                    return 1;
                }
                if (session.QuitRequested)
                {
                    output.WriteLine($"The game quit after {i + 1} frames");
                    frames = i + 1;
                    break;
                }
            }
            if (session.LastLoadedLevel is not { } level)
            {
                errors.WriteLine($"No level was loaded in {frames} frames (scenes loaded: {string.Join(", ", session.LoadedScenes)})");
                return 1;
            }
            output.WriteLine($"Ran {frames} frames; level: {level.Scene} (level id {level.LevelId})");
            if (options.ScreenshotPath is string shot && !WindowRunner.SaveHeadlessScreenshot(session.World, session.Content.Root, shot, errors)) return 1;
            return 0;
        }
    }

    /// <summary><c>--replay FILE</c>: every recorded frame, checked at each checkpoint; exit 1 at the first difference.</summary>
    private static int RunReplay(GameSession session, TextWriter output, TextWriter errors)
    {
        var replay = session.Replay!;
        try
        {
            while (replay.PlayFrame(session.World, session.Frame))
            {
                if (session.LoadError is null) continue;
                errors.WriteLine(session.LoadError.Message);
                return 1;
            }
        }
        catch (ReplayMismatchException e)
        {
            errors.WriteLine($"The replay went another way than the recorded run: {e.Message}");
            return 1;
        }
        output.WriteLine($"replay: {replay.FramesPlayed} frames played as recorded, {replay.CheckpointsMatched} checkpoints of the game state matched");
        return 0;
    }

    /// <summary><c>--headless --demo</c>: the showcase scene alone, for its frames (and its last frame with <c>--screenshot</c>).</summary>
    private static int RunShowcase(CommandLine options, TextWriter output, TextWriter errors)
    {
        ShowcaseSession session;
        try { session = ShowcaseSession.Start(options); }
        catch (Exception e) when (e is DataLoadException or GameSessionException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Cannot start: {e.Message}");
            return 1;
        }
        using (session)
        {
            int frames = options.Frames ?? DefaultFrameCap;
            for (int i = 0; i < frames; i++)
            {
                session.Frame(FrameTime);
                if (session.LoadError is not null)
                {
                    errors.WriteLine(session.LoadError.Message);
                    return 1;
                }
            }
            output.WriteLine($"Ran {frames} frames of the showcase scene");
            var contentDir = GameSession.ResolveContentDirectory(options);
            if (options.ScreenshotPath is string shot && !WindowRunner.SaveHeadlessScreenshot(session.World, contentDir, shot, errors)) return 1;
            return 0;
        }
    }

    /// <summary>
    /// Plays <c>--levels N</c> levels (default 1) with the pilot at 1/60 s per frame, printing a line per level passed
    /// and the summary "autoplay: N levels passed, money A -> B". Exit code 1, with the reason, when a level is not
    /// finished within <see cref="AutoplayLevelTimeLimit"/> seconds of play or a scene fails to load.
    /// </summary>
    private static int RunAutoplay(GameSession session, CommandLine options, TextWriter output, TextWriter errors)
    {
        int levels = options.Levels ?? 1;
        var monitor = new AutoplayMonitor(levels, AutoplayLevelTimeLimit, output);
        // Beyond every level's limit: the monitor fails first; this only guards against a level that never loads.
        int cap = options.Frames ?? (int)((levels * (AutoplayLevelTimeLimit + 15f) + 30f) / FrameTime);
        for (int i = 0; i < cap; i++)
        {
            session.Frame(FrameTime);
            if (session.LoadError is not null)
            {
                errors.WriteLine($"autoplay: {session.LoadError.Message}");
                return 1;
            }
            if (session.QuitRequested)
            {
                errors.WriteLine($"autoplay: the game quit with {monitor.LevelsPassed} of {levels} levels passed");
                return 1;
            }
            monitor.AfterFrame();
            if (monitor.Failure is not null)
            {
                errors.WriteLine(monitor.Failure);
                return 1;
            }
            if (monitor.IsDone)
            {
                output.WriteLine(monitor.Summary);
                return 0;
            }
        }
        errors.WriteLine($"autoplay: stopped after {cap} frames ({Time.GameTime:0} s) with {monitor.LevelsPassed} of {levels} levels passed");
        return 1;
    }
}
