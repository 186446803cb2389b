/// <summary>
/// The game flags of the world running on this thread. Zero or false when a world starts; no code resets them, and
/// loading or unloading a level scene leaves them as they are. Each world keeps its own (<see cref="Of"/>), so worlds
/// side by side (tests, tools) do not see each other's flags.
/// </summary>
public static class GameStates
{
    /// <summary>The flags one world keeps.</summary>
    public sealed class Flags
    {
        public bool isPlayingGame;
        public bool HasWon;
        public bool HasLost;
        public float currentLevelTime;
        public int currentLevelId;
    }

    /// <summary>The flags of <paramref name="world"/>, made on first use.</summary>
    public static Flags Of(World world) => world.GetOrAddService(static _ => new Flags());

    private static Flags Current => Of(World.Current);

    /// <summary>Written and read through <see cref="GameManager.IsPlayingGame"/>.</summary>
    public static bool isPlayingGame { get => Current.isPlayingGame; set => Current.isPlayingGame = value; }

    /// <summary>Written through <see cref="GameManager.HasWon"/>; level progress reports full progress while set.</summary>
    public static bool HasWon { get => Current.HasWon; set => Current.HasWon = value; }

    /// <summary>Written through <see cref="GameManager.HasLost"/>.</summary>
    public static bool HasLost { get => Current.HasLost; set => Current.HasLost = value; }

    /// <summary>Mirror of the level clock's time, in seconds.</summary>
    public static float currentLevelTime { get => Current.currentLevelTime; set => Current.currentLevelTime = value; }

    /// <summary>Mirror of the level manager's level id, updated on every change.</summary>
    public static int currentLevelId { get => Current.currentLevelId; set => Current.currentLevelId = value; }
}
