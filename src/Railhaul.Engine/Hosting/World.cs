using System.Runtime.CompilerServices;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Scenes;
using Railhaul.Engine.Storage;
using Railhaul.Engine.Timing;

namespace Railhaul.Engine.Hosting;

/// <summary>
/// Everything one running game owns: clock, scenes, lifecycle lists, routines, delayed calls, random numbers,
/// preference store and the plugged-in modules. One world is current per thread; static views
/// (<see cref="Time"/>, <see cref="GameRandom"/>, <see cref="Prefs"/>) read the current one.
/// </summary>
public sealed class World
{
    [ThreadStatic] private static World? t_current;

    // Made with room: the first timed removal (a vehicle part knocked off by a drop) happens in play.
    private readonly List<(double Due, EngineObject Obj)> _timedDestroys = new(64);
    private readonly List<EngineObject> _pendingDestroys = new(64);
    private readonly HashSet<EngineObject> _queued = new(64, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SystemPhase, List<IWorldSystem>> _systems = new();
    private readonly Dictionary<Type, object> _services = new();

    public World(PreferenceStore? preferences = null)
    {
        Clock = new Clock();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCallScheduler(this);
        Scenes = new SceneManager(this);
        Cloner = new ObjectCloner(this);
        Preferences = preferences ?? PreferenceStore.InMemory();
        foreach (var p in Enum.GetValues<SystemPhase>()) _systems[p] = new List<IWorldSystem>();
    }

    /// <summary>The world running on this thread.</summary>
    public static World Current
    {
        // Hot: every tween and search made asks for it, so the throw lives apart and the getter inlines.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => t_current ?? NoCurrent();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static World NoCurrent() =>
        throw new InvalidOperationException("No engine world is current on this thread (create an EngineHost first)");

    public static bool HasCurrent => t_current is not null;

    public void MakeCurrent() => t_current = this;

    internal static void ClearCurrent(World w)
    {
        if (ReferenceEquals(t_current, w)) t_current = null;
    }

    public Clock Clock { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public DelayedCallScheduler DelayedCalls { get; }
    public PreferenceStore Preferences { get; set; }
    public Random Random { get; set; } = new Random();
    internal Lifecycle Lifecycle { get; }
    internal ObjectCloner Cloner { get; }

    /// <summary>When true a throwing callback fails the frame (tests); when false it is logged and the frame goes on (the game).</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>The application's persistent data folder.</summary>
    public string PersistentDataPath { get; set; } = Path.GetTempPath();

    // ---- modules and services
    public void AddSystem(SystemPhase phase, IWorldSystem system) => _systems[phase].Add(system);

    public void RemoveSystem(SystemPhase phase, IWorldSystem system) => _systems[phase].Remove(system);

    internal List<IWorldSystem> SystemsAt(SystemPhase phase) => _systems[phase];

    /// <summary>One instance per type of an engine module (tween manager, physics world, input) that components look up.</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T GetOrAddService<T>(Func<World, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        _services[typeof(T)] = made;
        return made;
    }

    // ---- destruction
    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            _timedDestroys.Add((Clock.GameTime + delay, obj));
            return;
        }
        if (_queued.Add(obj)) _pendingDestroys.Add(obj);
    }

    /// <summary>End of frame: destructions whose time has come, in the order they were asked for.</summary>
    internal void RunDestroys()
    {
        double now = Clock.GameTime + 1e-6;
        for (int i = 0; i < _timedDestroys.Count; i++)
        {
            if (_timedDestroys[i].Due > now) continue;
            var obj = _timedDestroys[i].Obj;
            if (_queued.Add(obj)) _pendingDestroys.Add(obj);
            _timedDestroys.RemoveAt(i--);
        }
        // OnDestroy may ask for more destructions; they are carried out in this same pass.
        for (int i = 0; i < _pendingDestroys.Count; i++)
        {
            var obj = _pendingDestroys[i];
            if (!obj.IsDestroyed) Lifecycle.DestroyNow(obj);
        }
        _pendingDestroys.Clear();
        _queued.Clear();
    }

    // ---- searches in hierarchy order over the loaded scenes, then the keep-alive scene
    internal T? FindFirst<T>(bool includeInactive) where T : class
    {
        for (int s = 0; s <= Scenes.SceneCount; s++)
        {
            var scene = s < Scenes.SceneCount ? Scenes.GetSceneAt(s) : Scenes.KeepAliveScene;
            for (int i = 0; i < scene.RootCount; i++)
            {
                var found = scene.GetRoot(i).GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
        }
        return null;
    }

    internal void FindAll<T>(List<T> results, bool includeInactive) where T : class
    {
        for (int s = 0; s <= Scenes.SceneCount; s++)
        {
            var scene = s < Scenes.SceneCount ? Scenes.GetSceneAt(s) : Scenes.KeepAliveScene;
            for (int i = 0; i < scene.RootCount; i++) scene.GetRoot(i).GetComponentsInChildren(results, includeInactive);
        }
    }

    internal GameObject? FindWithTag(string tag) => FindObject(go => go.Tag == tag);

    internal GameObject? FindByName(string name) => FindObject(go => go.Name == name);

    /// <summary>Appends every active object tagged <paramref name="tag"/> in the loaded scenes, in hierarchy order; allocates nothing.</summary>
    internal void FindAllWithTag(string tag, List<GameObject> results)
    {
        for (int s = 0; s <= Scenes.SceneCount; s++)
        {
            var scene = s < Scenes.SceneCount ? Scenes.GetSceneAt(s) : Scenes.KeepAliveScene;
            for (int i = 0; i < scene.RootCount; i++) CollectTagged(scene.GetRoot(i), tag, results);
        }
    }

    private static void CollectTagged(GameObject go, string tag, List<GameObject> results)
    {
        if (!go.ActiveSelf) return;
        if (go.Tag == tag) results.Add(go);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectTagged(t.GetChild(i).GameObject, tag, results);
    }

    private GameObject? FindObject(Func<GameObject, bool> match)
    {
        for (int s = 0; s <= Scenes.SceneCount; s++)
        {
            var scene = s < Scenes.SceneCount ? Scenes.GetSceneAt(s) : Scenes.KeepAliveScene;
            for (int i = 0; i < scene.RootCount; i++)
            {
                var found = FindIn(scene.GetRoot(i), match);
                if (found != null) return found;
            }
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, Func<GameObject, bool> match)
    {
        if (!go.ActiveSelf) return null;
        if (match(go)) return go;
        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            var f = FindIn(go.Transform.GetChild(i).GameObject, match);
            if (f != null) return f;
        }
        return null;
    }
}
