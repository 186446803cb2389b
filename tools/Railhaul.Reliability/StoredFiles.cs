using System.Text.Json;
using System.Xml.Linq;
using Railhaul.Engine.Analytics;

namespace Railhaul.Reliability;

/// <summary>
/// Reads back what the game keeps in a data folder, as the next start would: the preference file, the garage's
/// item file and the analytics outboxes with their cursors. A file moved aside as unreadable counts as unreadable.
/// </summary>
internal static class StoredFiles
{
    public const string PreferenceFile = "preferences.json";
    public const string ItemFile = "Items.xml";

    /// <summary>What a start after a crash found: the stored numbers, unreadable files, leftover temporary files.</summary>
    public sealed record Findings(StoredState State, List<string> Unreadable, List<string> TempFiles, int TornOutboxLines);

    public static Findings Read(string dataDir)
    {
        var unreadable = new List<string>();
        var state = StoredState.Empty;
        var prefs = Path.Combine(dataDir, PreferenceFile);
        if (File.Exists(prefs))
        {
            try { state = StoredState.Parse(File.ReadAllBytes(prefs)); }
            catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException)
            {
                unreadable.Add($"{PreferenceFile}: {e.Message}");
            }
        }
        var items = Path.Combine(dataDir, ItemFile);
        if (File.Exists(items))
        {
            try { XDocument.Load(items); }
            catch (System.Xml.XmlException e) { unreadable.Add($"{ItemFile}: {e.Message}"); }
        }
        foreach (var aside in Directory.EnumerateFiles(dataDir, "*.unreadable-*", SearchOption.AllDirectories))
            unreadable.Add($"{Path.GetRelativePath(dataDir, aside)}: moved aside as unreadable by the game");

        int torn = 0;
        var analytics = Path.Combine(dataDir, "analytics");
        if (Directory.Exists(analytics))
        {
            foreach (var outbox in Directory.EnumerateFiles(analytics, "*.jsonl"))
            {
                var lines = File.ReadAllText(outbox).Split('\n');
                int whole = AnalyticsOutbox.ReadAllRecords(outbox).Count;
                // The last piece is the unfinished tail (empty after a clean write); a torn record is skipped by design.
                torn += lines.Length - 1 - whole;
            }
            foreach (var cursor in Directory.EnumerateFiles(analytics, "*.sent"))
                if (!long.TryParse(File.ReadAllText(cursor).Trim(), out long v) || v < 0)
                    unreadable.Add($"analytics/{Path.GetFileName(cursor)}: not a byte count");
        }
        var temps = Directory.EnumerateFiles(dataDir, "*.tmp", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(dataDir, f)).ToList();
        return new Findings(state, unreadable, temps, torn);
    }
}

/// <summary>The stored numbers that must agree: money, levels passed and vehicles bought.</summary>
internal readonly record struct StoredState(long Money, long LevelsPassed, long Purchases)
{
    public static readonly StoredState Empty = new(0, 0, 0);

    /// <summary>Reads the preference file's entries <c>{"Key": {"type": "int", "value": N}}</c>; absent keys are 0.</summary>
    public static StoredState Parse(byte[] file)
    {
        using var doc = JsonDocument.Parse(file);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the file does not hold a JSON object");
        long Int(string key)
        {
            if (!doc.RootElement.TryGetProperty(key, out var entry)) return 0;
            if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("value", out var v) || v.ValueKind != JsonValueKind.Number)
                throw new InvalidDataException($"entry '{key}' is not a stored number");
            return v.GetInt64();
        }
        foreach (var entry in doc.RootElement.EnumerateObject())
            if (entry.Value.ValueKind != JsonValueKind.Object || !entry.Value.TryGetProperty("type", out _) || !entry.Value.TryGetProperty("value", out _))
                throw new InvalidDataException($"entry '{entry.Name}' is not a type and a value");
        return new StoredState(Int("Money"), Int("CurrentLevel"), Int("CurrentRandomItemRandomId"));
    }

    public override string ToString() => $"level {LevelsPassed}, money {Money}, {Purchases} vehicle(s) bought";
}
