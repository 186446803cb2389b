using System.Numerics;
using System.Text.Json;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.Scenes;

namespace Railhaul.Engine.Data;

/// <summary>
/// One content folder: its build list (<c>build.json</c>), its layer names (<c>layers.json</c>), and the process-wide caches of what was loaded from it.
/// A data asset, sprite or prefab is read once and the same instance is handed out for the whole process, to every
/// world. Prefab templates live in a world of their own that never runs; scenes get clones of them.
/// A load that fails leaves nothing behind: every asset and prefab first created during it is dropped again.
/// </summary>
public sealed partial class ContentLibrary
{
    public const string BuildFileName = "build.json";
    public const string ResourcesFolder = "Resources";
    public const string AssetSuffix = ".asset.json";
    public const string PrefabSuffix = ".prefab.json";
    public const string SceneSuffix = ".scene.json";
    private static readonly string[] s_imageExtensions = { ".png", ".jpg", ".jpeg", ".bmp", ".tga" };

    private static readonly Dictionary<string, ContentLibrary> s_open = new(StringComparer.Ordinal);

    internal static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly object _lock = new();
    private readonly List<string> _sceneNames = new();
    private readonly Dictionary<string, string> _sceneFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DataAsset> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly List<string> _spriteImages = new();
    private readonly HashSet<string> _spriteImageSet = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> _prefabs = new(StringComparer.Ordinal);
    private readonly Dictionary<GameObject, string> _prefabPaths = new(ReferenceEqualityComparer.Instance);
    // The prefabs being read, outermost first, and for each the deepest nesting found inside it so far.
    private readonly List<string> _prefabChain = new();
    private readonly List<int> _chainDepths = new();
    private readonly Dictionary<string, int> _prefabDepths = new(StringComparer.Ordinal);
    private readonly List<string> _newAssets = new(), _newSprites = new(), _newPrefabs = new();
    private int _loadDepth;

    private ContentLibrary(string root)
    {
        Root = root;
        TemplateWorld = new World();
        TemplateScene = new Scene("Prefab templates", -1);
        SceneSource = new ContentSceneSource(this);
        ReadLayers();
        ReadBuildList();
    }

    /// <summary>The library of the content folder <paramref name="rootDirectory"/>; the same library for the whole process.</summary>
    public static ContentLibrary Open(string rootDirectory)
    {
        var full = Path.GetFullPath(rootDirectory).TrimEnd(Path.DirectorySeparatorChar);
        lock (s_open)
        {
            if (s_open.TryGetValue(full, out var lib)) return lib;
            if (!Directory.Exists(full)) throw new DirectoryNotFoundException($"Content folder '{full}' does not exist");
            lib = new ContentLibrary(full);
            s_open[full] = lib;
            return lib;
        }
    }

    /// <summary>Absolute path of the content folder.</summary>
    public string Root { get; }

    /// <summary>Scene names in build order, from <c>build.json</c> (empty when there is none).</summary>
    public IReadOnlyList<string> BuildList => _sceneNames;

    /// <summary>Builds scenes of the build list from their files.</summary>
    public ISceneSource SceneSource { get; }

    internal World TemplateWorld { get; }

    internal Scene TemplateScene { get; }

    /// <summary>Makes this the content of <paramref name="world"/>: its <see cref="Resources"/>, build list and scene source.</summary>
    public void Install(World world)
    {
        world.SetService(this);
        world.Scenes.SetBuildList(_sceneNames);
        world.Scenes.Source = SceneSource;
    }

    /// <summary>Content-relative file of a scene of the build list, or null.</summary>
    public string? SceneFile(string sceneName) => _sceneFiles.TryGetValue(sceneName, out var f) ? f : null;

    internal string FullPath(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));

    // ---- data assets

    /// <summary>The data asset at <paramref name="resourcePath"/> (file <c>Resources/PATH.asset.json</c>), null if there is none.
    /// Throws <see cref="DataLoadException"/> when the file is bad.</summary>
    public DataAsset? LoadAsset(string resourcePath)
    {
        var path = ContentPath.Normalize(resourcePath, out var problem)
            ?? throw new DataLoadException(ResourcesFolder, null, null, null, $"bad resource path: {problem}");
        lock (_lock)
        {
            if (_assets.TryGetValue(path, out var cached)) return cached;
            var file = $"{ResourcesFolder}/{path}{AssetSuffix}";
            if (!File.Exists(FullPath(file))) return null;
            return Transaction(() => DocumentReader.ReadAsset(this, file, path));
        }
    }

    /// <summary>Called by the reader as soon as the asset exists, before its fields are read, so assets may refer to each other.</summary>
    internal void RegisterNewAsset(string path, DataAsset asset)
    {
        _assets[path] = asset;
        _newAssets.Add(path);
    }

    // ---- sprites

    /// <summary>How many distinct sprite images have been made so far; grows as content asks for sprites.</summary>
    public int SpriteImageCount { get { lock (_lock) return _spriteImages.Count; } }

    /// <summary>Texture path of the <paramref name="index"/>-th sprite image made, in the order they were made.</summary>
    public string SpriteImageAt(int index) { lock (_lock) return _spriteImages[index]; }

    /// <summary>A sprite of the image at the content-relative <paramref name="contentPath"/> (with its extension), null if there is no such file.</summary>
    public Sprite? LoadSprite(string contentPath, Vector4 rect = default, float pixelsPerUnit = 100f)
    {
        var path = ContentPath.Normalize(contentPath, out var problem)
            ?? throw new DataLoadException(contentPath, null, null, null, $"bad sprite path: {problem}");
        var key = rect == default && pixelsPerUnit == 100f ? path : $"{path}|{rect}|{pixelsPerUnit}";
        lock (_lock)
        {
            if (_sprites.TryGetValue(key, out var cached)) return cached;
            if (!File.Exists(FullPath(path))) return null;
            var sprite = new Sprite { TexturePath = path, Rect = rect, PixelsPerUnit = pixelsPerUnit, Name = Path.GetFileNameWithoutExtension(path) };
            _sprites[key] = sprite;
            // A renderer uploads images as they appear (see SpriteImageAt), not on their first draw.
            if (_spriteImageSet.Add(path)) _spriteImages.Add(path);
            if (_loadDepth > 0) _newSprites.Add(key);
            return sprite;
        }
    }

    private Sprite? LoadResourceSprite(string resourcePath)
    {
        foreach (var ext in s_imageExtensions)
        {
            var file = $"{ResourcesFolder}/{resourcePath}{ext}";
            if (File.Exists(FullPath(file))) return LoadSprite(file);
        }
        return null;
    }

    // ---- prefabs

    /// <summary>
    /// The template of the prefab at <paramref name="contentPath"/> ("prefabs/Cart", the suffix <c>.prefab.json</c> may be left out).
    /// Read once; clone it with <see cref="EngineObject.Instantiate(GameObject, Transform?, bool)"/>. Throws when there is no such file or it is bad.
    /// </summary>
    public GameObject LoadPrefab(string contentPath)
    {
        var path = PrefabKey(contentPath);
        lock (_lock)
        {
            var file = path + PrefabSuffix;
            if (NestingProblem(path) is { } nesting) throw new DataLoadException(file, null, null, null, nesting) { IsNesting = true };
            if (_prefabs.TryGetValue(path, out var cached))
            {
                NoteNesting(_prefabDepths.TryGetValue(path, out var cachedDepth) ? cachedDepth : 1);
                return cached;
            }
            if (!File.Exists(FullPath(file))) throw new DataLoadException(file, null, null, null, "no such prefab file");
            _prefabChain.Add(path);
            _chainDepths.Add(1);
            Volatile.Write(ref _prefabReader, Environment.CurrentManagedThreadId);
            Volatile.Write(ref _prefabsBeingRead, _prefabChain.Count);
            int depth = 1;
            try
            {
                var loaded = Transaction(() =>
                {
                    var template = DocumentReader.ReadPrefab(this, file);
                    _prefabs[path] = template;
                    _prefabPaths[template] = path;
                    _newPrefabs.Add(path);
                    return template;
                });
                depth = _chainDepths[^1];
                _prefabDepths[path] = depth;
                return loaded;
            }
            finally
            {
                _prefabChain.RemoveAt(_prefabChain.Count - 1);
                _chainDepths.RemoveAt(_chainDepths.Count - 1);
                Volatile.Write(ref _prefabsBeingRead, _prefabChain.Count);
                NoteNesting(depth);
            }
        }
    }

    /// <summary>Most prefabs nested in one another (a prefab's own instances, theirs, and so on); beyond it a chain is refused.</summary>
    public const int MaxPrefabNesting = 64;

    private string PrefabKey(string contentPath)
    {
        var path = ContentPath.Normalize(contentPath, out var problem)
            ?? throw new DataLoadException(contentPath, null, null, null, $"bad prefab path: {problem}");
        return path.EndsWith(PrefabSuffix, StringComparison.Ordinal) ? path[..^PrefabSuffix.Length] : path;
    }

    /// <summary>
    /// Why the prefab at <paramref name="contentPath"/> cannot be placed inside the prefabs being read now: it is one
    /// of them (a cycle), or the nesting would go deeper than <see cref="MaxPrefabNesting"/>. Null when it can.
    /// Checked before the prefab is read, so a cycle or a runaway chain stops at once instead of recursing on.
    /// </summary>
    internal string? NestingProblem(string contentPath)
    {
        var path = PrefabKey(contentPath);
        lock (_lock)
        {
            int at = _prefabChain.IndexOf(path);
            if (at >= 0) return $"prefabs nest in a cycle: {Chain(at, path)}";
            int below = _prefabDepths.TryGetValue(path, out var d) ? d : 1;
            if (_prefabChain.Count + below > MaxPrefabNesting)
                return $"prefabs nest more than {MaxPrefabNesting} deep: {Chain(0, path)}{(below > 1 ? $", which nests {below} deep itself" : "")}";
            return null;
        }
    }

    /// <summary>A prefab file is being read now (the reader asking is inside a prefab).</summary>
    // Asked for every prefab instance a load places: read without the lock. The chain changes only under the lock,
    // on the thread that reads; another thread asking would have waited for that read to end, so it sees none.
    internal bool IsReadingPrefabs => Volatile.Read(ref _prefabsBeingRead) > 0 && Volatile.Read(ref _prefabReader) == Environment.CurrentManagedThreadId;

    private int _prefabsBeingRead, _prefabReader;

    /// <summary>The prefab being read holds one nesting <paramref name="depth"/> deep.</summary>
    private void NoteNesting(int depth)
    {
        if (_chainDepths.Count > 0) _chainDepths[^1] = Math.Max(_chainDepths[^1], depth + 1);
    }

    /// <summary>The chain from its <paramref name="from"/>-th prefab to <paramref name="next"/>, shortened in the middle when long.</summary>
    private string Chain(int from, string next)
    {
        var links = _prefabChain.Skip(from).Append(next).ToList();
        const int Ends = 4;
        if (links.Count > 2 * Ends + 1)
            links = links.Take(Ends).Append($"... {links.Count - 2 * Ends} more ...").Concat(links.TakeLast(Ends)).ToList();
        return string.Join(" > ", links);
    }

    /// <summary>The content path a prefab template was loaded from, or null for objects that are not templates.</summary>
    internal string? PrefabPathOf(GameObject template)
    {
        lock (_lock) return _prefabPaths.TryGetValue(template, out var p) ? p : null;
    }

    private GameObject? LoadResourcePrefab(string resourcePath)
    {
        var file = $"{ResourcesFolder}/{resourcePath}";
        return File.Exists(FullPath(file + PrefabSuffix)) ? LoadPrefab(file) : null;
    }

    // ---- resource look-ups

    /// <summary>
    /// The resource at <paramref name="resourcePath"/> that is a <paramref name="type"/>: a data asset, a prefab
    /// (type GameObject or a component on its root) or a sprite. Null when there is none of that type.
    /// </summary>
    public EngineObject? LoadResource(string resourcePath, Type type)
    {
        var path = ContentPath.Normalize(resourcePath, out var problem)
            ?? throw new DataLoadException(ResourcesFolder, null, null, null, $"bad resource path: {problem}");
        if (type == typeof(Sprite)) return LoadResourceSprite(path);
        if (type == typeof(GameObject)) return LoadResourcePrefab(path);
        if (typeof(Component).IsAssignableFrom(type))
        {
            var prefab = LoadResourcePrefab(path);
            return prefab != null ? prefab.GetComponent(type) : null;
        }
        if (typeof(DataAsset).IsAssignableFrom(type))
        {
            var asset = LoadAsset(path);
            return asset != null && type.IsInstanceOfType(asset) ? asset : null;
        }
        if (type.IsAssignableFrom(typeof(DataAsset)))
        {
            EngineObject? any = LoadAsset(path);
            if (any == null) any = LoadResourcePrefab(path);
            if (any == null) any = LoadResourceSprite(path);
            return any;
        }
        return null;
    }

    /// <summary>Every resource of <paramref name="type"/> in the folder <paramref name="folder"/> and below, ordered by path.</summary>
    public List<EngineObject> LoadAllResources(string folder, Type type)
    {
        var result = new List<EngineObject>();
        var path = folder.Trim('/', '\\').Length == 0 ? "" : ContentPath.Normalize(folder, out var problem)
            ?? throw new DataLoadException(ResourcesFolder, null, null, null, $"bad resource folder: {problem}");
        var dir = FullPath(path.Length == 0 ? ResourcesFolder : $"{ResourcesFolder}/{path}");
        if (!Directory.Exists(dir)) return result;
        var resRoot = FullPath(ResourcesFolder);
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(resRoot, f).Replace('\\', '/');
            if (rel.EndsWith(AssetSuffix, StringComparison.Ordinal)) names.Add(rel[..^AssetSuffix.Length]);
            else if (rel.EndsWith(PrefabSuffix, StringComparison.Ordinal)) names.Add(rel[..^PrefabSuffix.Length]);
            else if (s_imageExtensions.Contains(Path.GetExtension(rel).ToLowerInvariant())) names.Add(rel[..^Path.GetExtension(rel).Length]);
        }
        foreach (var name in names)
        {
            var found = LoadResource(name, type);
            if (found != null && !result.Contains(found)) result.Add(found);
        }
        return result;
    }

    // ---- all-or-nothing loading

    private T Transaction<T>(Func<T> load)
    {
        _loadDepth++;
        bool ok = false;
        try
        {
            var result = load();
            ok = true;
            return result;
        }
        finally
        {
            _loadDepth--;
            if (_loadDepth == 0)
            {
                if (!ok) Rollback();
                _newAssets.Clear();
                _newSprites.Clear();
                _newPrefabs.Clear();
            }
        }
    }

    private void Rollback()
    {
        foreach (var p in _newAssets)
            if (_assets.Remove(p, out var a)) a.IsDestroyed = true;
        foreach (var k in _newSprites) _sprites.Remove(k);
        foreach (var p in _newPrefabs)
            if (_prefabs.Remove(p, out var t))
            {
                _prefabPaths.Remove(t);
                _prefabDepths.Remove(p);
                TemplateWorld.Lifecycle.DiscardUnactivated(t);
            }
    }

    // ---- build list

    /// <summary>The list <paramref name="key"/> of the folder's optional settings file <paramref name="file"/>, or null without the file.</summary>
    private JsonDocument? ReadSettingsFile(string file, string key, string expected, out JsonElement list)
    {
        list = default;
        var full = FullPath(file);
        if (!File.Exists(full)) return null;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllText(full), JsonOptions); }
        catch (JsonException e) { throw new DataLoadException(file, null, null, null, $"not valid JSON: {e.Message}"); }
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(key, out list) || list.ValueKind != JsonValueKind.Array)
        {
            doc.Dispose();
            throw new DataLoadException(file, null, null, null, expected);
        }
        return doc;
    }

    private void ReadBuildList()
    {
        var doc = ReadSettingsFile(BuildFileName, "scenes", "expected an object with a list \"scenes\"", out var scenes);
        if (doc is null) return;
        using (doc)
        {
            int i = 0;
            foreach (var entry in scenes.EnumerateArray())
            {
                string field = $"scenes[{i++}]";
                string? name, file;
                if (entry.ValueKind == JsonValueKind.String)
                {
                    name = entry.GetString();
                    file = null;
                }
                else if (entry.ValueKind == JsonValueKind.Object)
                {
                    name = entry.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
                    file = entry.TryGetProperty("file", out var f) && f.ValueKind == JsonValueKind.String ? f.GetString() : null;
                }
                else throw new DataLoadException(BuildFileName, null, null, field, "expected a scene name or {\"name\", \"file\"}");
                if (string.IsNullOrWhiteSpace(name)) throw new DataLoadException(BuildFileName, null, null, field, "the scene has no name");
                if (_sceneFiles.ContainsKey(name)) throw new DataLoadException(BuildFileName, null, null, field, $"scene '{name}' is listed twice");
                if (file is null)
                {
                    if (name.IndexOfAny(new[] { '/', '\\', ':' }) >= 0 || name.StartsWith('.'))
                        throw new DataLoadException(BuildFileName, null, null, field, $"scene name '{name}' cannot be a file name: give its \"file\"");
                    file = $"scenes/{name}{SceneSuffix}";
                }
                file = ContentPath.Normalize(file, out var problem) ?? throw new DataLoadException(BuildFileName, null, null, field, problem!);
                if (!File.Exists(FullPath(file))) throw new DataLoadException(BuildFileName, null, null, field, $"scene file '{file}' does not exist");
                _sceneNames.Add(name);
                _sceneFiles[name] = file;
            }
        }
    }
}
