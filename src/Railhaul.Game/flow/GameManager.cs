/// <summary>
/// Lets inspector events in scene data set the process-wide flags of <see cref="GameStates"/> (on winning,
/// losing, starting a run). Adds no logic of its own.
/// </summary>
public class GameManager : Component
{
    public bool IsPlayingGame
    {
        get => GameStates.isPlayingGame;
        set => GameStates.isPlayingGame = value;
    }

    public bool HasWon
    {
        get => GameStates.HasWon;
        set => GameStates.HasWon = value;
    }

    public bool HasLost
    {
        get => GameStates.HasLost;
        set => GameStates.HasLost = value;
    }
}
