using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Railhaul.Engine.Data;

namespace Railhaul.Author;

/// <summary>A vehicle definition as the icon command sees it: what it draws, and the fingerprint of what its icon is made from.</summary>
public sealed record VehicleIconSource(string DefinitionFile, VehicleScriptable Definition, string Hash, IReadOnlyList<string> Files)
{
    public string VehicleName => Definition.vehicleName;

    /// <summary>Content-relative path of the icon image.</summary>
    public string IconFile => $"{VehicleIcons.IconFolder}/{VehicleName}.png";
}

public enum IconState { UpToDate, Missing, Changed }

/// <summary>
/// The garage's vehicle definitions and the state of their icons. An icon is current when its image exists and the
/// manifest holds the hash its definition, model and the model's materials had when it was rendered.
/// </summary>
public static class VehicleIcons
{
    /// <summary>Resource folder of the vehicle definitions.</summary>
    public const string DefinitionFolder = "Vehicles";
    /// <summary>Content-relative folder of the icons: the garage loads "Images/UI/" + the vehicle's name.</summary>
    public const string IconFolder = ContentLibrary.ResourcesFolder + "/Images/UI";
    public const string ManifestFile = IconFolder + "/icons.json";

    /// <summary>Every vehicle definition, in resource path order. Throws <see cref="DataLoadException"/> when one does not read.</summary>
    public static List<VehicleIconSource> Sources(ContentLibrary library)
    {
        var result = new List<VehicleIconSource>();
        var dir = Path.Combine(library.Root, ContentLibrary.ResourcesFolder, DefinitionFolder);
        if (!Directory.Exists(dir)) return result;
        var resources = Path.Combine(library.Root, ContentLibrary.ResourcesFolder);
        var files = Directory.EnumerateFiles(dir, "*" + ContentLibrary.AssetSuffix, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(resources, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
        foreach (var rel in files)
        {
            var resourcePath = rel[..^ContentLibrary.AssetSuffix.Length];
            var file = $"{ContentLibrary.ResourcesFolder}/{rel}";
            if (library.LoadAsset(resourcePath) is not VehicleScriptable definition)
                throw new DataLoadException(file, null, null, null, "is not a VehicleScriptable");
            var deps = Dependencies(library.Root, file);
            result.Add(new VehicleIconSource(file, definition, Hash(library.Root, deps), deps));
        }
        return result;
    }

    public static IconState StateOf(string contentRoot, IconManifest manifest, VehicleIconSource source)
    {
        if (!File.Exists(Path.Combine(contentRoot, source.IconFile))) return IconState.Missing;
        return manifest.HashOf(source.VehicleName) == source.Hash ? IconState.UpToDate : IconState.Changed;
    }

    /// <summary>
    /// The content files a definition's look is made of: itself, and everything it names by prefab, asset or sprite
    /// reference, followed through the files those are (the model's prefab, its materials, nested prefabs), sorted.
    /// </summary>
    public static List<string> Dependencies(string contentRoot, string file)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        var pending = new Stack<string>();
        pending.Push(file);
        while (pending.Count > 0)
        {
            var next = pending.Pop();
            if (!found.Add(next) || !next.EndsWith(".json", StringComparison.Ordinal)) continue;
            var full = Path.Combine(contentRoot, next);
            if (!File.Exists(full)) continue;
            using var doc = JsonDocument.Parse(File.ReadAllText(full), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (var reference in References(doc.RootElement))
                if (File.Exists(Path.Combine(contentRoot, reference))) pending.Push(reference);
        }
        return found.ToList();
    }

    private static IEnumerable<string> References(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
                foreach (var r in References(item)) yield return r;
        }
        else if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String)
                {
                    var v = p.Value.GetString()!;
                    switch (p.Name)
                    {
                        case "prefab": yield return v.EndsWith(ContentLibrary.PrefabSuffix, StringComparison.Ordinal) ? v : v + ContentLibrary.PrefabSuffix; break;
                        case "asset": yield return $"{ContentLibrary.ResourcesFolder}/{v}{ContentLibrary.AssetSuffix}"; break;
                        case "sprite": yield return v; break;
                    }
                }
                else
                {
                    foreach (var r in References(p.Value)) yield return r;
                }
            }
        }
    }

    /// <summary>SHA-256 of the files' paths and contents; JSON line ends are normalised, so a checkout's line-end setting changes nothing.</summary>
    public static string Hash(string contentRoot, IEnumerable<string> files)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var f in files)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(f + "\n"));
            var full = Path.Combine(contentRoot, f);
            if (f.EndsWith(".json", StringComparison.Ordinal)) sha.AppendData(Encoding.UTF8.GetBytes(File.ReadAllText(full).Replace("\r\n", "\n")));
            else sha.AppendData(File.ReadAllBytes(full));
            sha.AppendData([0]);
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }
}
