/// <summary>
/// The numbers of the layers the game's code relies on, looked up once in the layer table its content registered
/// (<c>content/layers.json</c>): <see cref="Resolve"/> runs at start, after the content folder is opened, and fails
/// there, naming the layer, if the content lost one.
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

    /// <summary>Looks the game's layers up in the registered table; throws when one has no number.</summary>
    public static void Resolve()
    {
        var numbers = new int[s_names.Length];
        for (int i = 0; i < s_names.Length; i++)
        {
            numbers[i] = Layers.NameToLayer(s_names[i]);
            if (numbers[i] < 0) throw new InvalidOperationException($"The layer table has no layer '{s_names[i]}', which the game needs: name it in layers.json of the content folder");
        }
        s_numbers = numbers;
    }

    private static int Number(int index)
        => (s_numbers ?? throw new InvalidOperationException("GameLayers.Resolve has not run: the game's layers are looked up once the content is open"))[index];
}
