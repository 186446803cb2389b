using Railhaul.Engine.Data;

namespace Railhaul.Desktop;

/// <summary>
/// Runs the game without a window at a fixed 1/60 s per frame: <c>--frames N</c> frames, or until
/// <see cref="DefaultFrameCap"/>. Prints each scene as it loads and, at the end, the level that was loaded.
/// Exit code 0 on success; 1 when content fails to load or no level was loaded.
/// </summary>
internal static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Ten minutes of game: nothing in the game asks to quit, so an open-ended run stops here.</summary>
    public const int DefaultFrameCap = 60 * 60 * 10;

    public static int Run(CommandLine options) => Run(options, Console.Out, Console.Error);

    internal static int Run(CommandLine options, TextWriter output, TextWriter errors)
    {
        if (options.Demo) return RunShowcase(options, output, errors);
        GameSession session;
        try
        {
            session = GameSession.Start(options, output);
        }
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
            var contentDir = options.ContentDir ?? GameSession.DefaultContentDirectory;
            if (options.ScreenshotPath is string shot && !WindowRunner.SaveHeadlessScreenshot(session.World, contentDir, shot, errors)) return 1;
            return 0;
        }
    }
}
