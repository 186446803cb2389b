using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Railhaul.Engine.Diagnostics;

namespace Railhaul.Engine.Storage;

/// <summary>
/// Int, float and text values by key, kept in one JSON file. Reads see every write at once; the writes reach the disk
/// together at the next <see cref="Flush"/>, which the engine host calls at the end of every frame and when it shuts
/// down, so what one frame changed (a level's payout and its progress) is stored whole or not at all. A flush writes
/// the whole store to a temporary file, flushes it, and renames it over the old one, so a crash leaves either the old
/// or the new store, never a torn one. An unreadable file is moved aside and the store starts empty.
/// When the file cannot be written (a read-only data folder, a folder where the file should be) the game goes on
/// with what it holds: <see cref="SaveProblem"/> says why, it is logged once, and every later change tries again.
/// </summary>
public sealed class PreferenceStore
{
    private enum Kind { Int, Float, Text }

    private readonly Dictionary<string, (Kind Kind, long I, double F, string? S)> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    // Changes not yet on disk, and whether one came since the last failed write (a failed write is not retried
    // every frame, only when there is something new to store).
    private bool _dirty;
    private bool _changedSinceFailure;
    // Why an unreadable file could not be moved aside: while set, the file is kept as it is and not written over.
    private string? _unreadableKept;
    private bool _problemReported;

    private PreferenceStore(string? path) => _path = path;

    /// <summary>A store that lives only in memory (tests, tools).</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>Opens (or creates) the store file at <paramref name="path"/>.</summary>
    public static PreferenceStore Open(string path)
    {
        var store = new PreferenceStore(Path.GetFullPath(path));
        // Left by a process killed mid-write; nothing will ever rename them.
        AtomicFile.RemoveStaleTemporaries(store._path!);
        store.Load();
        return store;
    }

    public string? FilePath => _path;

    /// <summary>Where an unreadable store was moved on open, if it was.</summary>
    public string? RecoveredFrom { get; private set; }

    /// <summary>Why progress cannot be saved now, for the player; null while saving works.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Changes are waiting for the next <see cref="Flush"/>.</summary>
    public bool HasUnsavedChanges => _dirty;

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
        if (_values.Remove(key)) MarkChanged();
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        MarkChanged();
    }

    private void Set(string key, (Kind, long, double, string?) value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        MarkChanged();
    }

    private void MarkChanged()
    {
        _dirty = true;
        _changedSinceFailure = true;
    }

    /// <summary>
    /// Writes the changes made since the last flush as one atomic replacement of the file. After a failed write
    /// it tries again only once something has changed, or when <paramref name="evenAfterFailure"/> (shutting down).
    /// Never throws for a file that cannot be written: <see cref="SaveProblem"/> tells why.
    /// </summary>
    public void Flush(bool evenAfterFailure = false)
    {
        if (!_dirty || _path is null) return;
        if (SaveProblem is not null && !_changedSinceFailure && !evenAfterFailure) return;
        _changedSinceFailure = false;
        try
        {
            if (_unreadableKept is not null) MoveUnreadableAside();
            Save();
            _dirty = false;
            if (SaveProblem is not null) Log.Info($"Progress is saved again to '{_path}'");
            SaveProblem = null;
            _problemReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportProblem(_unreadableKept is not null
                ? $"the unreadable preference file '{_path}' could not be moved aside ({_unreadableKept}), and it is not written over"
                : Directory.Exists(_path) ? $"'{_path}' is a folder, not a file"
                : e is UnauthorizedAccessException ? $"the data folder '{Path.GetDirectoryName(_path)}' is not writable ({e.Message})"
                : e.Message);
        }
    }

    private void ReportProblem(string why)
    {
        SaveProblem = $"Progress cannot be saved: {why}";
        if (_problemReported) return;
        // Once, and without a stack trace: it is the player's folder that is wrong, not the game.
        _problemReported = true;
        Log.Warning($"{SaveProblem}. The game goes on from where it is and keeps trying to save.");
    }

    private void MoveUnreadableAside()
    {
        var aside = FreeAsideName(_path!);
        try { File.Move(_path!, aside, overwrite: false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unreadableKept = e.Message;
            throw;
        }
        _unreadableKept = null;
        RecoveredFrom = aside;
        Log.Warning($"The unreadable preference store '{_path}' is moved aside to '{aside}' now");
    }

    private void Load()
    {
        if (_path is null) return;
        if (Directory.Exists(_path))
        {
            ReportProblem($"'{_path}' is a folder, not a file");
            return;
        }
        if (!File.Exists(_path)) return;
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
                    "int" => (Kind.Int, ReadInt(key, val), 0, null),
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
                Log.Warning($"Preference store '{_path}' was unreadable ({e.Message}); moved aside to '{aside}', starting with defaults");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                // A read-only folder: start all the same, and never write over what may still be recovered by hand.
                _unreadableKept = moveError.Message;
                ReportProblem($"the preference file '{_path}' is unreadable ({e.Message}) and could not be moved aside ({moveError.Message}); " +
                              "the game starts with defaults and leaves the file as it is");
            }
        }
    }

    /// <summary>An int entry as a whole number; one beyond the range of an int (a hand edit, another build) is clamped to it.</summary>
    private static long ReadInt(string key, JsonNode val)
    {
        if (val is not JsonValue v) throw new JsonException($"entry '{key}' has no number");
        long n;
        if (v.TryGetValue(out long whole)) n = whole;
        else if (v.TryGetValue(out double d) && double.IsFinite(d) && Math.Floor(d) == d) n = d <= long.MinValue ? long.MinValue : d >= long.MaxValue ? long.MaxValue : (long)d;
        else throw new JsonException($"entry '{key}' holds no whole number");
        if (n is >= int.MinValue and <= int.MaxValue) return n;
        long clamped = Math.Clamp(n, int.MinValue, int.MaxValue);
        Log.Warning($"Preference '{key}' holds {v.ToJsonString()}, beyond the range of a stored whole number; read as {clamped}");
        return clamped;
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
