/// <summary>
/// A channel that carries a scene object to <see cref="GameObjectGameEventListener"/> components, at once, inside <see cref="Raise"/>.
/// The listener components themselves register; there are no entries and no delays.
/// </summary>
public class GameObjectGameEvent : DataAsset
{
    [NonSerialized] private readonly ChannelListeners<GameObjectGameEventListener> eventListeners = new();

    public int ListenerCount => eventListeners.Count;

    /// <summary>Notifies every registered listener, newest first.</summary>
    public void Raise(GameObject value) => eventListeners.Deliver(value, static (listener, v) => listener.OnEventRaised(v));

    public void RegisterListener(GameObjectGameEventListener listener) => eventListeners.Register(listener);

    public void UnregisterListener(GameObjectGameEventListener listener) => eventListeners.Unregister(listener);
}
