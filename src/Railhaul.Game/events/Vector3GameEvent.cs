/// <summary>
/// A channel that carries a 3-component vector to its vector entries, at once. It keeps everything of
/// <see cref="GameEvent"/>: raised through the inherited <c>Raise(float delay)</c> it notifies only its parameterless entries.
/// </summary>
public class Vector3GameEvent : GameEvent
{
    [NonSerialized] private readonly ChannelListeners<Vector3GameEventData> eventListeners = new();

    public int VectorListenerCount => eventListeners.Count;

    /// <summary>Notifies every registered vector entry with <paramref name="value"/>, newest first.</summary>
    public void Raise(Vector3 value) => eventListeners.Deliver(value, static (entry, v) => entry.OnEventRaised(v));

    public void RegisterListener(Vector3GameEventData listener) => eventListeners.Register(listener);

    public void UnregisterListener(Vector3GameEventData listener) => eventListeners.Unregister(listener);
}

[Serializable]
public class Vector3GameEventData : ValueGameEventData<Vector3, Event_System.Vector3Event>, IChannelEntry
{
    public Vector3GameEvent? Event;

    bool IChannelEntry.HasChannel => Event;
    void IChannelEntry.Register() => Event!.RegisterListener(this);
    void IChannelEntry.Unregister() => Event!.UnregisterListener(this);
}

/// <summary>Answers <see cref="Vector3GameEvent"/>s through its entries.</summary>
public class Vector3GameEventsListener : ValueGameEventsListener<Vector3GameEventData> { }
