using Railhaul.Engine.Objects;
using Railhaul.Engine.Timing;

namespace Railhaul.Engine.Scenes;

/// <summary>A loaded (or loading) scene: its name, build index and root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Index in the build list; -1 for the keep-alive scene and scenes made in code.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>Game time at which the scene finished loading (0 for the scenes there from the start).</summary>
    public double LoadedAtGameTime { get; internal set; }

    /// <summary>Seconds of game time since the scene finished loading: the level time of objects in a level scene.</summary>
    public float TimeSinceLoad => (float)(Time.GameTimeDouble - LoadedAtGameTime);

    public int RootCount => _roots.Count;

    public GameObject GetRoot(int index) => _roots[index];

    public void GetRootGameObjects(List<GameObject> into) => into.AddRange(_roots);

    public GameObject[] GetRootGameObjects() => _roots.ToArray();

    internal void AddRoot(GameObject go)
    {
        go.Scene = this;
        _roots.Add(go);
        HierarchyVersion.Changed();
    }

    internal void RemoveRoot(GameObject go)
    {
        // Builders and the cloner make each object a root and re-parent it straight away: look from the end.
        int i = _roots.LastIndexOf(go);
        if (i >= 0) _roots.RemoveAt(i);
        HierarchyVersion.Changed();
    }

    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
        HierarchyVersion.Changed();
    }

    internal List<GameObject> Roots => _roots;

    public override string ToString() => Name;
}
