/*
 * Turns a parsed JSON tree into engine objects or a data asset. An entry point makes one reader
 * for one file, parses it, builds, and ends with Finish. BuildObject walks the object tree
 * recursively and sets names, poses and ids at once, while component field values, event calls and
 * active flags wait in lists held by the reader. Finish works through those lists in a fixed
 * order, so it has to run after the whole tree is built and while the JSON document is still open.
 */
using System.Text.Json;
using Railhaul.Engine.Events;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Scenes;

namespace Railhaul.Engine.Data;

/// <summary>
/// Reads one content file: a scene, a prefab or a data asset. Objects are built in a first pass (so references
/// may point forwards), field values are read in a second, inspector events are bound in a third, and active
/// flags are applied last. Every problem is thrown as a <see cref="DataLoadException"/> naming where it is.
/// The objects are built silently; whoever asked for them activates them.
/// </summary>
internal sealed partial class DocumentReader
{
    private readonly ContentLibrary _library;
    private readonly World _world;
    private readonly Scene _scene;
    private readonly string _file;
    /// <summary>
    /// Ids are compared case-sensitively and belong to one reader, so the same id may appear in two
    /// files. Game objects and components share this one table.
    /// </summary>
    private readonly Dictionary<string, EngineObject> _ids = new(StringComparer.Ordinal);
    /// <summary>
    /// The queued actions hold JsonElement values, which are only readable until their JsonDocument
    /// is disposed. That is why the entry points call Finish inside the scope of their using
    /// declaration.
    /// </summary>
    private readonly List<Action> _fills = new();
    /// <summary>
    /// The place and the field name travel with the event, so a failed binding in Finish can still
    /// say where the event was written, long after reading has moved on.
    /// </summary>
    private readonly List<(InspectorEventBase Event, Where Where, string Field)> _events = new();
    /// <summary>
    /// One object may appear here more than once, from its own entry and from overrides. Finish
    /// goes through the list in order, so the flag recorded last wins.
    /// </summary>
    private readonly List<(GameObject Object, bool Active)> _activeFlags = new();
    /// <summary>
    /// Null when the caller does not want to know which JSON entry produced which object, so each
    /// use tests for null first.
    /// </summary>
    private readonly ContentMap? _map;
    // The first root object this reader made, so that a prefab read that fails half-way can discard it.
    private GameObject? _firstRoot;

    /// <summary>Where in the file a value is read: the object path and the component.</summary>
    internal readonly record struct Where(string? ObjectPath, string? Component);

    /// <summary>
    /// These lists serve twice: CheckKeys tests against them and prints them in its error in this
    /// order. A new key must be added here as well as in the code that reads it, or files using it
    /// are refused.
    /// </summary>
    private static readonly string[] s_objectKeys = { "id", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "prefab", "overrides" };
    private static readonly string[] s_componentKeys = { "type", "id", "enabled", "fields" };
    /// <summary>
    /// There is no "id", "components", "children" or "prefab" here, so an override can change what
    /// a prefab contains but not add objects or components to it.
    /// </summary>
    private static readonly string[] s_overrideKeys = { "path", "component", "index", "enabled", "fields", "name", "tag", "layer", "active", "position", "rotation", "scale" };

    private DocumentReader(ContentLibrary library, World world, Scene scene, string file, ContentMap? map = null)
    {
        _map = map;
        _library = library;
        _world = world;
        _scene = scene;
        _file = file;
    }

    // ---- entry points

    public static void ReadScene(ContentLibrary library, World world, Scene scene, string file, ContentMap? map = null)
    {
        var reader = new DocumentReader(library, world, scene, file, map);
        using var doc = reader.Parse();
        var root = doc.RootElement;
        // The kind is checked before anything else because CheckKeys and TryGetProperty throw an
        // InvalidOperationException on an element that is not an object, and that error would not
        // name the file.
        reader.RequireObject(root, default, null, "a scene: an object with a list \"objects\"");
        reader.CheckKeys(root, new[] { "objects" }, default, "scene");
        if (!root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw reader.Fail(default, null, "a scene needs a list \"objects\"");
        // The pointer records the way to an entry from the top of the file: the third object of
        // the scene is reached by "objects" and then 2.
        var pointer = new ContentMap.Pointer(new object[] { "objects" });
        int index = 0;
        // A null parent together with an empty path marks a root object. An empty list is accepted
        // and gives a scene with no objects.
        foreach (var entry in objects.EnumerateArray()) reader.BuildObject(entry, null, "", pointer.Then(index++));
        reader.Finish();
    }

    /// <summary>Builds a prefab file's object into <paramref name="scene"/> (not the template cache), for the authoring command.</summary>
    public static GameObject ReadPrefabInto(ContentLibrary library, World world, Scene scene, string file, ContentMap map)
    {
        var reader = new DocumentReader(library, world, scene, file, map);
        using var doc = reader.Parse();
        // The top element of a prefab file is the object entry itself, with no list around it, so
        // its pointer has no steps.
        var root = reader.BuildObject(doc.RootElement, null, "", new ContentMap.Pointer(Array.Empty<object>()));
        reader.Finish();
        return root;
    }

    public static GameObject ReadPrefab(ContentLibrary library, string file)
    {
        var reader = new DocumentReader(library, library.TemplateWorld, library.TemplateScene, file);
        using var doc = reader.Parse();
        // Declared outside the try so the catch can see it: it is set when Finish fails, but still
        // null when BuildObject fails.
        GameObject? root = null;
        try
        {
            root = reader.BuildObject(doc.RootElement, null, "", new ContentMap.Pointer(Array.Empty<object>()));
            reader.Finish();
            return root;
        }
        catch
        {
            // Whatever was built is discarded, in whatever state: a reference test, not a liveness test. The root is
            // known even when its children failed, as in a chain of nested prefabs refused deep down.
            if ((object?)root is null) root = reader._firstRoot;
            // Both references are null when the entry was refused before any object was made, for
            // instance for an unknown key, and then there is nothing to discard. The bare throw
            // passes the first error on unchanged.
            if ((object?)root is not null) library.TemplateWorld.Lifecycle.DiscardUnactivated(root);
            throw;
        }
    }

    /// <summary>Reads a data asset file. With <paramref name="cache"/> false (authoring) the asset is a fresh instance outside the library's cache.</summary>
    public static DataAsset ReadAsset(ContentLibrary library, string file, string resourcePath, bool cache = true)
    {
        var reader = new DocumentReader(library, library.TemplateWorld, library.TemplateScene, file);
        using var doc = reader.Parse();
        var root = doc.RootElement;
        reader.RequireObject(root, default, null, "a data asset: {\"type\": ..., \"fields\": {...}}");
        reader.CheckKeys(root, new[] { "type", "fields" }, default, "data asset");
        if (!root.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw reader.Fail(default, null, "a data asset needs its \"type\"");
        var typeName = typeEl.GetString()!;
        var type = ContentTypes.Resolve(typeName, typeof(DataAsset), out var problem)
            ?? throw reader.Fail(default, null, problem!);
        var asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
        // Takes the part after the last slash: "items/sword" gives "sword". With no slash
        // LastIndexOf returns -1, so the slice starts at 0 and the whole path is the name.
        asset.Name = resourcePath[(resourcePath.LastIndexOf('/') + 1)..];
        asset.ResourcePath = resourcePath;
        // Registered before the fields are read, so the library already holds this instance, not
        // yet filled, while ReadFields runs.
        if (cache) library.RegisterNewAsset(resourcePath, asset);
        if (root.TryGetProperty("fields", out var fields)) reader.ReadFields(asset, fields, new Where(null, null));
        // The fields were read directly, but Finish is still needed to run whatever that reading
        // queued. OnLoaded comes after it, so the asset sees its final values.
        reader.Finish();
        asset.OnLoaded();
        return asset;
    }

    private JsonDocument Parse()
    {
        // A document the library has ready is used without touching the disk. Either way the
        // caller owns the result and disposes it.
        if (_library.TakeReadAhead(_file) is { } ready) return ready;
        string text;
        try { text = File.ReadAllText(_library.FullPath(_file)); }
        catch (IOException e) { throw Fail(default, null, $"cannot read the file: {e.Message}"); }
        try { return JsonDocument.Parse(text, ContentLibrary.JsonOptions); }
        catch (JsonException e) { throw Fail(default, null, $"not valid JSON: {e.Message}"); }
    }

    /// <summary>
    /// Fills come before bindings so that the calls to bind have been read, and a failure in either
    /// step leaves the active flags unapplied.
    /// </summary>
    private void Finish()
    {
        // Fills may queue more fills (none do today), so index rather than enumerate.
        for (int i = 0; i < _fills.Count; i++) _fills[i]();
        foreach (var (ev, where, field) in _events)
        {
            // Indexed so that the error can name the failing call: the second call of a field
            // "done" is reported as "done[1]".
            for (int i = 0; i < ev.calls.Count; i++)
            {
                var call = ev.calls[i];
                try { ev.BindCall(call); }
                catch (InvalidOperationException e)
                {
                    // The message names the target's type even if it was destroyed.
                    throw Fail(where, $"{field}[{i}]", $"cannot call '{call.method}' on {((object?)call.target)?.GetType().Name}: {e.Message}");
                }
            }
        }
        foreach (var (go, active) in _activeFlags) go.SetActiveSilently(active);
    }

    // ---- objects

    private GameObject BuildObject(JsonElement entry, Transform? parent, string parentPath, ContentMap.Pointer pointer)
    {
        // For a root this place is empty and errors name only the file; for a child it is the
        // parent's path until the child's own name is known.
        var here = new Where(parentPath.Length == 0 ? null : parentPath, null);
        RequireObject(entry, here, null, "an object entry");
        // Name the object in key errors as soon as its name is known.
        if (entry.TryGetProperty("name", out var nameEl) && nameEl.ValueKind == JsonValueKind.String)
            here = new Where(parentPath.Length == 0 ? nameEl.GetString() : $"{parentPath}/{nameEl.GetString()}", null);
        // Runs before anything is created, so an entry with a misspelt key leaves no object
        // behind.
        CheckKeys(entry, s_objectKeys, here, "object");

        string? name = OptionalString(entry, "name", here);
        GameObject go;
        string? prefabPath = OptionalString(entry, "prefab", here);
        if (prefabPath is not null)
        {
            var template = LoadPrefab(prefabPath, here, "prefab");
            go = _world.Cloner.CloneSilently(template, _scene, parent);
            // Without a name in the entry the instance keeps the name its clone came with. The
            // rename happens before the path below is put together.
            if (name is not null) go.Name = name;
            _map?.AddInstance(go, pointer);
        }
        else
        {
            // This refusal is what lets the overrides step further down take prefabPath as not
            // null.
            if (entry.TryGetProperty("overrides", out _)) throw Fail(here, null, "\"overrides\" needs a \"prefab\"");
            go = new GameObject(name ?? "GameObject", _world, _scene);
            if (parent != null) go.Transform.SetParent(parent, false);
            _map?.AddObject(new ContentMap.ObjectRecord { Object = go, Entry = pointer, EntryObject = go });
        }
        // Recorded before components and children are read, so a failure in any of them still
        // finds the root here. The casts compare plain references, whatever state the object is
        // in.
        if ((object?)parent is null && (object?)_firstRoot is null) _firstRoot = go;
        // Built from the object's actual name, since the entry may give none. An object "Arm"
        // under "Robot" gets the path "Robot/Arm".
        string path = parentPath.Length == 0 ? go.Name : $"{parentPath}/{go.Name}";
        var where = new Where(path, null);

        if (OptionalString(entry, "id", where) is { } id) RegisterId(id, go, where);
        ApplyObjectProperties(go, entry, where);

        if (entry.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw Fail(where, null, $"\"components\" must be a list, found {Describe(comps)}");
            int ci = 0;
            foreach (var c in comps.EnumerateArray()) AddComponent(go, c, where, pointer.Then("components").Then(ci++));
        }
        // Overrides come after the entry's components and before its children. A "path" is
        // therefore looked up among the prefab's own children, not among those this entry adds.
        if (entry.TryGetProperty("overrides", out var overrides))
        {
            if (overrides.ValueKind != JsonValueKind.Array) throw Fail(where, null, $"\"overrides\" must be a list, found {Describe(overrides)}");
            foreach (var o in overrides.EnumerateArray()) ApplyOverride(go, o, where, prefabPath!);
        }
        if (entry.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw Fail(where, null, $"\"children\" must be a list, found {Describe(children)}");
            int ci = 0;
            foreach (var child in children.EnumerateArray()) BuildObject(child, go.Transform, path, pointer.Then("children").Then(ci++));
        }
        return go;
    }

    /// <summary>Name, tag, layer, pose and active flag of an object entry or an override; each only if given.</summary>
    private void ApplyObjectProperties(GameObject go, JsonElement entry, Where where)
    {
        if (entry.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) go.Name = n.GetString()!;
        if (OptionalString(entry, "tag", where) is { } tag) go.Tag = tag;
        if (entry.TryGetProperty("layer", out var layer)) go.Layer = ReadLayer(layer, where);
        var t = go.Transform;
        if (entry.TryGetProperty("position", out var p)) t.LocalPosition = (System.Numerics.Vector3)ReadValue(p, typeof(System.Numerics.Vector3), null, where, "position")!;
        if (entry.TryGetProperty("rotation", out var r)) t.LocalRotation = (System.Numerics.Quaternion)ReadValue(r, typeof(System.Numerics.Quaternion), null, where, "rotation")!;
        if (entry.TryGetProperty("scale", out var s)) t.LocalScale = (System.Numerics.Vector3)ReadValue(s, typeof(System.Numerics.Vector3), null, where, "scale")!;
        // Only recorded here and applied at the end of Finish, while the other properties take
        // effect at once.
        if (entry.TryGetProperty("active", out var a)) _activeFlags.Add((go, (bool)ReadValue(a, typeof(bool), null, where, "active")!));
    }

    private int ReadLayer(JsonElement el, Where where, string field = "layer")
    {
        // A number that is not a whole 32-bit value, such as 2.5, fails TryGetInt32, passes the
        // text test too and ends in the last error, which quotes it.
        if (el.ValueKind == JsonValueKind.Number && el.TryGetInt32(out int n))
        {
            if (n is < 0 or >= Layers.Count) throw Fail(where, field, $"layer {n} is outside 0..{Layers.Count - 1}");
            return n;
        }
        if (el.ValueKind == JsonValueKind.String)
        {
            var name = el.GetString()!;
            int l = Layers.NameToLayer(name);
            if (l < 0) throw Fail(where, field, $"unknown layer '{name}' (layers are named in {ContentLibrary.LayersFileName})");
            return l;
        }
        throw Fail(where, field, $"expected a layer name or number, found {Describe(el)}");
    }

    private void AddComponent(GameObject go, JsonElement entry, Where objectWhere, ContentMap.Pointer pointer)
    {
        RequireObject(entry, objectWhere, null, "a component entry {\"type\": ..., \"fields\": {...}}");
        // The type is read before the keys are checked, so that an error about an unknown key can
        // already name the component.
        if (!entry.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw Fail(objectWhere, null, "a component entry needs its \"type\"");
        var typeName = typeEl.GetString()!;
        var where = objectWhere with { Component = typeName };
        CheckKeys(entry, s_componentKeys, where, "component");
        var type = ContentTypes.Resolve(typeName, typeof(Component), out var problem) ?? throw Fail(where, null, problem!);
        if (type == typeof(Transform)) throw Fail(where, null, "every object has its transform: give \"position\", \"rotation\" and \"scale\" on the object");
        // The component is made and its id registered now, but its fields are only queued. By the
        // time they are read, components further down the file exist too.
        var c = go.AddComponentSilently(type);
        if (_map is not null) _map.ComponentEntries[c] = pointer;
        if (OptionalString(entry, "id", where) is { } id) RegisterId(id, c, where);
        if (entry.TryGetProperty("enabled", out var en)) c.SetEnabledSilently((bool)ReadValue(en, typeof(bool), null, where, "enabled")!);
        if (entry.TryGetProperty("fields", out var fields)) _fills.Add(() => ReadFields(c, fields, where));
    }

    private void ApplyOverride(GameObject instance, JsonElement entry, Where instanceWhere, string prefabPath)
    {
        RequireObject(entry, instanceWhere, null, "an override {\"path\"?, \"component\"?, \"fields\"?, ...}");
        CheckKeys(entry, s_overrideKeys, instanceWhere, "override");
        var target = instance;
        var where = instanceWhere;
        // A missing path and an empty one mean the same: the override applies to the instance
        // itself.
        if (OptionalString(entry, "path", instanceWhere) is { } childPath && childPath.Length > 0)
        {
            var child = instance.Transform.Find(childPath);
            if (child == null) throw Fail(instanceWhere, null, $"prefab '{prefabPath}' has no child '{childPath}'");
            target = child.GameObject;
            where = new Where($"{instanceWhere.ObjectPath}/{childPath}", null);
        }
        // One override may change the object and one of its components together, so these
        // properties are applied before the component is looked at.
        ApplyObjectProperties(target, entry, where);

        var componentName = OptionalString(entry, "component", where);
        if (componentName is null)
        {
            if (entry.TryGetProperty("fields", out _) || entry.TryGetProperty("enabled", out _))
                throw Fail(where, null, "an override of fields or \"enabled\" needs its \"component\"");
            return;
        }
        where = where with { Component = componentName };
        var type = ContentTypes.Resolve(componentName, typeof(Component), out var problem) ?? throw Fail(where, null, problem!);
        int index = entry.TryGetProperty("index", out var ix) ? (int)ReadValue(ix, typeof(int), null, where, "index")! : 0;
        Component? found = null;
        int seen = 0;
        // The index counts only components that match the type, derived types included. With
        // components A, B, B and index 1 for B, A is skipped without counting, the first B raises
        // seen to 1, and the second B is taken. A negative index matches nothing and ends in the
        // error below.
        for (int i = 0; i < target.ComponentCount; i++)
        {
            var c = target.ComponentAtIndex(i);
            if (type.IsInstanceOfType(c) && seen++ == index) { found = c; break; }
        }
        if (found == null) throw Fail(where, null, index == 0 ? $"the prefab object has no {type.Name} component" : $"the prefab object has no {type.Name} component number {index}");
        if (entry.TryGetProperty("enabled", out var en)) found.SetEnabledSilently((bool)ReadValue(en, typeof(bool), null, where, "enabled")!);
        // Queued behind the fills recorded earlier, so when two overrides give the same field, the
        // later one is read last.
        if (entry.TryGetProperty("fields", out var fields)) _fills.Add(() => ReadFields(found, fields, where));
    }

    private void RegisterId(string id, EngineObject obj, Where where)
    {
        if (id.Length == 0) throw Fail(where, "id", "the id is empty");
        if (!_ids.TryAdd(id, obj)) throw Fail(where, "id", $"id '{id}' is used twice in this file");
        if (_map is not null) _map.IdOf[obj] = id;
    }

    /// <summary>
    /// If a scene uses prefab A, A uses B and B uses A again, the error is raised while B is read.
    /// It passes through B and A untouched and is wrapped once, by the scene. Other load errors are
    /// wrapped at each level on the way out.
    /// </summary>
    private GameObject LoadPrefab(string path, Where where, string field)
    {
        // Asked before the call: an exception filter runs before the library has left the prefabs it was reading.
        bool insidePrefab = _library.IsReadingPrefabs;
        try
        {
            // Refused here rather than in the library, so the error names the instance that closes the chain.
            if (_library.NestingProblem(path) is { } nesting) throw new DataLoadException(_file, where.ObjectPath, where.Component, field, nesting) { IsNesting = true };
            return _library.LoadPrefab(path);
        }
        // A nesting error already names the chain: the prefabs inside it pass it on as it is, and only the file that
        // holds the chain (a scene, or whoever asked for the first prefab) says where it starts.
        catch (DataLoadException e) when (!e.IsNesting || !insidePrefab) { throw Fail(where, field, $"prefab '{path}' cannot be loaded: {e.Message}", e); }
    }

    // ---- helpers

    private DataLoadException Fail(Where where, string? field, string problem, Exception? inner = null)
        => new(_file, where.ObjectPath, where.Component, field, problem, inner);

    private void RequireObject(JsonElement el, Where where, string? field, string what)
    {
        if (el.ValueKind != JsonValueKind.Object) throw Fail(where, field, $"expected {what}, found {Describe(el)}");
    }

    private void CheckKeys(JsonElement el, string[] allowed, Where where, string what)
    {
        // Names are compared exactly, so "Name" is unknown where "name" is allowed.
        foreach (var p in el.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw Fail(where, null, $"unknown key '{p.Name}' in {what} (known: {string.Join(", ", allowed)})");
        CheckNoDuplicates(el, where, null);
    }

    /// <summary>JSON lets a key appear twice and quietly keeps one; in a hand-written file that is a mistake.</summary>
    private void CheckNoDuplicates(JsonElement el, Where where, string? field)
    {
        // Counting first avoids making a set for objects with no key or a single one, which cannot
        // hold a duplicate.
        int n = 0;
        foreach (var _ in el.EnumerateObject()) n++;
        if (n < 2) return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in el.EnumerateObject())
            if (!seen.Add(p.Name)) throw Fail(where, field, $"key '{p.Name}' is written twice");
    }

    /// <summary>
    /// Null means only that the key is absent. A JSON null is refused like any other value that is
    /// not text, and an empty text is returned as it is.
    /// </summary>
    private string? OptionalString(JsonElement el, string key, Where where)
    {
        if (!el.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String) throw Fail(where, key, $"expected text, found {Describe(v)}");
        return v.GetString();
    }

    internal static string Describe(JsonElement el) => el.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{Shorten(el.GetString()!)}\"",
        JsonValueKind.Number => $"the number {el.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => el.ValueKind.ToString(),
    };

    /// <summary>
    /// A text of 40 characters stays whole; one of 41 becomes its first 37 plus three dots, so the
    /// result is at most 40 long.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";
}
