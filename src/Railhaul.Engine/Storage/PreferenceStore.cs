using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Railhaul.Engine.Diagnostics;

namespace Railhaul.Engine.Storage;

/// <summary>
/// Int, float and text values by key, kept in one JSON file. Every write is on disk when the call returns:
/// the whole store is written to a temporary file, flushed, and renamed over the old one, so a crash leaves
/// either the old or the new store, never a torn one. An unreadable file is moved aside and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    private enum Kind { Int, Float, Text }

    private readonly Dictionary<string, (Kind Kind, long I, double F, string? S)> _values = new(StringComparer.Ordinal);
    private readonly string? _path;

    private PreferenceStore(string? path) => _path = path;

    /// <summary>A store that lives only in memory (tests, tools).</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>Opens (or creates) the store file at <paramref name="path"/>.</summary>
    public static PreferenceStore Open(string path)
    {
        var store = new PreferenceStore(Path.GetFullPath(path));
        store.Load();
        return store;
    }

    public string? FilePath => _path;

    /// <summary>Where an unreadable store was moved on open, if it was.</summary>
    public string? RecoveredFrom { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
        => _values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? (int)v.I : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => _values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? (float)v.F : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => _values.TryGetValue(key, out var v) && v.Kind == Kind.Text ? v.S! : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, (Kind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Set(key, (Kind.Float, 0, value, null));

    public void SetString(string key, string value) => Set(key, (Kind.Text, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    private void Set(string key, (Kind, long, double, string?) value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        Save();
    }

    private void Load()
    {
        if (_path is null || !File.Exists(_path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject
                ?? throw new JsonException("the file does not hold a JSON object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject entry) throw new JsonException($"entry '{key}' is not an object");
                string type = (string?)entry["type"] ?? throw new JsonException($"entry '{key}' has no type");
                var val = entry["value"] ?? throw new JsonException($"entry '{key}' has no value");
                _values[key] = type switch
                {
                    "int" => (Kind.Int, (long)val, 0, null),
                    "float" => (Kind.Float, 0, ReadFloat(val), null),
                    "string" => (Kind.Text, 0, 0, (string?)val ?? ""),
                    _ => throw new JsonException($"entry '{key}' has unknown type '{type}'"),
                };
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever makes the file unreadable (bad JSON, a duplicate key, a wrong value kind), it is kept for a person to look at.
            _values.Clear();
            var aside = FreeAsideName(_path);
            try
            {
                File.Move(_path, aside, overwrite: false);
                RecoveredFrom = aside;
            }
            catch (IOException) { }
            Log.Warning($"Preference store '{_path}' was unreadable ({e.Message}); moved aside to '{aside}', starting with defaults");
        }
    }

    private static double ReadFloat(JsonNode val)
    {
        if (val is JsonValue v && v.TryGetValue(out string? text))
            return double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        return (double)val;
    }

    /// <summary>A name beside the store that no earlier recovery has taken.</summary>
    private static string FreeAsideName(string path)
    {
        var stem = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}";
        var name = stem;
        for (int i = 2; File.Exists(name); i++) name = $"{stem}-{i}";
        return name;
    }

    private void Save()
    {
        if (_path is null) return;
        var root = new JsonObject();
        foreach (var (key, v) in _values)
        {
            root[key] = v.Kind switch
            {
                Kind.Int => new JsonObject { ["type"] = "int", ["value"] = v.I },
                // JSON has no NaN or infinity: those are written as their invariant text.
                Kind.Float => new JsonObject { ["type"] = "float", ["value"] = double.IsFinite(v.F) ? JsonValue.Create(v.F) : JsonValue.Create(v.F.ToString(CultureInfo.InvariantCulture)) },
                _ => new JsonObject { ["type"] = "string", ["value"] = v.S },
            };
        }
        AtomicFile.WriteAllText(_path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }
}
