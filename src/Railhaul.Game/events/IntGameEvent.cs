/// <summary>A channel that carries an int to the entries of <see cref="IntGameEventsListener"/>s, at once, inside <see cref="Raise"/>.</summary>
public class IntGameEvent : DataAsset
{
    [NonSerialized] private readonly ChannelListeners<IntGameEventData> eventListeners = new();

    public int ListenerCount => eventListeners.Count;

    /// <summary>Notifies every registered entry with <paramref name="value"/>, newest first.</summary>
    public void Raise(int value) => eventListeners.Deliver(value, static (entry, v) => entry.OnEventRaised(v));

    public void RegisterListener(IntGameEventData listener) => eventListeners.Register(listener);

    public void UnregisterListener(IntGameEventData listener) => eventListeners.Unregister(listener);
}

[Serializable]
public class IntGameEventData : ValueGameEventData<int, Event_System.IntEvent>, IChannelEntry
{
    /// <summary>A label for level authors; nothing reads it.</summary>
    public string eventName = "";

    public IntGameEvent? Event;

    bool IChannelEntry.HasChannel => Event;
    void IChannelEntry.Register() => Event!.RegisterListener(this);
    void IChannelEntry.Unregister() => Event!.UnregisterListener(this);
}

/// <summary>Answers <see cref="IntGameEvent"/>s through its entries.</summary>
public class IntGameEventsListener : BaseGameEventsListener
{
    [Saved] private IntGameEventData[] _gameEventDatas = Array.Empty<IntGameEventData>();

    public IntGameEventData[] GameEventDatas
    {
        get => _gameEventDatas;
        set => _gameEventDatas = value ?? Array.Empty<IntGameEventData>();
    }

    protected override void RegisterAll() => RegisterEntries(_gameEventDatas);

    protected override void UnRegisterAll() => UnregisterEntries(_gameEventDatas);
}
