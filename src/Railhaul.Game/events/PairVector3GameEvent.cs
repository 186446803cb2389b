/// <summary>
/// A channel that carries a pair of vectors to <see cref="PairVector3GameEventListener"/> components, at once, inside <see cref="Raise"/>.
/// The listener components themselves register; there are no entries and no delays.
/// </summary>
public class PairVector3GameEvent : DataAsset
{
    [NonSerialized] private readonly ChannelListeners<PairVector3GameEventListener> eventListeners = new();

    public int ListenerCount => eventListeners.Count;

    /// <summary>Notifies every registered listener, newest first.</summary>
    public void Raise(Vantor_Template.PairVector3 value) => eventListeners.Deliver(value, static (listener, v) => listener.OnEventRaised(v));

    public void RegisterListener(PairVector3GameEventListener listener) => eventListeners.Register(listener);

    public void UnregisterListener(PairVector3GameEventListener listener) => eventListeners.Unregister(listener);
}
