using System.Text.Json;
using System.Text.Json.Serialization;
using Railhaul.Engine.Storage;

namespace Railhaul.Author;

/// <summary>
/// What each vehicle icon was rendered from: the hash of its definition, model and materials, and the files that
/// went into it (so a person can see why an icon is stale). Kept beside the icons, in <see cref="VehicleIcons.ManifestFile"/>.
/// </summary>
public sealed class IconManifest
{
    public sealed class Entry
    {
        [JsonPropertyName("hash")] public string Hash { get; set; } = "";
        [JsonPropertyName("files")] public List<string> Files { get; set; } = new();
    }

    private sealed class Document
    {
        [JsonPropertyName("icons")] public SortedDictionary<string, Entry> Icons { get; set; } = new(StringComparer.Ordinal);
    }

    private static readonly JsonSerializerOptions s_options = new() { WriteIndented = true };

    private readonly SortedDictionary<string, Entry> _icons;

    private IconManifest(SortedDictionary<string, Entry> icons) => _icons = icons;

    public IReadOnlyCollection<string> VehicleNames => _icons.Keys;

    public string? HashOf(string vehicleName) => _icons.TryGetValue(vehicleName, out var e) ? e.Hash : null;

    public void Set(VehicleIconSource source) => _icons[source.VehicleName] = new Entry { Hash = source.Hash, Files = source.Files.ToList() };

    public bool Remove(string vehicleName) => _icons.Remove(vehicleName);

    /// <summary>The manifest of a content folder; empty when there is none yet. A manifest that does not read throws <see cref="InvalidOperationException"/>.</summary>
    public static IconManifest Read(string contentRoot)
    {
        var path = Path.Combine(contentRoot, VehicleIcons.ManifestFile);
        if (!File.Exists(path)) return new IconManifest(new(StringComparer.Ordinal));
        try
        {
            var doc = JsonSerializer.Deserialize<Document>(File.ReadAllText(path), s_options);
            return new IconManifest(new(doc?.Icons ?? new(), StringComparer.Ordinal));
        }
        catch (JsonException e)
        {
            throw new InvalidOperationException($"{VehicleIcons.ManifestFile}: {e.Message} (delete it and run 'icons' to render every icon again)", e);
        }
    }

    /// <summary>Replaces the manifest file atomically.</summary>
    public void Write(string contentRoot)
    {
        var path = Path.Combine(contentRoot, VehicleIcons.ManifestFile);
        AtomicFile.WriteAllText(path, JsonSerializer.Serialize(new Document { Icons = _icons }, s_options).Replace("\r\n", "\n") + "\n");
    }
}
