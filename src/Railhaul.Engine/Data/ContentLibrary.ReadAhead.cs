using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Data;

public sealed partial class ContentLibrary
{
    // Files parsed ahead of their load, with the write time they had: a file saved since is read again.
    private readonly ConcurrentDictionary<string, (DateTime Written, JsonDocument Document)> _readAhead = new(StringComparer.Ordinal);
    // The prefab files among them, in the order they were read, for the templates built ahead (a queue: no garbage a frame).
    private readonly ConcurrentQueue<string> _prefabsAhead = new();
    // Read-aheads still running on workers.
    private int _readingAhead;

    /// <summary>
    /// Reads the scene <paramref name="sceneName"/> of the build list ahead of its load, on a worker thread: its file
    /// and the files of the prefabs it places that no one has read yet are parsed, and the component types they name
    /// are looked up and their code compiled, so that the load itself only builds objects. Touches no engine object,
    /// so the game plays on meanwhile; a file that does not read is left for the load to report. Done when the task is.
    /// </summary>
    public Task ReadAhead(string sceneName)
    {
        var file = SceneFile(sceneName);
        if (file is null) return Task.CompletedTask;
        Interlocked.Increment(ref _readingAhead);
        return Task.Run(() =>
        {
            try { ReadAheadFrom(file); }
            // Only a head start: the load reads whatever is missing on the main thread and reports any fault itself.
            catch (Exception) { }
            finally { Interlocked.Decrement(ref _readingAhead); }
        });
    }

    /// <summary>
    /// Builds the templates of up to <paramref name="max"/> prefabs read ahead and not built yet (with the prefabs they
    /// place), so that the level's load only clones them. Meant for the main thread, a few a frame while the level
    /// before plays: templates are engine objects, though of the template world, which never runs. A prefab that does
    /// not build is left for the load to report. Returns how many it built.
    /// </summary>
    public int BuildAhead(int max)
    {
        int built = 0;
        while (built < max && _prefabsAhead.TryDequeue(out var file))
        {
            var key = file[..^PrefabSuffix.Length];
            bool loaded;
            lock (_lock) loaded = _prefabs.ContainsKey(key);
            if (!loaded)
            {
                try { LoadPrefab(key); }
                catch (DataLoadException) { }
                built++;
            }
            // Built now or before: what is left of its read-ahead will not be asked for.
            if (_readAhead.TryRemove(file, out var stale)) stale.Document.Dispose();
        }
        return built;
    }

    /// <summary>No read-ahead is running and every template read ahead is built: the next load has nothing left to wait for ahead.</summary>
    public bool IsAheadDone => Volatile.Read(ref _readingAhead) == 0 && _prefabsAhead.IsEmpty;

    /// <summary>How many parsed files wait for their load.</summary>
    public int ReadAheadCount => _readAhead.Count;

    /// <summary>The parsed document of <paramref name="file"/> read ahead, if it is still what the file holds; it is the caller's from now on.</summary>
    internal JsonDocument? TakeReadAhead(string file)
    {
        if (!_readAhead.TryRemove(file, out var entry)) return null;
        DateTime written;
        try { written = File.GetLastWriteTimeUtc(FullPath(file)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { written = default; }
        if (written == entry.Written) return entry.Document;
        entry.Document.Dispose();
        return null;
    }

    /// <summary>Forgets everything read ahead (content changed on disk).</summary>
    internal void DropReadAhead()
    {
        foreach (var file in _readAhead.Keys)
            if (_readAhead.TryRemove(file, out var entry)) entry.Document.Dispose();
        _prefabsAhead.Clear();
    }

    private void ReadAheadFrom(string sceneFile)
    {
        var pending = new Stack<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { sceneFile };
        var typeNames = new HashSet<string>(StringComparer.Ordinal);
        pending.Push(sceneFile);
        while (pending.Count > 0)
        {
            var file = pending.Pop();
            if (_readAhead.ContainsKey(file)) continue;
            JsonDocument doc;
            DateTime written;
            try
            {
                var full = FullPath(file);
                written = File.GetLastWriteTimeUtc(full);
                doc = JsonDocument.Parse(File.ReadAllText(full), JsonOptions);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                continue;
            }
            // Walked before it is handed over: once in the cache, the load may take it and dispose of it.
            var prefabs = new List<string>();
            Collect(doc.RootElement, prefabs, typeNames);
            if (!_readAhead.TryAdd(file, (written, doc))) doc.Dispose();
            else if (file.EndsWith(PrefabSuffix, StringComparison.Ordinal)) _prefabsAhead.Enqueue(file);
            foreach (var prefab in prefabs)
            {
                string key;
                try { key = PrefabKey(prefab); }
                catch (DataLoadException) { continue; }
                var prefabFile = key + PrefabSuffix;
                bool loaded;
                lock (_lock) loaded = _prefabs.ContainsKey(key);
                if (!loaded && seen.Add(prefabFile) && File.Exists(FullPath(prefabFile))) pending.Push(prefabFile);
            }
        }
        foreach (var name in typeNames) Warm(ContentTypes.Resolve(name, typeof(Component), out _));
    }

    /// <summary>The prefab paths and component type names anywhere in a document.</summary>
    private static void Collect(JsonElement el, List<string> prefabs, HashSet<string> typeNames)
    {
        switch (el.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in el.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.String)
                    {
                        if (p.Name == "prefab") prefabs.Add(p.Value.GetString()!);
                        else if (p.Name is "type" or "component") typeNames.Add(p.Value.GetString()!);
                    }
                    else Collect(p.Value, prefabs, typeNames);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in el.EnumerateArray()) Collect(item, prefabs, typeNames);
                break;
        }
    }

    /// <summary>
    /// What a component type's first use would do on the loading frame, done here instead: its scene-data fields and
    /// callbacks are found, the copier that clones its fields is made, and the code of its own methods and those of its base classes is compiled.
    /// </summary>
    private static void Warm(Type? type)
    {
        if (type is null) return;
        SavedFields.Of(type);
        ComponentTypeInfo.Of(type);
        ObjectCloner.PrepareCopier(type);
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType) PrepareDeclared(t);
    }

    /// <summary>Compiles the methods a type declares, and those of its nested types: the lambdas, closures and routines its code makes.</summary>
    private static void PrepareDeclared(Type t)
    {
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var m in t.GetMethods(Declared)) Prepare(m);
        foreach (var c in t.GetConstructors(Declared))
            if (!c.IsStatic) Prepare(c);
        foreach (var nested in t.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
            if (!nested.ContainsGenericParameters) PrepareDeclared(nested);
    }

    /// <summary>
    /// Compiles, on a worker thread, the code of every component type in <paramref name="world"/>'s loaded scenes (the
    /// keep-alive one too) as the read-ahead does a level's: the persistent scene's components run code of their own
    /// when a level loads (the garage spawning the chosen vehicle, the level's counters reset), for the first time on
    /// the first switch otherwise. The types are gathered on the calling thread; the worker touches no engine object.
    /// </summary>
    public static Task WarmLoadedComponents(World world)
    {
        var types = new HashSet<Type>();
        var scenes = world.Scenes;
        for (int i = 0; i < scenes.SceneCount; i++) CollectTypes(scenes.GetSceneAt(i).Roots, types);
        CollectTypes(scenes.KeepAliveScene.Roots, types);
        return Task.Run(() =>
        {
            foreach (var type in types)
            {
                try { Warm(type); }
                catch (Exception) { }
            }
        });
    }

    private static void CollectTypes(List<GameObject> roots, HashSet<Type> into)
    {
        var pending = new Stack<Transform>();
        foreach (var root in roots) pending.Push(root.Transform);
        while (pending.Count > 0)
        {
            var t = pending.Pop();
            var go = t.GameObject;
            for (int i = 1; i < go.ComponentCount; i++) into.Add(go.ComponentAtIndex(i).GetType());
            for (int i = 0; i < t.ChildCount; i++) pending.Push(t.GetChild(i));
        }
    }

    private static void Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || m.DeclaringType is { ContainsGenericParameters: true }) return;
        try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
        // Some methods cannot be compiled ahead (runtime-provided bodies); their first call compiles them as before.
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException) { }
    }
}
