using System.Diagnostics;
using Railhaul.Engine.Data;

namespace Railhaul.Desktop;

/// <summary>
/// A player's first frames, run on a worker while the window and its renderer start on the main thread: the
/// persistent scene's load, then frame after frame until the first level is in and its tap screen up, or the run
/// stops. The screen is covered until then (the level manager's first loading starts covered), so the window,
/// which draws the last of them, leaves out nothing but the cover. Each frame's time is the wall time since the one
/// before, as the window's loop measures it.
/// </summary>
internal sealed class FramesAhead
{
    /// <summary>Enough for the first level's load (the persistent scene, its first loading, the level's start) with room to spare.</summary>
    public const int MaxFrames = 8;

    private volatile bool _stopped;
    private volatile ContentLibrary? _library;

    /// <summary>Frames run so far, the persistent scene's load (the first) included.</summary>
    public int FramesRun { get; private set; }

    /// <summary>The running session's content, once it is open: the window uploads the images it asks for meanwhile.</summary>
    public ContentLibrary? Library => _library;

    /// <summary>The window will not run the session: the worker ends the frame it is in and runs no more.</summary>
    public void Stop() => _stopped = true;

    /// <summary>Runs the frames (on the calling thread, the session's). <paramref name="afterFrame"/> runs after each.</summary>
    public void Run(GameSession session, Action? afterFrame = null)
    {
        _library = session.Content;
        var clock = Stopwatch.StartNew();
        float dt = 0f;
        do
        {
            session.Frame(dt);
            FramesRun++;
            afterFrame?.Invoke();
            dt = (float)clock.Elapsed.TotalSeconds;
            clock.Restart();
        }
        while (!_stopped && FramesRun < MaxFrames && session.LastLoadedLevel is null && session.LoadError is null && !session.QuitRequested);
    }
}
