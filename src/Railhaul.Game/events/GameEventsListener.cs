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

    protected override void RegisterAll()
    {
        var entries = _gameEventDatas;
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            if (e is null) continue;
            if (e.Event) e.Event!.RegisterListener(e);
            else ReportMissingChannel(i);
        }
    }

    protected override void UnRegisterAll()
    {
        var entries = _gameEventDatas;
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            if (e is not null && e.Event) e.Event!.UnregisterListener(e);
        }
    }
}
