namespace Railhaul.Engine.Objects;

/// <summary>
/// The table of layer names (0..31) and the mask helpers. The engine names only the layers it relies on itself;
/// every other name comes from the content (<c>layers.json</c>), registered when its folder is opened. The table is
/// process-wide, like the content caches: a prefab read once keeps its layer numbers in every world.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    /// <summary>Left out of raycasts unless a mask names it.</summary>
    public const int IgnoreRaycast = 2;
    public const int Everything = ~0;

    private static readonly object s_lock = new();
    // Replaced whole on registration, so readers never see a half-made table and never lock.
    private static volatile string[] s_names = BuiltInNames();

    private static string[] BuiltInNames()
    {
        var names = new string[Count];
        Array.Fill(names, "");
        names[Default] = "Default";
        names[IgnoreRaycast] = "Ignore Raycast";
        return names;
    }

    /// <summary>Layers the engine names itself; content cannot rename them.</summary>
    public static bool IsBuiltIn(int layer) => layer is Default or IgnoreRaycast;

    /// <summary>The name of <paramref name="layer"/>, "" when it has none.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? s_names[layer] : "";

    /// <summary>Returns -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(s_names, name);
    }

    /// <summary>
    /// Why <paramref name="name"/> cannot be layer <paramref name="layer"/>, or null when it can (it is free, or
    /// already that). A number or a name is never given a second meaning: objects already read keep their numbers.
    /// </summary>
    public static string? CannotRegister(int layer, string name) => CannotRegister(s_names, layer, name);

    private static string? CannotRegister(string[] names, int layer, string name)
    {
        if (layer is < 0 or >= Count) return $"layer {layer} is outside 0..{Count - 1}";
        if (string.IsNullOrWhiteSpace(name)) return $"layer {layer} needs a name";
        if (names[layer] == name) return null;
        if (names[layer].Length > 0)
            return IsBuiltIn(layer) ? $"layer {layer} is the engine's '{names[layer]}'" : $"layer {layer} is already named '{names[layer]}'";
        int other = Array.IndexOf(names, name);
        if (other >= 0) return $"the name '{name}' is already layer {other}";
        return null;
    }

    /// <summary>
    /// Names the layers of <paramref name="table"/> (number, name), all or none: throws
    /// <see cref="InvalidOperationException"/> with the first entry that <see cref="CannotRegister(int, string)"/> refuses.
    /// </summary>
    public static void Register(IReadOnlyList<(int Layer, string Name)> table)
    {
        lock (s_lock)
        {
            var names = (string[])s_names.Clone();
            foreach (var (layer, name) in table)
            {
                if (CannotRegister(names, layer, name) is { } problem) throw new InvalidOperationException(problem);
                names[layer] = name;
            }
            s_names = names;
        }
    }

    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
