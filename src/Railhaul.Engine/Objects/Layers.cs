namespace Railhaul.Engine.Objects;

/// <summary>The table of layer names (0..31) and the mask helpers.</summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int PlayerCarParts = 8;

    private static readonly string[] s_names = CreateNames();

    private static string[] CreateNames()
    {
        var names = new string[Count];
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        names[PlayerCarParts] = "PlayerCarParts";
        names[9] = "Cart";
        names[10] = "Track";
        names[11] = "Cargo";
        names[12] = "Drone";
        names[13] = "Bullet";
        names[14] = "Rival";
        for (int i = 0; i < Count; i++) names[i] ??= "";
        return names;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < Count ? s_names[layer] : "";

    /// <summary>Returns -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(s_names, name);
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

    public const int Everything = ~0;
}
