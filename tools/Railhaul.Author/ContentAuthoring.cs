/*
 * Calls one method of a loaded component or asset by reflection and carries the saved values it
 * changed back into the content file. Run holds the file in two forms: a JSON tree that gets
 * edited, and live objects built by DocumentReader. Values are recorded before the call and
 * compared after it, and the differing ones are set in the tree, which ContentJson then formats.
 * ObjectRun does this for scenes and prefabs, RunOnAsset for data assets. CheckAll is a separate
 * path that loads content and gathers errors. Both entry points work in a temporary current World
 * and restore the earlier one.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Railhaul.Engine.Data;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.Scenes;
using Railhaul.Engine.Storage;

namespace Railhaul.Author;

/// <summary>
/// The authoring command: loads a scene, prefab or data asset file, runs one parameterless operation on a
/// component of it (or on the asset), and writes the values the operation changed back into the file. Objects are
/// loaded as data, never activated, as an operation run from an inspector button would see them. Positions and
/// fields of objects inside prefab instances become overrides of the instance. The file is replaced atomically;
/// comments in it are not kept.
/// </summary>
public static class ContentAuthoring
{
    /// <summary>
    /// Runs <paramref name="operation"/> on the component <paramref name="componentType"/> of the object at
    /// <paramref name="objectPath"/> (root name, then child names, separated by '/') in the content file
    /// <paramref name="file"/>; for a data asset file both are null. Returns the changes, one line each; writes
    /// them unless <paramref name="write"/> is false. Throws <see cref="DataLoadException"/> for bad content and
    /// <see cref="InvalidOperationException"/> when the operation cannot run or its result cannot be written.
    /// </summary>
    public static IReadOnlyList<string> Run(ContentLibrary library, string file, string? objectPath, string? componentType, string operation, bool write = true)
    {
        var rel = ContentPath.Normalize(file, out var problem) ?? throw new InvalidOperationException($"Bad file path: {problem}");
        var full = library.FullPath(rel);
        if (!File.Exists(full)) throw new InvalidOperationException($"No content file '{rel}' in {library.Root}");
        // The current world is shared state, so the caller's world is remembered here and put back
        // in the finally block, even when loading or the operation throws.
        var previous = World.HasCurrent ? World.Current : null;
        var world = new World();
        world.MakeCurrent();
        try
        {
            // Parse returns null for a document that is just the JSON literal null; the operator
            // after it turns that into a content error. This tree is what the run edits and what
            // is written at the end.
            var root = JsonNode.Parse(File.ReadAllText(full), null, ContentLibrary.JsonOptions)
                ?? throw new DataLoadException(rel, null, null, null, "the file is empty");
            List<string> changes;
            if (rel.EndsWith(ContentLibrary.AssetSuffix, StringComparison.Ordinal))
            {
                if (objectPath is not null || componentType is not null)
                    throw new InvalidOperationException("A data asset file takes only an operation, no object or component");
                changes = RunOnAsset(library, rel, root, operation);
            }
            else if (rel.EndsWith(ContentLibrary.SceneSuffix, StringComparison.Ordinal) || rel.EndsWith(ContentLibrary.PrefabSuffix, StringComparison.Ordinal))
            {
                if (objectPath is null || componentType is null)
                    throw new InvalidOperationException("A scene or prefab file needs the object path and the component to run the operation on");
                changes = new ObjectRun(library, world, rel, root).Run(objectPath, componentType, operation);
            }
            else throw new InvalidOperationException($"'{rel}' is not a scene, prefab or data asset file");
            // The edits are already in the tree by now; this line decides whether they reach the
            // disk. An exception anywhere above skips it, so a failed run leaves the file as it
            // was.
            if (write && changes.Count > 0) AtomicFile.WriteAllText(full, ContentJson.Format(root));
            return changes;
        }
        finally
        {
            // The temporary world is cleared before the previous one is made current; when there
            // was no previous world, none is left current.
            World.ClearCurrent(world);
            previous?.MakeCurrent();
        }
    }

    /// <summary>
    /// Reads every scene of the build list, every prefab and every data asset of the content folder, as the game
    /// would, and returns the error of each file that fails (empty when all are good). Nothing is activated.
    /// </summary>
    public static IReadOnlyList<string> CheckAll(ContentLibrary library)
    {
        var errors = new List<string>();
        var previous = World.HasCurrent ? World.Current : null;
        var world = new World();
        world.MakeCurrent();
        try
        {
            // The game starts with the first scene of the build list and cannot start without one.
            if (library.BuildList.Count == 0)
                errors.Add($"{ContentLibrary.BuildFileName}: the build list is empty: it needs the persistent scene first, then the level scenes");
            // Failures are caught per scene, so one bad file does not hide the errors of the next.
            // The position in the build list is passed on as the scene's index.
            for (int i = 0; i < library.BuildList.Count; i++)
            {
                var scene = new Scene(library.BuildList[i], i);
                try
                {
                    library.SceneSource.Build(world, scene);
                    // Reached when the build succeeded, because the rules look at finished
                    // components; a scene that fails to build reports its load error instead.
                    CheckRules(library, scene, errors);
                }
                catch (DataLoadException e) { errors.Add(e.Message); }
                // Outside the try, so the roots of a half-built scene are discarded too. The loop
                // runs over a copy because discarding may change the scene's own list of roots.
                foreach (var root in scene.Roots.ToArray()) world.Lifecycle.DiscardUnactivated(root);
            }
            foreach (var file in ContentFiles(library, "", ContentLibrary.PrefabSuffix))
            {
                try { library.LoadPrefab(file); }
                catch (DataLoadException e) { errors.Add(e.Message); }
            }
            foreach (var file in ContentFiles(library, ContentLibrary.ResourcesFolder, ContentLibrary.AssetSuffix))
            {
                // The range cuts the resources folder's name and its slash (the + 1) off the front
                // and the suffix off the end, which leaves the resource path that LoadAsset takes.
                try { library.LoadAsset(file[(ContentLibrary.ResourcesFolder.Length + 1)..^ContentLibrary.AssetSuffix.Length]); }
                catch (DataLoadException e) { errors.Add(e.Message); }
            }
        }
        finally
        {
            World.ClearCurrent(world);
            previous?.MakeCurrent();
        }
        return errors;
    }

    /// <summary>Asks each component of a built scene that has rules of its own (<see cref="IContentRules"/>).</summary>
    private static void CheckRules(ContentLibrary library, Scene scene, List<string> errors)
    {
        // One list serves all components and is cleared before each check, so a problem is not
        // reported again under the next component.
        var problems = new List<string>();
        var file = library.SceneFile(scene.Name) ?? scene.Name;
        void Visit(Transform t, string path)
        {
            var go = t.GameObject;
            // Starts at 1, so the component in slot 0 is not asked for rules.
            for (int i = 1; i < go.ComponentCount; i++)
            {
                if (go.ComponentAtIndex(i) is not IContentRules rules) continue;
                problems.Clear();
                rules.CheckContent(library.BuildList, problems);
                // The exception is built for its message and not thrown: rule problems then read
                // like load errors, and the check goes on to the next one.
                foreach (var p in problems) errors.Add(new DataLoadException(file, path, go.ComponentAtIndex(i).GetType().Name, null, p).Message);
            }
            for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), $"{path}/{t.GetChild(i).GameObject.Name}");
        }
        foreach (var root in scene.Roots) Visit(root.Transform, root.Name);
    }

    /// <summary>
    /// Gives paths relative to the content root with forward slashes on every platform. Ordinal
    /// order keeps the error list in the same order whatever order the file system returns. A
    /// missing folder counts as having no files.
    /// </summary>
    private static IEnumerable<string> ContentFiles(ContentLibrary library, string folder, string suffix)
    {
        var dir = folder.Length == 0 ? library.Root : library.FullPath(folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.EnumerateFiles(dir, "*" + suffix, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(library.Root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>
    /// Edits the given tree in place and returns one line per changed field. A field whose value is
    /// unchanged is left untouched in the tree, even if the file writes it in another style.
    /// </summary>
    private static List<string> RunOnAsset(ContentLibrary library, string file, JsonNode root, string operation)
    {
        var resourcePath = file[(ContentLibrary.ResourcesFolder.Length + 1)..^ContentLibrary.AssetSuffix.Length];
        if (!file.StartsWith(ContentLibrary.ResourcesFolder + "/", StringComparison.Ordinal))
            throw new InvalidOperationException($"A data asset file lives under {ContentLibrary.ResourcesFolder}/");
        var asset = DocumentReader.ReadAsset(library, file, resourcePath, cache: false);
        // Two writers are needed. This one names a referenced object by its instance id, so a
        // switch between two objects of the same name still shows as a change. The one made after
        // the call writes the form that goes into the file, and throws for an object a data asset
        // cannot refer to.
        var compare = new ContentWriter(CompareReference);
        var before = Snapshot(asset, compare);
        Invoke(asset, operation);
        var writer = new ContentWriter((o, _) => OutsideReference(library, o) ?? throw new InvalidOperationException($"A data asset cannot refer to '{o.Name}', which belongs to a scene"));
        var changes = new List<string>();
        foreach (var f in SavedFields.Of(asset.GetType()))
        {
            // The writer returns null for a null value; it becomes the text "null" here and in
            // Snapshot, so null before and null after compare as equal.
            var now = compare.Write(f.GetValue(asset), f.FieldType)?.ToJsonString() ?? "null";
            if (before[f.Name] == now) continue;
            // The "fields" object is made at the first changed field if the file has none, so an
            // operation that changes nothing adds no empty object.
            var fields = root["fields"] as JsonObject ?? (JsonObject)(root["fields"] = new JsonObject());
            fields[f.Name] = writer.Write(f.GetValue(asset), f.FieldType);
            changes.Add($"{file}: field '{f.Name}' = {fields[f.Name]?.ToJsonString() ?? "null"}");
        }
        return changes;
    }

    // ---- shared helpers

    private static Dictionary<string, string> Snapshot(object target, ContentWriter compare)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in SavedFields.Of(target.GetType()))
            d[f.Name] = compare.Write(f.GetValue(target), f.FieldType)?.ToJsonString() ?? "null";
        return d;
    }

    /// <summary>Only for telling whether a value changed: names the referenced object exactly, writes nothing.</summary>
    private static JsonNode CompareReference(EngineObject o, Type _) => new JsonObject { ["instance"] = o.InstanceId };

    /// <summary>
    /// Finds the method by name on the target's type or a base type and calls it. Every failure
    /// comes out as an InvalidOperationException.
    /// </summary>
    private static void Invoke(object target, string operation)
    {
        MethodInfo? m = null;
        // Reflection on a derived type does not return the private methods of its base types, so
        // each level is searched by itself, the most derived first. Type.EmptyTypes picks the
        // overload without parameters.
        for (var t = target.GetType(); t is not null && m is null; t = t.BaseType)
            m = t.GetMethod(operation, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        if (m is null) throw new InvalidOperationException($"{target.GetType().Name} has no parameterless operation '{operation}'");
        // Calling an iterator method just creates the enumerator and runs none of its body, so the
        // run would appear to succeed with no changes. It is refused instead.
        if (typeof(System.Collections.IEnumerator).IsAssignableFrom(m.ReturnType))
            throw new InvalidOperationException($"'{operation}' is a timed routine; the authoring command runs plain operations only");
        // Reflection wraps what the operation throws, so the inner exception supplies the message
        // and is kept as the cause.
        try { m.Invoke(target, null); }
        catch (TargetInvocationException e) { throw new InvalidOperationException($"'{operation}' threw: {e.InnerException?.Message}", e.InnerException); }
    }

    /// <summary>Sprites, data assets and prefab templates: what any file may refer to.</summary>
    private static JsonNode? OutsideReference(ContentLibrary library, EngineObject o)
    {
        switch (o)
        {
            case Sprite s:
                // A rectangle equal to default and a value of 100 are left out, so a sprite with
                // both is written with its texture path alone.
                var sprite = new JsonObject { ["sprite"] = s.TexturePath };
                if (s.Rect != default) sprite["rect"] = new JsonArray(s.Rect.X, s.Rect.Y, s.Rect.Z, s.Rect.W);
                if (s.PixelsPerUnit != 100f) sprite["pixelsPerUnit"] = s.PixelsPerUnit;
                return sprite;
            case DataAsset a:
                if (a.ResourcePath.Length == 0) throw new InvalidOperationException($"Data asset '{a.Name}' was made in code and has no resource path to refer to");
                return new JsonObject { ["asset"] = a.ResourcePath };
        }
        // A component is located through its game object, so both kinds of reference take the same
        // path from here on.
        var go = o is Component component ? component.GameObject : o as GameObject;
        if (go == null) return null;
        var root = go.Transform.Root.GameObject;
        // The library is asked about the topmost object, since a reference may point at a child
        // deep inside the template. No prefab path means the object belongs to no known template.
        var prefab = library.PrefabPathOf(root);
        if (prefab is null) return null;
        var r = new JsonObject { ["prefab"] = prefab };
        if (!ReferenceEquals(go, root)) r["path"] = PathFrom(root.Transform, go.Transform);
        // A Transform is written like a reference to its object, without a component name.
        if (o is Component c && c is not Transform) AddComponent(r, c);
        return r;
    }

    /// <summary>
    /// Joins the names below the root, leaving the root out: for Root/Arm/Hand the loop collects
    /// Hand, Arm and the reversed result is "Arm/Hand". The root itself gives an empty string.
    /// </summary>
    private static string PathFrom(Transform root, Transform t)
    {
        var names = new List<string>();
        for (var x = t; x != null && !ReferenceEquals(x, root); x = x.Parent) names.Add(x.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>
    /// The index is written when it is above 0, so the first match needs the type name alone.
    /// </summary>
    private static void AddComponent(JsonObject r, Component c)
    {
        r["component"] = TypeName(c.GetType());
        int index = IndexAmongType(c);
        if (index > 0) r["index"] = index;
    }

    /// <summary>
    /// Counts the components before this one that are of its type or derived from it. With
    /// components A, B, A, B the second B gets 1: the first B is counted, the As are not.
    /// </summary>
    private static int IndexAmongType(Component c)
    {
        var go = c.GameObject;
        var type = c.GetType();
        int index = 0;
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var other = go.ComponentAtIndex(i);
            if (ReferenceEquals(other, c)) return index;
            if (type.IsInstanceOfType(other)) index++;
        }
        return index;
    }

    /// <summary>The short name when it resolves back to the type, else the full name.</summary>
    private static string TypeName(Type type)
        => ContentTypes.Resolve(type.Name, typeof(Component), out _) == type ? type.Name : type.FullName!.Replace('+', '.');

    /// <summary>One run on a scene or prefab file.</summary>
    private sealed class ObjectRun
    {
        private readonly ContentLibrary _library;
        private readonly World _world;
        private readonly string _file;
        private readonly JsonNode _root;
        /// <summary>
        /// Filled by DocumentReader while it builds the objects. It ties each object and component
        /// to its place in the JSON tree, so it must be filled before anything is compared or
        /// written.
        /// </summary>
        private readonly ContentMap _map = new();
        private readonly Scene _scene = new("Authoring", -1);

        public ObjectRun(ContentLibrary library, World world, string file, JsonNode root)
        {
            _library = library;
            _world = world;
            _file = file;
            _root = root;
        }

        /// <summary>
        /// The object's own values, apart from component fields, that are compared across the call.
        /// Components is a count used to detect additions and removals; it is not written to the
        /// file.
        /// </summary>
        private readonly record struct Pose(System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation, System.Numerics.Vector3 Scale, bool Active, string Name, string Tag, int Layer, int Components);

        /// <summary>
        /// Loads the objects, records their values, calls the operation, then compares. A throw in
        /// the comparison may leave the tree partly edited, which does no harm because the caller
        /// writes the tree after a normal return.
        /// </summary>
        public List<string> Run(string objectPath, string componentType, string operation)
        {
            if (_file.EndsWith(ContentLibrary.SceneSuffix, StringComparison.Ordinal)) DocumentReader.ReadScene(_library, _world, _scene, _file, _map);
            else DocumentReader.ReadPrefabInto(_library, _world, _scene, _file, _map);

            var target = FindObject(objectPath);
            if (target == null) throw new InvalidOperationException($"{_file} has no object '{objectPath}'");
            var type = ContentTypes.Resolve(componentType, typeof(Component), out var problem) ?? throw new InvalidOperationException(problem);
            var component = target.GetComponent(type);
            if (component == null) throw new InvalidOperationException($"Object '{objectPath}' has no {type.Name} component");

            var compare = new ContentWriter(CompareReference);
            // Keyed by reference, so a lookup still finds the same object after the operation has
            // renamed or destroyed it.
            var poses = new Dictionary<GameObject, Pose>(ReferenceEqualityComparer.Instance);
            foreach (var r in _map.Objects) poses[r.Object] = PoseOf(r.Object);
            var fields = new Dictionary<Component, (bool Enabled, Dictionary<string, string> Values)>(ReferenceEqualityComparer.Instance);
            // Every mapped object is recorded, not just the target, because an operation may
            // change other objects of the file. This has to be complete before Invoke.
            foreach (var c in AllComponents()) fields[c] = (c.Enabled, Snapshot(c, compare));

            Invoke(component, operation);

            var changes = new List<string>();
            var writer = new ContentWriter(Reference);
            foreach (var rec in _map.Objects)
            {
                var go = rec.Object;
                // A destroyed object is still a non-null reference, so its truth value is tested.
                // This comes before its pose is read.
                if (!go) throw new InvalidOperationException($"'{operation}' destroyed '{rec.PathInInstance ?? go.Name}'; the authoring command writes changed values only");
                var was = poses[go];
                var now = PoseOf(go);
                if (now.Components != was.Components) throw new InvalidOperationException($"'{operation}' added or removed components of '{go.Name}'; the authoring command writes changed values only");
                var t = go.Transform;
                if (now.Position != was.Position) Set(rec, "position", writer.Write(t.LocalPosition, typeof(System.Numerics.Vector3)), changes);
                if (now.Rotation != was.Rotation) Set(rec, "rotation", writer.Write(t.LocalRotation, typeof(System.Numerics.Quaternion)), changes);
                if (now.Scale != was.Scale) Set(rec, "scale", writer.Write(t.LocalScale, typeof(System.Numerics.Vector3)), changes);
                if (now.Active != was.Active) Set(rec, "active", go.ActiveSelf, changes);
                if (now.Tag != was.Tag) Set(rec, "tag", go.Tag, changes);
                // A layer is written by name when it has one, else by its number.
                if (now.Layer != was.Layer) Set(rec, "layer", Layers.LayerToName(go.Layer) is { Length: > 0 } ln ? JsonValue.Create(ln) : JsonValue.Create(go.Layer), changes);
                if (now.Name != was.Name) Set(rec, "name", go.Name, changes);
            }
            // The loop above has shown that the mapped objects still exist, so a different total
            // here points to objects the file has no entry for.
            if (CountObjects() != _map.Objects.Count) throw new InvalidOperationException($"'{operation}' added objects; the authoring command writes changed values only");

            foreach (var (c, (enabled, values)) in fields)
            {
                if (c.Enabled != enabled) ComponentNode(c, "enabled")["enabled"] = c.Enabled;
                foreach (var f in SavedFields.Of(c.GetType()))
                {
                    var now = compare.Write(f.GetValue(c), f.FieldType)?.ToJsonString() ?? "null";
                    if (values[f.Name] == now) continue;
                    // Asked for after the comparison because it may create an override in the
                    // tree; an unchanged component must not gain one.
                    var node = ComponentNode(c, "fields");
                    var fieldsNode = node["fields"] as JsonObject ?? (JsonObject)(node["fields"] = new JsonObject());
                    fieldsNode[f.Name] = writer.Write(f.GetValue(c), f.FieldType);
                    changes.Add($"{_file}: object '{Describe(c.GameObject)}', component '{TypeName(c.GetType())}', field '{f.Name}' = {fieldsNode[f.Name]?.ToJsonString() ?? "null"}");
                }
            }
            return changes;
        }

        /// <summary>
        /// "Level/Door/Handle" is split into "Level" and "Door/Handle": the first part is matched
        /// against root names, the rest is searched below that root. If the rest is not found, the
        /// search goes on, so a later root with the same name can still match.
        /// </summary>
        private GameObject? FindObject(string path)
        {
            var parts = path.Split('/', 2);
            foreach (var r in _scene.Roots)
            {
                if (r.Name != parts[0]) continue;
                if (parts.Length == 1) return r;
                var t = r.Transform.Find(parts[1]);
                if (t != null) return t.GameObject;
            }
            return null;
        }

        /// <summary>
        /// Lazy: it reads the component lists as it is enumerated, so the caller must go through it
        /// before the operation runs. Slot 0 is skipped here as in CheckRules.
        /// </summary>
        private IEnumerable<Component> AllComponents()
        {
            foreach (var rec in _map.Objects)
                for (int i = 1; i < rec.Object.ComponentCount; i++) yield return rec.Object.ComponentAtIndex(i);
        }

        /// <summary>
        /// Walks the live hierarchy from the scene's roots, not the map, since an added object
        /// would be missing from the map.
        /// </summary>
        private int CountObjects()
        {
            int n = 0;
            void Count(Transform t) { n++; for (int i = 0; i < t.ChildCount; i++) Count(t.GetChild(i)); }
            foreach (var r in _scene.Roots) Count(r.Transform);
            return n;
        }

        private static Pose PoseOf(GameObject go)
        {
            var t = go.Transform;
            return new Pose(t.LocalPosition, t.LocalRotation, t.LocalScale, go.ActiveSelf, go.Name, go.Tag, go.Layer, go.ComponentCount);
        }

        private string Describe(GameObject go)
        {
            var names = new List<string>();
            for (var t = go.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
            names.Reverse();
            return string.Join('/', names);
        }

        /// <summary>An object property: on the object's entry, or (inside a prefab instance) on an override of the instance.</summary>
        private void Set(ContentMap.ObjectRecord rec, string key, JsonNode? value, List<string> changes)
        {
            // A null path marks an object with an entry of its own, an empty one the root of a
            // prefab instance; both keep these properties on the entry. A deeper path such as
            // "Arm/Hand" needs an override.
            JsonObject node = rec.PathInInstance is null or "" ? Entry(rec.Entry) : Override(rec, null);
            node[key] = value;
            changes.Add($"{_file}: object '{Describe(rec.Object)}': {key} = {value?.ToJsonString() ?? "null"}");
        }

        /// <summary>The node that holds the component's "fields" and "enabled": its entry, or an override of its prefab instance.</summary>
        private JsonObject ComponentNode(Component c, string what)
        {
            // A component listed in the file has its own entry. One that came with a prefab has
            // none and goes to an override, even on the instance's root, where the path is empty.
            if (_map.ComponentEntries.TryGetValue(c, out var pointer)) return Entry(pointer);
            var rec = _map.ByObject[c.GameObject];
            if (rec.PathInInstance is null) throw new InvalidOperationException($"Cannot place the {what} of {c.GetType().Name} on '{c.GameObject.Name}' in the file");
            return Override(rec, c);
        }

        private JsonObject Entry(ContentMap.Pointer pointer)
        {
            // Follows the pointer from the top of the tree: a number picks an array item, a string
            // a property. Added overrides go at the end of their array and ids are found by key,
            // so pointers stay valid during the edits. The tree and the objects come from separate
            // reads of the file, hence the error when a step leads nowhere.
            JsonNode node = _root;
            foreach (var step in pointer.Steps)
                node = (step is int i ? node[i] : node[(string)step]) ?? throw new InvalidOperationException($"{_file} changed while it was read");
            return node.AsObject();
        }

        /// <summary>The override of a prefab instance for an object (and component) in it, made if there is none.</summary>
        private JsonObject Override(ContentMap.ObjectRecord rec, Component? c)
        {
            var entry = Entry(rec.Entry);
            var overrides = entry["overrides"] as JsonArray ?? (JsonArray)(entry["overrides"] = new JsonArray());
            string path = rec.PathInInstance ?? "";
            // Worked out the same way as for a written reference, and 0 for an override of the
            // object itself.
            int index = c == null ? 0 : IndexAmongType(c);
            foreach (var node in overrides)
            {
                if (node is not JsonObject o) continue;
                // A missing path means the instance's root, and a missing index below means 0, so
                // short and spelled-out overrides both match.
                if (((string?)o["path"] ?? "") != path) continue;
                var compName = (string?)o["component"];
                // An override of the object must name no component; one of a component must name a
                // type that resolves to exactly this component's type, whether by short or full
                // name. Mixing the two would put fields on the wrong node.
                if (c == null ? compName is not null : compName is null || ContentTypes.Resolve(compName, typeof(Component), out _) != c.GetType()) continue;
                if (((int?)o["index"] ?? 0) != index) continue;
                return o;
            }
            var made = new JsonObject();
            if (path.Length > 0) made["path"] = path;
            if (c != null)
            {
                made["component"] = TypeName(c.GetType());
                if (index > 0) made["index"] = index;
            }
            overrides.Add(made);
            return made;
        }

        /// <summary>
        /// Writes a reference as the id of the entry plus, inside a prefab instance, the path from
        /// its root. Objects the map does not know go to OutsideReference.
        /// </summary>
        private JsonNode Reference(EngineObject o, Type declared)
        {
            var go = o is Component component ? component.GameObject : o as GameObject;
            if (go != null && _map.ByObject.TryGetValue(go, out var rec))
            {
                var r = new JsonObject { ["ref"] = IdOf(_map.ByObject[rec.EntryObject]) };
                if (rec.PathInInstance is { Length: > 0 } p) r["path"] = p;
                // When the field's declared type leads GetComponent to this very component, naming
                // the object is enough. Otherwise the component must be told apart: by its own id
                // if it has one and lies outside an instance, else by type and index.
                if (o is Component c && !(typeof(Component).IsAssignableFrom(declared) && ReferenceEquals(go.GetComponent(declared), c)))
                {
                    if (_map.IdOf.TryGetValue(c, out var cid) && rec.PathInInstance is null) return new JsonObject { ["ref"] = cid };
                    AddComponent(r, c);
                }
                return r;
            }
            return OutsideReference(_library, o) ?? throw new InvalidOperationException($"'{o.Name}' is not part of {_file}, nor a prefab, asset or sprite: it cannot be referred to");
        }

        /// <summary>The id of an entry's object, given to it (and written on its entry) if it has none.</summary>
        private string IdOf(ContentMap.ObjectRecord entryRecord)
        {
            var go = entryRecord.Object;
            if (_map.IdOf.TryGetValue(go, out var id)) return id;
            // Ids of objects and components share one set of names, so a new id must differ from
            // both. If "Door" is taken it tries "Door 2", then "Door 3".
            var taken = new HashSet<string>(_map.IdOf.Values, StringComparer.Ordinal);
            id = go.Name;
            for (int n = 2; taken.Contains(id); n++) id = $"{go.Name} {n}";
            // Remembered in the map too, so a second reference to the object reuses this id.
            _map.IdOf[go] = id;
            // The id goes first in the entry, where a reader looks for it.
            Entry(entryRecord.Entry).Insert(0, "id", id);
            return id;
        }
    }
}
