/// <summary>
/// A channel that carries a float to its float entries, at once. It is also a <see cref="GameEvent"/> asset, but its
/// typed <see cref="Raise"/> replaces the parameterless one: parameterless entries registered with it are never notified.
/// </summary>
public class FloatGameEvent : GameEvent
{
    [NonSerialized] private readonly ChannelListeners<FloatGameEventData> eventListeners = new();

    public int FloatListenerCount => eventListeners.Count;

    /// <summary>Notifies every registered float entry with <paramref name="value"/>, newest first (no delay, no debug branch).</summary>
    public override void Raise(float value) => eventListeners.Deliver(value, static (entry, v) => entry.OnEventRaised(v));

    public void RegisterListener(FloatGameEventData listener) => eventListeners.Register(listener);

    public void UnregisterListener(FloatGameEventData listener) => eventListeners.Unregister(listener);
}

[Serializable]
public class FloatGameEventData : ValueGameEventData<float, Event_System.FloatEvent>, IChannelEntry
{
    public FloatGameEvent? Event;

    bool IChannelEntry.HasChannel => Event;
    void IChannelEntry.Register() => Event!.RegisterListener(this);
    void IChannelEntry.Unregister() => Event!.UnregisterListener(this);
}

/// <summary>Answers <see cref="FloatGameEvent"/>s through its entries.</summary>
public class FloatGameEventsListener : ValueGameEventsListener<FloatGameEventData> { }
