using System.Diagnostics.CodeAnalysis;
using Railhaul.Engine.Hosting;

namespace Railhaul.Engine.Objects;

/// <summary>
/// Base of everything the engine owns: scene objects, components and data assets.
/// A destroyed engine object compares equal to null and converts to false, so game code
/// can treat a reference to something destroyed as empty. The C# operators <c>?.</c>,
/// <c>??</c> and <c>is null</c> bypass this and see the live CLR reference: use
/// <c>if (obj)</c> or <c>obj == null</c> on engine objects.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;
    private string _name = "";

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>Unique per process; stable for the object's lifetime.</summary>
    public int InstanceId { get; }

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the engine has destroyed the object (end of frame, or at once for never-alive objects).</summary>
    public bool IsDestroyed { get; internal set; }

    // The liveness test itself, so it looks at the CLR reference.
    public static bool IsAlive([NotNullWhen(true)] EngineObject? obj) => (object?)obj is not null && !obj.IsDestroyed;

    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aliveA = IsAlive(a), aliveB = IsAlive(b);
        if (!aliveA || !aliveB) return aliveA == aliveB;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>Identity, so engine objects are safe dictionary keys even after destruction; only a comparison with null looks at liveness.</summary>
    public override bool Equals(object? obj) => obj is null ? !IsAlive(this) : ReferenceEquals(this, obj);

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Asks the engine to destroy a scene object or component at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!IsAlive(obj)) return;
        var world = World.Current;
        world.ScheduleDestroy(obj!, delay);
    }

    /// <summary>
    /// Destroys a scene object (with its children) or a component now rather than at the end of the frame: OnDisable
    /// and OnDestroy have run when this returns, and a rigid body, collider, wheel or joint has left the physics world.
    /// For code that must not let the rest of the frame, or the next physics step, see the object (a display copy
    /// stripped of its physics). Elsewhere prefer <see cref="Destroy"/>: callers later in the frame may still hold it.
    /// </summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj)) return;
        var world = obj switch
        {
            Component c => c.World,
            GameObject go => go.World,
            _ => null,
        };
        if (world is null) { obj!.IsDestroyed = true; return; }
        world.Lifecycle.DestroyNow(obj!);
    }

    /// <summary>Clones a template object (deep copy of its tree, references inside remapped to the clone).</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false)
        => World.Current.Cloner.Clone(template, parent, worldPositionStays, null, null);

    public static GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => World.Current.Cloner.Clone(template, parent, false, position, rotation);

    /// <summary>Clones the object that carries <paramref name="template"/> and returns the matching component of the clone.</summary>
    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component
    {
        var clone = World.Current.Cloner.Clone(template.GameObject, parent, false, null, null);
        return (T)clone.ComponentAtIndex(template.GameObject.IndexOfComponent(template));
    }

    public static T Instantiate<T>(T template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : Component
    {
        var clone = World.Current.Cloner.Clone(template.GameObject, parent, false, position, rotation);
        return (T)clone.ComponentAtIndex(template.GameObject.IndexOfComponent(template));
    }

    /// <summary>First component of type T on an object of the loaded scenes, in hierarchy order; active objects only unless asked.</summary>
    public static T? FindFirstObjectOfType<T>(bool includeInactive = false) where T : class
        => World.Current.FindFirst<T>(includeInactive);

    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
        => World.Current.FindAll(results, includeInactive);

    /// <summary>Keeps a root scene object alive when scenes are loaded and unloaded.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj is Component component ? component.GameObject : obj as GameObject;
        if (go) World.Current.Scenes.MoveToKeepAlive(go!.Transform.Root.GameObject);
    }
}
