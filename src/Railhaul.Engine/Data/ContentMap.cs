using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Data;

/// <summary>
/// Where each object and component of a loaded file came from in the file: what the authoring command needs to
/// write changed values back into the right entry (or into an override of a prefab instance).
/// Recorded by <see cref="DocumentReader"/> only when asked; the game never pays for it.
/// </summary>
internal sealed class ContentMap
{
    /// <summary>A JSON location: property names and list indexes from the document root.</summary>
    internal sealed record Pointer(object[] Steps)
    {
        public Pointer Then(string key) => new([.. Steps, key]);
        public Pointer Then(int index) => new([.. Steps, index]);
    }

    internal sealed class ObjectRecord
    {
        public required GameObject Object { get; init; }

        /// <summary>The object's own entry, or for an object inside a prefab instance, the instance's entry.</summary>
        public required Pointer Entry { get; init; }

        /// <summary>Null for an object written as an entry; the names path from the instance root ("" for the root) otherwise.</summary>
        public string? PathInInstance { get; init; }

        /// <summary>The object of the entry (itself, or the instance root).</summary>
        public required GameObject EntryObject { get; init; }
    }

    public readonly List<ObjectRecord> Objects = new();
    public readonly Dictionary<GameObject, ObjectRecord> ByObject = new(ReferenceEqualityComparer.Instance);

    /// <summary>Components written as entries: their entry. Components that come from a prefab have none.</summary>
    public readonly Dictionary<Component, Pointer> ComponentEntries = new(ReferenceEqualityComparer.Instance);

    public readonly Dictionary<EngineObject, string> IdOf = new(ReferenceEqualityComparer.Instance);

    public void AddObject(ObjectRecord record)
    {
        Objects.Add(record);
        ByObject[record.Object] = record;
    }

    /// <summary>Records an instance root and everything cloned under it.</summary>
    public void AddInstance(GameObject root, Pointer entry)
    {
        AddObject(new ObjectRecord { Object = root, Entry = entry, PathInInstance = "", EntryObject = root });
        AddInstanceChildren(root.Transform, root, entry, "");
    }

    private void AddInstanceChildren(Transform t, GameObject root, Pointer entry, string path)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var childPath = path.Length == 0 ? child.GameObject.Name : $"{path}/{child.GameObject.Name}";
            AddObject(new ObjectRecord { Object = child.GameObject, Entry = entry, PathInInstance = childPath, EntryObject = root });
            AddInstanceChildren(child, root, entry, childPath);
        }
    }
}
