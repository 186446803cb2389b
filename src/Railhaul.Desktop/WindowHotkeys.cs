using Raylib_cs;
using Railhaul.Desktop.Platform;
using Railhaul.Desktop.Rendering;
using Railhaul.Engine.Storage;

namespace Railhaul.Desktop;

/// <summary>
/// The window's own keys, read before the game's frame: F11 toggles full screen, F12 saves a screenshot of the frame
/// about to be drawn (into the data folder), F9 saves the run's recording for a bug report. What F9 and F12 did is
/// shown for three seconds; a problem saving progress is shown instead while there is one.
/// </summary>
internal sealed class WindowHotkeys
{
    private const double MessageSeconds = 3.0;

    private readonly CommandLine _options;
    private readonly Func<string>? _saveRecording;
    private readonly SaveNotice _saveNotice = new(SaveNotice.Background);
    private readonly SaveNotice _shotNotice = new(SaveNotice.Confirmation);
    private string? _message;
    private double _messageUntil;
    private bool _shotWanted;

    /// <param name="saveRecording">Saves the recording and says where; null when the run has none (F9 does nothing).</param>
    public WindowHotkeys(CommandLine options, Func<string>? saveRecording)
    {
        _options = options;
        _saveRecording = saveRecording;
    }

    /// <summary>Reads the keys of this frame; a screenshot asked for is taken after the frame is drawn.</summary>
    public void Read()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullScreen();
        _shotWanted = Raylib.IsKeyPressed(KeyboardKey.F12);
        if (_saveRecording is not null && Raylib.IsKeyPressed(KeyboardKey.F9))
        {
            var said = _saveRecording();
            Console.WriteLine(said);
            Show(said);
        }
    }

    /// <summary>Draws the notice line over the frame: a problem saving progress first, else what a key just did.</summary>
    public void DrawNotices(FontSet fonts, PreferenceStore preferences)
    {
        if (preferences.SaveProblem is string unsaved) _saveNotice.Draw(fonts, unsaved);
        else if (_message is not null && Raylib.GetTime() < _messageUntil) _shotNotice.Draw(fonts, _message);
    }

    /// <summary>Saves the screenshot F12 asked for, from the frame drawn so far (the batch flushed).</summary>
    public void TakeScreenshot()
    {
        if (!_shotWanted) return;
        Show(Screenshots.Save(DefaultPath(_options), out var full) ? $"Screenshot saved to {full}" : $"Could not save the screenshot to {full}");
    }

    /// <summary>After the frame went to the screen: raylib took its own picture of it in EndDrawing; ours is the one the player asked for.</summary>
    public void AfterPresent()
    {
        if (_shotWanted) RaylibWindow.DiscardCaptures();
    }

    private void Show(string message)
    {
        _message = message;
        _messageUntil = Raylib.GetTime() + MessageSeconds;
    }

    private static void ToggleFullScreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            int m = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(WindowRunner.DefaultWidth, WindowRunner.DefaultHeight);
        }
    }

    private static string DefaultPath(CommandLine options) =>
        Path.Combine(AppPaths.ResolveDataDirectory(options.DataDir), $"Railhaul-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
}
