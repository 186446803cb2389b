using Railhaul.Engine.Data;
using Railhaul.Engine.Storage;

namespace Railhaul.Author;

/// <summary>
/// <c>icons [--force]</c>: renders the icon of every vehicle whose definition, model or materials changed since its
/// icon was made (every vehicle with <c>--force</c>), and drops the icons of vehicles that no longer exist.
/// </summary>
public static class IconCommand
{
    public const int IconSize = 256;

    /// <summary>Returns the exit code: 0 when every icon is current afterwards.</summary>
    public static int Run(ContentLibrary library, bool force, TextWriter output, TextWriter errors)
    {
        var sources = VehicleIcons.Sources(library);
        var problems = Problems(sources);
        if (problems.Count > 0)
        {
            foreach (var p in problems) errors.WriteLine(p);
            return 1;
        }

        var manifest = IconManifest.Read(library.Root);
        var due = sources.Select(s => (Source: s, State: VehicleIcons.StateOf(library.Root, manifest, s)))
            .Where(x => force || x.State != IconState.UpToDate)
            .ToList();
        bool changed = false;
        try
        {
            if (due.Count > 0)
            {
                using var renderer = IconRenderer.Open(library, IconSize);
                foreach (var (source, state) in due)
                {
                    var definition = source.Definition;
                    var paint = definition.skinData.Length > 0 ? definition.skinData[0].skinPreviewColor : (Railhaul.Engine.Rendering.Color?)null;
                    var png = renderer.Render(definition.views[0], paint);
                    AtomicFile.WriteAllBytes(Path.Combine(library.Root, source.IconFile), png);
                    manifest.Set(source);
                    changed = true;
                    var why = state switch { IconState.Missing => "no icon yet", IconState.Changed => "its model changed", _ => "forced" };
                    output.WriteLine($"{source.IconFile}: rendered ({why})");
                }
            }
            changed |= RemoveOrphans(library.Root, manifest, sources, output);
        }
        finally
        {
            // Icons already written keep their entries even when a later one fails.
            if (changed) manifest.Write(library.Root);
        }
        output.WriteLine(due.Count == 0
            ? $"All {sources.Count} vehicle icons are up to date."
            : $"Rendered {due.Count} of {sources.Count} vehicle icons.");
        return 0;
    }

    /// <summary>What stops an icon from being rendered, or from being found by the garage under its name.</summary>
    private static List<string> Problems(List<VehicleIconSource> sources)
    {
        var problems = new List<string>();
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var s in sources)
        {
            var name = s.VehicleName;
            if (string.IsNullOrWhiteSpace(name)) problems.Add($"{s.DefinitionFile}: vehicleName is empty; the icon is named after it");
            else if (!NamesAFile(name)) problems.Add($"{s.DefinitionFile}: vehicleName '{name}' cannot name a file");
            else if (seen.TryGetValue(name, out var other)) problems.Add($"{s.DefinitionFile}: vehicleName '{name}' is also the name in {other}; their icons would be one file");
            else seen[name] = s.DefinitionFile;
            if (s.Definition.views.Length == 0 || !s.Definition.views[0]) problems.Add($"{s.DefinitionFile}: views has no model to draw");
        }
        return problems;
    }

    private static bool NamesAFile(string name)
        => name.Trim().Length > 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && !name.Contains('\\') && name is not ("." or "..");

    private static bool RemoveOrphans(string root, IconManifest manifest, List<VehicleIconSource> sources, TextWriter output)
    {
        var names = sources.Select(s => s.VehicleName).ToHashSet(StringComparer.Ordinal);
        bool removed = false;
        foreach (var name in manifest.VehicleNames.ToList())
        {
            if (names.Contains(name)) continue;
            manifest.Remove(name);
            removed = true;
            // An entry edited by hand into something that is no file name deletes nothing.
            if (!NamesAFile(name)) continue;
            var file = $"{VehicleIcons.IconFolder}/{name}.png";
            File.Delete(Path.Combine(root, file));
            output.WriteLine($"{file}: removed (no vehicle of that name any more)");
        }
        return removed;
    }
}
