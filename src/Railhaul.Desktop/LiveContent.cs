using Railhaul.Desktop.Platform;
using Railhaul.Desktop.Rendering;

namespace Railhaul.Desktop;

/// <summary>
/// The window's live content (<c>--watch</c>): content files saved while the game runs are handed to the session,
/// which takes them in and restarts the level; while an edit does not load, a band at the top of the window says why.
/// </summary>
internal sealed class LiveContent : IDisposable
{
    // Long enough for an editor's save to finish, short enough that the level restarts within half a second.
    private static readonly TimeSpan s_quiet = TimeSpan.FromMilliseconds(120);

    private readonly GameSession _session;
    private readonly ContentWatcher _watcher;
    private readonly SaveNotice _notice = new(SaveNotice.Background, atTop: true);

    public LiveContent(GameSession session)
    {
        _session = session;
        _watcher = new ContentWatcher(session.Content.Root);
    }

    /// <summary>Between frames: takes in what changed, if the editing has settled.</summary>
    public void Poll()
    {
        if (_watcher.TakeSettled(s_quiet) is { } files) _session.ReloadContent(files);
    }

    public void Draw(FontSet fonts)
    {
        if (_session.ContentProblem is string problem) _notice.Draw(fonts, problem);
    }

    public void Dispose() => _watcher.Dispose();
}
