using System.Text.Json;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Data;

public sealed partial class ContentLibrary
{
    public const string LayersFileName = "layers.json";

    private readonly List<(int Layer, string Name)> _layers = new();

    /// <summary>The layers this content names (<c>layers.json</c>), in file order; registered with <see cref="Layers"/> as the folder is opened.</summary>
    public IReadOnlyList<(int Layer, string Name)> LayerTable => _layers;

    /// <summary>
    /// Reads <c>layers.json</c> (optional: without it only the engine's own layers have names) and names its layers
    /// in the process-wide table before any scene is read, so scene data can name them. The whole file is checked
    /// first; a bad entry fails the open with the file, the layer and the field.
    /// </summary>
    private void ReadLayers()
    {
        var doc = ReadSettingsFile(LayersFileName, "layers", "expected an object with a list \"layers\" of {\"number\", \"name\"}", out var list);
        if (doc is null) return;
        using (doc)
        {
            var byNumber = new Dictionary<int, string>();
            var byName = new Dictionary<string, int>(StringComparer.Ordinal);
            int i = 0;
            foreach (var entry in list.EnumerateArray())
            {
                string field = $"layers[{i++}]";
                if (entry.ValueKind != JsonValueKind.Object)
                    throw new DataLoadException(LayersFileName, null, null, field, "expected {\"number\": 0..31, \"name\": \"...\"}");
                foreach (var p in entry.EnumerateObject())
                    if (p.Name is not ("number" or "name"))
                        throw new DataLoadException(LayersFileName, null, null, $"{field}.{p.Name}", "unknown key: a layer has a \"number\" and a \"name\"");
                string? name = entry.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
                if (string.IsNullOrWhiteSpace(name)) throw new DataLoadException(LayersFileName, null, null, $"{field}.name", "the layer has no name");
                if (!entry.TryGetProperty("number", out var num) || num.ValueKind != JsonValueKind.Number || !num.TryGetInt32(out int layer))
                    throw new DataLoadException(LayersFileName, name, null, $"{field}.number", "expected a whole number 0..31");
                if (byNumber.TryGetValue(layer, out var first))
                    throw new DataLoadException(LayersFileName, name, null, $"{field}.number", $"layer {layer} is listed twice: '{first}' and '{name}'");
                if (byName.TryGetValue(name, out var firstNumber))
                    throw new DataLoadException(LayersFileName, name, null, $"{field}.name", $"the name '{name}' is given to layers {firstNumber} and {layer}");
                if (Layers.CannotRegister(layer, name) is { } problem)
                {
                    // A free number refused means its name is taken elsewhere.
                    bool byItsName = layer is >= 0 and < Layers.Count && Layers.LayerToName(layer).Length == 0;
                    throw new DataLoadException(LayersFileName, name, null, byItsName ? $"{field}.name" : $"{field}.number", problem);
                }
                byNumber[layer] = name;
                byName[name] = layer;
                _layers.Add((layer, name));
            }
        }
        // Another content folder opened meanwhile may have taken a number.
        try { Layers.Register(_layers); }
        catch (InvalidOperationException e) { throw new DataLoadException(LayersFileName, null, null, null, e.Message); }
    }
}
