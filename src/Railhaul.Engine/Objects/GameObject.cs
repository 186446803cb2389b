using Railhaul.Engine.Hosting;
using Railhaul.Engine.Scenes;

namespace Railhaul.Engine.Objects;

/// <summary>
/// A scene object: name, tag, layer, active flag, a transform and an ordered list of components.
/// The transform is always component 0.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> ComponentList = new(4);
    private bool _activeSelf = true;

    /// <summary>Creates an object in the active scene of the current world.</summary>
    public GameObject(string name = "GameObject") : this(name, World.Current, null) { }

    /// <summary>
    /// Creates an object as a root of <paramref name="scene"/>. A scene source uses this while it builds a scene
    /// that is still loading: components added then get their callbacks only when the engine activates the scene.
    /// </summary>
    public GameObject(string name, Scene scene) : this(name, World.Current, scene) { }

    internal GameObject(string name, World world, Scene? scene)
    {
        Name = name;
        World = world;
        Transform = new Transform();
        Transform.Attach(this);
        ComponentList.Add(Transform);
        Scene = scene ?? world.Scenes.ActiveScene;
        Scene.AddRoot(this);
    }

    internal World World { get; }

    public Transform Transform { get; }

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            _tag = value;
            HierarchyVersion.Changed();
        }
    }

    private string _tag = "Untagged";

    /// <summary>Layer number 0..31; names come from <see cref="Layers"/>.</summary>
    public int Layer { get; set; }

    /// <summary>The scene this object belongs to (the scene of its root).</summary>
    public Scene Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    // The parent link is structural (see Transform), so it is tested by reference.
    public bool ActiveInHierarchy => _activeSelf && ((object?)Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy);

    public bool CompareTag(string tag) => Tag == tag;

    public int ComponentCount => ComponentList.Count;

    public Component ComponentAtIndex(int index) => ComponentList[index];

    internal int IndexOfComponent(Component c) => ComponentList.IndexOf(c);

    /// <summary>Switches the object's own active flag; enable/disable callbacks run at once for the affected subtree.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        HierarchyVersion.Changed();
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) World.Lifecycle.OnHierarchyActiveChanged(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachNew(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachNew(c);
        return c;
    }

    private void AttachNew(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'");
        // Inside the object's own destruction (an OnDestroy): the new component would miss the teardown and run on as a ghost.
        if ((Transform.State & ComponentState.Destroying) != 0)
            throw new InvalidOperationException($"Cannot add {c.GetType().Name} to '{Name}': the object is being destroyed");
        c.Attach(this);
        ComponentList.Add(c);
        World.Lifecycle.OnComponentAdded(c);
    }

    /// <summary>Adds a component without lifecycle callbacks; the loader and the cloner call <see cref="Lifecycle.Awaken"/> for the whole tree afterwards.</summary>
    internal Component AddComponentSilently(Type type)
    {
        var c = (Component)(FieldCopiers.ConstructorOf(type) is { } make ? make() : Activator.CreateInstance(type, nonPublic: true)!);
        c.Attach(this);
        ComponentList.Add(c);
        return c;
    }

    internal void SetActiveSilently(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        HierarchyVersion.Changed();
    }

    internal void RemoveComponentEntry(Component c) => ComponentList.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (type.IsInstanceOfType(list[i]) && !list[i].IsDestroyed) return list[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Depth-first, this object first; inactive objects are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>This object first, then its parents up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>First active object with the tag in the loaded scenes, in hierarchy order.</summary>
    public static GameObject? FindWithTag(string tag) => TaggedObjects.FindFirst(World.Current, tag);

    /// <summary>Clears <paramref name="results"/> and fills it with every active object tagged <paramref name="tag"/>, in hierarchy order.</summary>
    public static void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        TaggedObjects.FindAll(World.Current, tag, results);
    }

    /// <summary>First active object with the name in the loaded scenes, in hierarchy order.</summary>
    public static GameObject? Find(string name) => World.Current.FindByName(name);

    public override string ToString() => Name;
}
