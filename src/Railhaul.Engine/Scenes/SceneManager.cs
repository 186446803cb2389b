using Railhaul.Engine.Diagnostics;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Scenes;

public enum LoadSceneMode { Single, Additive }

/// <summary>
/// The world's scenes: the build list, the loaded scenes, the active scene and the keep-alive scene.
/// Loads and unloads are queued and carried out at the end of the frame (see <see cref="EngineHost.RunFrame"/>);
/// their operations report done from then on. Only names in the build list can be loaded: a name is never
/// taken as a file path.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<string> _buildList = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<(SceneOperation Op, LoadSceneMode Mode)> _pending = new();

    internal SceneManager(World world)
    {
        _world = world;
        var initial = new Scene("Untitled", -1) { IsLoaded = true };
        _loaded.Add(initial);
        ActiveScene = initial;
        KeepAliveScene = new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };
    }

    /// <summary>The current world's scene manager.</summary>
    public static SceneManager Current => World.Current.Scenes;

    public ISceneSource? Source { get; set; }

    public IReadOnlyList<string> BuildList => _buildList;

    public void SetBuildList(IEnumerable<string> names)
    {
        _buildList.Clear();
        foreach (var n in names)
        {
            if (string.IsNullOrWhiteSpace(n)) throw new ArgumentException("A scene name in the build list is empty");
            if (_buildList.Contains(n)) throw new ArgumentException($"Scene '{n}' is twice in the build list");
            _buildList.Add(n);
        }
    }

    /// <summary>The scene whose settings apply and into which new objects go.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Holds objects that survive scene loads.</summary>
    public Scene KeepAliveScene { get; }

    public int SceneCount => _loaded.Count;

    public Scene GetSceneAt(int index) => _loaded[index];

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in _loaded) if (s.Name == name) return s;
        return null;
    }

    public bool IsLoaded(string name) => GetSceneByName(name)?.IsLoaded == true;

    /// <summary>Raised after a scene has been built and its objects activated.</summary>
    public event Action<Scene>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    /// <summary>Raised when a scene's data failed to build (nothing of it was kept); the exception names why.</summary>
    public event Action<string, Exception>? SceneLoadFailed;

    public int GetBuildIndex(string name) => _buildList.IndexOf(name);

    public SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        RequireInBuildList(name);
        var op = new SceneOperation(name, SceneOperationKind.Load);
        _pending.Add((op, mode));
        return op;
    }

    /// <summary>Replaces every loaded scene (not the keep-alive one) by the scene at <paramref name="buildIndex"/>, at the end of the frame.</summary>
    public SceneOperation LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene at build index {buildIndex} (the build list has {_buildList.Count})");
        return LoadSceneAsync(_buildList[buildIndex], LoadSceneMode.Single);
    }

    public SceneOperation UnloadSceneAsync(string name)
    {
        RequireInBuildList(name);
        var op = new SceneOperation(name, SceneOperationKind.Unload);
        _pending.Add((op, LoadSceneMode.Additive));
        return op;
    }

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !_loaded.Contains(scene)) return false;
        ActiveScene = scene;
        return true;
    }

    private void RequireInBuildList(string name)
    {
        if (!_buildList.Contains(name))
            throw new SceneNotInBuildListException(name, _buildList);
    }

    internal void MoveToKeepAlive(GameObject root)
    {
        // Only a root moves; the parent link is structural, so it is tested by reference.
        if ((object?)root.Transform.Parent is not null || root.Scene == KeepAliveScene) return;
        root.Scene.RemoveRoot(root);
        KeepAliveScene.AddRoot(root);
        root.Transform.SetSceneRecursive(KeepAliveScene);
    }

    /// <summary>Carries out the queued operations. Operations queued meanwhile wait for the next frame.</summary>
    internal void ProcessPending()
    {
        if (_pending.Count == 0) return;
        int n = _pending.Count;
        for (int i = 0; i < n; i++)
        {
            var (op, mode) = _pending[i];
            if (op.Kind == SceneOperationKind.Unload) DoUnload(op);
            else DoLoad(op, mode);
        }
        _pending.RemoveRange(0, n);
    }

    private void DoUnload(SceneOperation op)
    {
        var scene = GetSceneByName(op.SceneName);
        if (scene is null)
        {
            op.Error = new InvalidOperationException($"Scene '{op.SceneName}' is not loaded");
            op.Complete();
            return;
        }
        Unload(scene);
        op.Complete();
    }

    /// <summary>
    /// The world ends: every object of every scene (the keep-alive scene too) is destroyed now, with OnDisable and
    /// OnDestroy, so that nothing living beyond the world (process-wide data assets such as event channels) keeps
    /// listeners or references into a world that no longer runs. Called by the host when it is disposed.
    /// </summary>
    internal void DestroyEverything()
    {
        foreach (var scene in _loaded.ToArray()) Unload(scene);
        for (int pass = 0; pass < 8 && KeepAliveScene.RootCount > 0; pass++)
            foreach (var r in KeepAliveScene.Roots.ToArray()) _world.Lifecycle.DestroyNow(r);
        foreach (var r in KeepAliveScene.Roots.ToArray()) _world.Lifecycle.DiscardUnactivated(r);
    }

    private void Unload(Scene scene)
    {
        // OnDestroy may make new objects, and while this scene is active they land in it: take them along too,
        // or they would live on outside every loaded scene. Bounded, in case each OnDestroy makes another.
        for (int pass = 0; pass < 8 && scene.RootCount > 0; pass++)
        {
            var roots = scene.Roots.ToArray();
            foreach (var r in roots) _world.Lifecycle.DestroyNow(r);
        }
        if (scene.RootCount > 0)
        {
            Log.Error($"Unloading scene '{scene.Name}': objects kept making new objects while being destroyed; the last {scene.RootCount} are dropped without callbacks");
            foreach (var r in scene.Roots.ToArray()) _world.Lifecycle.DiscardUnactivated(r);
        }
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        HierarchyVersion.Changed();
        if (ActiveScene == scene)
        {
            if (_loaded.Count == 0) _loaded.Add(new Scene("Untitled", -1) { IsLoaded = true });
            ActiveScene = _loaded[0];
        }
        SceneUnloaded?.Invoke(scene);
    }

    private void DoLoad(SceneOperation op, LoadSceneMode mode)
    {
        // Refuse before a single load empties the world: without a source nothing could replace what it unloads.
        if (Source is null)
        {
            op.Error = new InvalidOperationException($"No scene source is set: cannot load '{op.SceneName}'");
            Log.Error(op.Error.Message);
            op.Complete();
            return;
        }
        if (mode == LoadSceneMode.Single)
            foreach (var s in _loaded.ToArray()) Unload(s);

        var scene = new Scene(op.SceneName, GetBuildIndex(op.SceneName));
        try
        {
            Source.Build(_world, scene);
        }
        catch (Exception e)
        {
            // Nothing half-loaded stays: drop whatever was built, without callbacks (none ran yet).
            foreach (var r in scene.Roots.ToArray()) _world.Lifecycle.DiscardUnactivated(r);
            op.Error = e;
            Log.Error($"Loading scene '{op.SceneName}' failed: {e.Message}");
            SceneLoadFailed?.Invoke(op.SceneName, e);
            op.Complete();
            return;
        }
        scene.IsLoaded = true;
        scene.LoadedAtGameTime = _world.Clock.GameTime;
        _loaded.Add(scene);
        HierarchyVersion.Changed();
        if (mode == LoadSceneMode.Single || ActiveScene.BuildIndex < 0 && ActiveScene.RootCount == 0 && ActiveScene.Name == "Untitled")
        {
            var old = ActiveScene;
            ActiveScene = scene;
            if (old.Name == "Untitled" && old.BuildIndex < 0 && old.RootCount == 0) _loaded.Remove(old);
        }
        foreach (var r in scene.Roots.ToArray())
            if (!r.IsDestroyed) _world.Lifecycle.ActivateNewTree(r);
        SceneLoaded?.Invoke(scene);
        op.Complete();
    }
}

public sealed class SceneNotInBuildListException : InvalidOperationException
{
    public SceneNotInBuildListException(string name, IReadOnlyList<string> buildList)
        : base($"Scene '{name}' is not in the build list ({(buildList.Count == 0 ? "empty" : string.Join(", ", buildList))})")
    {
        SceneName = name;
    }

    public string SceneName { get; }
}
