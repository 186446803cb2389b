using Railhaul.Desktop.Autoplay;

namespace Railhaul.Desktop;

/// <summary>
/// The window's side of <c>--autoplay</c>: every drawn frame steps a fixed 1/60 s, like a recording, so frame N always
/// shows the same moment; after each frame the monitor says whether the pilot is done, or failed, and the run ends then.
/// </summary>
internal sealed class AutoplayHook
{
    public enum Outcome { Playing, Done, Failed }

    private readonly AutoplayMonitor _monitor;

    private AutoplayHook(AutoplayMonitor monitor) => _monitor = monitor;

    /// <summary>The hook of an autoplay run, null for a player's run.</summary>
    public static AutoplayHook? For(CommandLine options) =>
        options.Autoplay ? new AutoplayHook(new AutoplayMonitor(options.Levels ?? 0, HeadlessRunner.AutoplayLevelTimeLimit, Console.Out)) : null;

    /// <summary>The game time of every frame.</summary>
    public float FrameTime => HeadlessRunner.FrameTime;

    /// <summary>After the game's frame: how the run stands; the summary or the failure is printed as the run ends.</summary>
    public Outcome AfterFrame()
    {
        _monitor.AfterFrame();
        if (_monitor.Failure is not null)
        {
            Console.Error.WriteLine(_monitor.Failure);
            return Outcome.Failed;
        }
        if (!_monitor.IsDone) return Outcome.Playing;
        Console.WriteLine(_monitor.Summary);
        return Outcome.Done;
    }
}
