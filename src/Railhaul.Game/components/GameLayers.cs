/// <summary>
/// The numbers of the layers the game's code relies on, looked up once in the layer table of its content
/// (<c>content/layers.json</c>, registered as the folder opens): <see cref="Resolve"/> runs at start and fails there,
/// naming the layer, if the content does not name one.
/// </summary>
public static class GameLayers
{
    private static readonly string[] s_names = { "PlayerCarParts", "Cart", "Track", "Cargo", "Drone", "Bullet", "Rival" };
    private static int[]? s_numbers;

    /// <summary>The player's vehicle and everything that breaks off it.</summary>
    public static int PlayerCarParts => Number(0);
    public static int Cart => Number(1);
    public static int Track => Number(2);
    public static int Cargo => Number(3);
    public static int Drone => Number(4);
    public static int Bullet => Number(5);
    public static int Rival => Number(6);

    /// <summary>
    /// Looks the game's layers up in <paramref name="table"/> (a content folder's <c>LayerTable</c>); throws when one
    /// is not there. The content's own table is asked, not the process-wide one, so a folder that lacks a layer is
    /// refused even when another folder opened earlier named it.
    /// </summary>
    public static void Resolve(IReadOnlyList<(int Layer, string Name)> table)
    {
        var numbers = new int[s_names.Length];
        for (int i = 0; i < s_names.Length; i++)
        {
            numbers[i] = -1;
            foreach (var (layer, name) in table)
                if (name == s_names[i]) numbers[i] = layer;
            if (numbers[i] < 0) throw new InvalidOperationException($"layers.json names no layer '{s_names[i]}', which the game needs");
        }
        s_numbers = numbers;
    }

    private static int Number(int index)
        => (s_numbers ?? throw new InvalidOperationException("GameLayers.Resolve has not run: the game's layers are looked up once the content is open"))[index];
}
