/// <summary>Answers parameterless channels: each entry registers with its own <see cref="GameEvent"/>.</summary>
public class GameEventsListener : BaseGameEventsListener
{
    [Saved] private GameEventData[] _gameEventDatas = Array.Empty<GameEventData>();

    /// <summary>The entries, in inspector order (for code that builds listeners; scene data fills the field).</summary>
    public GameEventData[] GameEventDatas
    {
        get => _gameEventDatas;
        set => _gameEventDatas = value ?? Array.Empty<GameEventData>();
    }

    protected override void RegisterAll() => RegisterEntries(_gameEventDatas);

    protected override void UnRegisterAll() => UnregisterEntries(_gameEventDatas);
}
