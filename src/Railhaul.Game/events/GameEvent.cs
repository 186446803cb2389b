using Railhaul.Engine.Tweening;

/// <summary>
/// An event channel without a value (a data asset, so it outlives scene changes). Raised from inspector events in
/// scene data with a delay; answered by the entries of listener components (<see cref="GameEventsListener"/>).
/// </summary>
public class GameEvent : DataAsset
{
    /// <summary>Debug mode: "Debug" is logged and the entries are notified at once, inside <see cref="Raise"/>.</summary>
    public bool isDebug;

    [NonSerialized] private readonly ChannelListeners<GameEventData> eventListeners = new();
    [NonSerialized] private Action? _delayedRaise;

    /// <summary>Number of entries registered now.</summary>
    public int ListenerCount => eventListeners.Count;

    /// <summary>
    /// Notifies every entry registered at delivery time, <paramref name="value"/> seconds of game time from now, at a
    /// tween update (never inside this call, also for 0). Each call delivers once; raises are neither merged nor cancelled.
    /// </summary>
    public virtual void Raise(float value)
    {
        if (isDebug)
        {
            Log.Info("Debug");
            DelayedRaise();
            return;
        }
        Tweens.NewSequence().AppendInterval(value).OnComplete(_delayedRaise ??= DelayedRaise);
    }

    /// <summary>Notifies the entries from the newest to the oldest (see <see cref="ChannelListeners{T}"/>).</summary>
    private void DelayedRaise() => eventListeners.Deliver(0, static (entry, _) => entry.OnEventRaised());

    /// <summary>Appends the entry unless it is already registered.</summary>
    public void RegisterListener(GameEventData listener) => eventListeners.Register(listener);

    /// <summary>Removes the entry if it is registered.</summary>
    public void UnregisterListener(GameEventData listener) => eventListeners.Unregister(listener);

    internal bool IsRegistered(GameEventData listener) => eventListeners.Contains(listener);
}
