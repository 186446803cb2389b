using System.Diagnostics;

namespace Railhaul.Desktop.Platform;

/// <summary>
/// Notes the scene, prefab and data asset files that change under a content folder while the window runs. Editors
/// save in steps (write a temporary file, rename it over the old one, touch it again), so changes are handed out only
/// once the folder has been quiet for a moment. Events arrive on another thread; <see cref="TakeSettled"/> is polled
/// from the frame loop.
/// </summary>
internal sealed class ContentWatcher : IDisposable
{
    private static readonly string[] s_watched = { ".scene.json", ".prefab.json", ".asset.json" };

    private readonly string _root;
    private readonly FileSystemWatcher _watcher;
    private readonly object _lock = new();
    private readonly List<string> _pending = new();
    private long _lastChange;

    public ContentWatcher(string contentRoot)
    {
        _root = Path.GetFullPath(contentRoot);
        _watcher = new FileSystemWatcher(_root)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        _watcher.Changed += (_, e) => Note(e.FullPath);
        _watcher.Created += (_, e) => Note(e.FullPath);
        _watcher.Deleted += (_, e) => Note(e.FullPath);
        _watcher.Renamed += (_, e) => { Note(e.OldFullPath); Note(e.FullPath); };
        _watcher.EnableRaisingEvents = true;
    }

    private void Note(string fullPath)
    {
        bool watched = false;
        foreach (var suffix in s_watched) watched |= fullPath.EndsWith(suffix, StringComparison.Ordinal);
        if (!watched) return;
        var relative = Path.GetRelativePath(_root, fullPath).Replace('\\', '/');
        lock (_lock)
        {
            if (!_pending.Contains(relative)) _pending.Add(relative);
            _lastChange = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>The files changed since the last call, once nothing has changed for <paramref name="quiet"/>; otherwise null.</summary>
    public IReadOnlyCollection<string>? TakeSettled(TimeSpan quiet)
    {
        lock (_lock)
        {
            if (_pending.Count == 0 || Stopwatch.GetElapsedTime(_lastChange) < quiet) return null;
            var files = _pending.ToArray();
            _pending.Clear();
            return files;
        }
    }

    public void Dispose() => _watcher.Dispose();
}
