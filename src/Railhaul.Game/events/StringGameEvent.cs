/// <summary>
/// A channel that carries a text to <see cref="StringGameEventListener"/> components, at once, inside <see cref="Raise"/>.
/// The listener components themselves register; there are no entries and no delays.
/// </summary>
public class StringGameEvent : DataAsset
{
    [NonSerialized] private readonly ChannelListeners<StringGameEventListener> eventListeners = new();

    public int ListenerCount => eventListeners.Count;

    /// <summary>Notifies every registered listener, newest first.</summary>
    public void Raise(string value) => eventListeners.Deliver(value, static (listener, v) => listener.OnEventRaised(v));

    public void RegisterListener(StringGameEventListener listener) => eventListeners.Register(listener);

    public void UnregisterListener(StringGameEventListener listener) => eventListeners.Unregister(listener);
}
