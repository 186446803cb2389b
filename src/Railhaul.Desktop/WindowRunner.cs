using Raylib_cs;
using Railhaul.Desktop.Autoplay;
using Railhaul.Desktop.Platform;
using Railhaul.Desktop.Rendering;
using Railhaul.Engine.Audio;
using Railhaul.Engine.Data;
using Railhaul.Engine.Diagnostics;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Input;
using Railhaul.Engine.Replay;
using Railhaul.Engine.Storage;
using Railhaul.Engine.Timing;
using Railhaul.Engine.UI;

namespace Railhaul.Desktop;

/// <summary>
/// Runs the game in a portrait window (540×960, resizable, vsync): the mouse is the finger, the game is told when
/// the window loses the focus (its pause panel opens during play), F11 toggles full screen, F12 saves a screenshot
/// into the data folder, F9 saves the run's recording; the game's QUIT or closing the window quits. Escape is the
/// game's (a menu's back action takes it first; in play it pauses), not raylib's exit key, except in the showcase scene.
/// </summary>
internal static class WindowRunner
{
    public const int DefaultWidth = 540, DefaultHeight = 960;

    public static int Run(CommandLine options)
    {
        string content;
        try { content = GameSession.ResolveContentDirectory(options); }
        catch (GameSessionException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        if (DisplayCheck.WhyNoWindow() is string noWindow)
        {
            Console.Error.WriteLine($"Cannot open the window: {noWindow}. Use --headless to run without one.");
            return 1;
        }

        var input = new RaylibInputSource();
        var app = new AppHost();
        RaylibAudioPlayer? audio = null;
        // Under --autoplay the pilot is the input device; the real one still gives screen size and keys.
        IInputSource device = options.Autoplay ? new AutoPilot(input) : input;
        // A player's run starts its session, and runs its first frames (the persistent scene's load, then the first
        // level's, see FramesAhead), on a worker while the window and its renderer start here: the worker touches no
        // window and this thread no engine object until it is joined, and the game reads the device only from the
        // first frame drawn on. Autoplay, replays and the showcase read their device from the first frame, so they
        // start in order.
        bool startAhead = !options.Demo && !options.Autoplay && options.ReplayPath is null;
        var heldBack = startAhead ? new HeldBackInput(device, DefaultWidth, DefaultHeight) : null;
        void Configure(World world)
        {
            if (options.Autoplay) world.Random = new Random(HeadlessRunner.AutoplaySeed);
            InputSystem.Install(world, heldBack ?? device);
            PointerRouter.Install(world);
            world.SetService<IApplicationHost>(app);
            audio = StartAudio(world, content);
        }
        // The scene and level lines are the headless run's report; in the window they are development chatter.
        GameSession StartSession() => GameSession.Start(options, options.Verbose ? Console.Out : TextWriter.Null, Configure, RunRecordings.DefaultPath(options));
        // The renderer's CPU work (the font's glyphs, the images content asks for) runs on workers too; the main
        // thread only uploads it once the GL context is there.
        var images = new ImageDecoder(content);
        var font = FontSet.RasteriseAhead(content);
        var ahead = startAhead ? new FramesAhead() : null;
        var starting = startAhead ? Task.Run(() =>
        {
            var started = StartSession();
            int asked = 0;
            void PrefetchNewImages()
            {
                for (int n = started.Content.SpriteImageCount; asked < n; asked++) images.Prefetch(started.Content.SpriteImageAt(asked));
            }
            try { ahead!.Run(started, PrefetchNewImages); }
            catch
            {
                started.Dispose();
                throw;
            }
            return started;
        }) : null;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        if (!RaylibWindow.Open(DefaultWidth, DefaultHeight, "Railhaul"))
        {
            Console.Error.WriteLine("Could not open a window (is there a display? use --headless without one)");
            ahead?.Stop();
            Abandon(starting);
            images.Dispose();
            return 1;
        }
        Raylib.SetWindowMinSize(DefaultWidth / 2, DefaultHeight / 2);
        // The game's Escape goes back in menus and pauses in play; only the showcase scene, which has neither, quits on it.
        Raylib.SetExitKey(options.Demo ? KeyboardKey.Escape : KeyboardKey.Null);

        FrameRenderer? renderer = null;
        IDisposable? session = null;
        int exit;
        try
        {
            renderer = new FrameRenderer(content, images, font);
            if (options.Demo)
            {
                var demo = ShowcaseSession.Start(options, Configure);
                session = demo;
                exit = Loop(options, demo.World, demo.Frame, () => demo.LoadError, renderer, app, input, audio, null, null);
            }
            else
            {
                GameSession game;
                if (starting is not null)
                {
                    var joining = starting;
                    starting = null;
                    // Meanwhile the images its frames ask for go up, which the first drawn frame would do.
                    while (!joining.Wait(1))
                        if (ahead!.Library is ContentLibrary library) renderer.UploadNewSpriteImages(library);
                    game = joining.GetAwaiter().GetResult();
                    game.World.MakeCurrent();
                    heldBack!.Release();
                }
                else game = StartSession();
                session = game;
                using var live = options.WatchesContent ? new LiveContent(game) : null;
                bool replayReported = false;
                Action<float> frame = game.Replay is null ? game.Frame : _ => RunRecordings.PlayFrame(game, ref replayReported);
                // Ready for a tap once the first level is in and a tap at the middle reaches a button that takes it.
                Func<bool>? acceptsTap = options.UntilInteractive
                    ? () => game.LastLoadedLevel is not null && TapProbe.AcceptsTap(game.World, new System.Numerics.Vector2(Raylib.GetScreenWidth() / 2f, Raylib.GetScreenHeight() / 2f))
                    : null;
                exit = Loop(options, game.World, frame, () => game.LoadError, renderer, app, input, audio, live, () => RunRecordings.SaveForReport(game, options), acceptsTap, firstFrameRun: startAhead);
            }
        }
        catch (Exception e) when (e is FileNotFoundException or InvalidOperationException or DataLoadException or GameSessionException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot start: {e.Message}");
            exit = 1;
        }
        catch (ReplayMismatchException e)
        {
            Console.Error.WriteLine($"The replay went another way than the recorded run: {e.Message}");
            exit = 1;
        }
        finally
        {
            ahead?.Stop();
            Abandon(starting);
            session?.Dispose();
            RunRecordings.Prune(options);
            if (renderer is not null) renderer.Dispose();
            else images.Dispose();
            audio?.Dispose();
            if (audio is not null) Raylib.CloseAudioDevice();
            RaylibWindow.Close();
        }
        return exit;
    }

    /// <summary>A session started ahead that the window will not run (it did not open, or failed first): waited for and ended.</summary>
    private static void Abandon(Task<GameSession>? starting)
    {
        if (starting is null) return;
        try { starting.GetAwaiter().GetResult().Dispose(); }
        catch (Exception)
        {
            // Nothing to end: the session never started, and the run already ends for the reason told first.
        }
    }

    private static RaylibAudioPlayer? StartAudio(World world, string content)
    {
        // Without a sound device raylib only warns and the sound library prints its errors: keep both quiet.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        QuietStderr.Run(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No sound device: the game runs silently");
            return null;
        }
        var player = new RaylibAudioPlayer(content);
        world.SetService<IAudioPlayer>(player);
        return player;
    }

    private static int Loop(CommandLine options, World world, Action<float> frame, Func<Exception?> loadError, FrameRenderer renderer, AppHost app, RaylibInputSource input, RaylibAudioPlayer? audio, LiveContent? live, Func<string>? saveRecording, Func<bool>? acceptsTap = null, bool firstFrameRun = false)
    {
        int targetFps = -1;
        bool uncapped = Environment.GetEnvironmentVariable("RAILHAUL_UNCAPPED") == "1";
        var autoplay = AutoplayHook.For(options);
        var focus = new WindowFocus(alwaysFocused: autoplay is not null);
        var hotkeys = new WindowHotkeys(options, saveRecording);
        var metrics = new FrameMetrics();
        bool screenshotFailed = false;

        while (!Raylib.WindowShouldClose())
        {
            int wanted = uncapped ? 0 : Time.TargetFrameRate > 0 ? Time.TargetFrameRate : 60;
            if (wanted != targetFps) { Raylib.SetTargetFPS(wanted); targetFps = wanted; }
            focus.Update(input);
            hotkeys.Read();

            // The game's frame.
            float dt = autoplay is not null ? autoplay.FrameTime : Raylib.GetFrameTime();
            metrics.BeginWork();
            live?.Poll();
            // The frames run while the window opened are drawn now: the last of them, as if it had run here.
            if (firstFrameRun) firstFrameRun = false;
            else frame(dt);
            if (loadError() is Exception error)
            {
                Console.Error.WriteLine(error.Message);
                return 1;
            }
            var outcome = autoplay is not null ? autoplay.AfterFrame() : AutoplayHook.Outcome.Playing;
            if (outcome == AutoplayHook.Outcome.Failed) return 1;
            if (outcome == AutoplayHook.Outcome.Done) break;
            audio?.Update();

            // Its picture, and what the window shows over it.
            Raylib.BeginDrawing();
            renderer.Render(world);
            live?.Draw(renderer.Fonts);
            hotkeys.DrawNotices(renderer.Fonts, world.Preferences);
            metrics.CountFrame();
            bool last = options.Frames is int n && metrics.Frames >= n;
            Rlgl.DrawRenderBatchActive();
            metrics.EndWork(dt, renderer.Stats);
            hotkeys.TakeScreenshot();
            if (last && options.ScreenshotPath is string path) screenshotFailed = !Screenshots.Save(path, out _);
            Raylib.EndDrawing();

            if (acceptsTap is not null && acceptsTap())
            {
                Console.WriteLine($"interactive at {DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()} (frame {metrics.Frames})");
                break;
            }
            hotkeys.AfterPresent();
            if (last || app.QuitRequested) break;
        }
        if (options.Frames is not null && metrics.Summary(renderer.Stats) is string summary)
        {
            Console.WriteLine(summary);
            if (audio is not null) Console.WriteLine(audio.Summary);
        }
        return screenshotFailed ? 1 : 0;
    }

    /// <summary>
    /// For <c>--headless --screenshot PATH</c>: draws the world's current frame once in a hidden window of the
    /// size the world's screen has, and saves it. Needs a display (a virtual one will do), which the caller checks
    /// for first (<see cref="DisplayCheck"/>); returns false, with the reason, when the picture cannot be written.
    /// </summary>
    internal static bool SaveHeadlessScreenshot(World world, string contentDir, string path, TextWriter errors)
    {
        int w = Screen.Width, h = Screen.Height;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        if (!RaylibWindow.Open(w, h, "Railhaul"))
        {
            errors.WriteLine("--screenshot needs a display to draw on (a virtual one will do); none is available");
            return false;
        }
        try
        {
            using var renderer = new FrameRenderer(ContentRoot.Find(contentDir));
            Raylib.BeginDrawing();
            renderer.Render(world);
            Rlgl.DrawRenderBatchActive();
            bool saved = Screenshots.Save(path, out _);
            Raylib.EndDrawing();
            return saved;
        }
        finally
        {
            RaylibWindow.Close();
        }
    }
}
