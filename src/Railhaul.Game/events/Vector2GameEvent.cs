/// <summary>
/// A channel that carries a 2-component vector to its vector entries, at once. It keeps everything of
/// <see cref="GameEvent"/>: raised through the inherited <c>Raise(float delay)</c> it notifies only its parameterless entries.
/// </summary>
public class Vector2GameEvent : GameEvent
{
    [NonSerialized] private readonly ChannelListeners<Vector2GameEventData> eventListeners = new();

    public int VectorListenerCount => eventListeners.Count;

    /// <summary>Notifies every registered vector entry with <paramref name="value"/>, newest first.</summary>
    public void Raise(Vector2 value) => eventListeners.Deliver(value, static (entry, v) => entry.OnEventRaised(v));

    public void RegisterListener(Vector2GameEventData listener) => eventListeners.Register(listener);

    public void UnregisterListener(Vector2GameEventData listener) => eventListeners.Unregister(listener);
}

[Serializable]
public class Vector2GameEventData : ValueGameEventData<Vector2, Event_System.Vector2Event>, IChannelEntry
{
    public Vector2GameEvent? Event;

    bool IChannelEntry.HasChannel => Event;
    void IChannelEntry.Register() => Event!.RegisterListener(this);
    void IChannelEntry.Unregister() => Event!.UnregisterListener(this);
}

/// <summary>Answers <see cref="Vector2GameEvent"/>s through its entries.</summary>
public class Vector2GameEventsListener : ValueGameEventsListener<Vector2GameEventData> { }
