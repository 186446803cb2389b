/// <summary>
/// Process-wide game flags. Zero or false when the process starts; no code resets them, and loading or
/// unloading a level scene leaves them as they are.
/// </summary>
public static class GameStates
{
    /// <summary>Written and read through <see cref="GameManager.IsPlayingGame"/>.</summary>
    public static bool isPlayingGame;

    /// <summary>Written through <see cref="GameManager.HasWon"/>; level progress reports full progress while set.</summary>
    public static bool HasWon;

    /// <summary>Written through <see cref="GameManager.HasLost"/>.</summary>
    public static bool HasLost;

    /// <summary>Mirror of the level clock's time, in seconds.</summary>
    public static float currentLevelTime;

    /// <summary>Mirror of the level manager's level id, updated on every change.</summary>
    public static int currentLevelId;
}
