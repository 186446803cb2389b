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
public class FloatGameEventData : ValueGameEventData<float, Event_System.FloatEvent>
{
    public FloatGameEvent? Event;
}

/// <summary>Answers <see cref="FloatGameEvent"/>s through its entries.</summary>
public class FloatGameEventsListener : BaseGameEventsListener
{
    public FloatGameEventData[] gameEventDatas = Array.Empty<FloatGameEventData>();

    protected override void RegisterAll()
    {
        for (int i = 0; i < gameEventDatas.Length; i++)
        {
            var e = gameEventDatas[i];
            if (e is null) continue;
            if (e.Event) e.Event!.RegisterListener(e);
            else ReportMissingChannel(i);
        }
    }

    protected override void UnRegisterAll()
    {
        foreach (var e in gameEventDatas)
            if (e is not null && e.Event) e.Event!.UnregisterListener(e);
    }
}
