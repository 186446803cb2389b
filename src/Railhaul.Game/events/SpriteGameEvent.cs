/// <summary>
/// A channel that carries a sprite to <see cref="SpriteGameEventListener"/> components, at once, inside <see cref="Raise"/>.
/// The listener components themselves register; there are no entries and no delays.
/// </summary>
public class SpriteGameEvent : DataAsset
{
    [NonSerialized] private readonly ChannelListeners<SpriteGameEventListener> eventListeners = new();

    public int ListenerCount => eventListeners.Count;

    /// <summary>Notifies every registered listener, newest first.</summary>
    public void Raise(Railhaul.Engine.Rendering.Sprite value) => eventListeners.Deliver(value, static (listener, v) => listener.OnEventRaised(v));

    public void RegisterListener(SpriteGameEventListener listener) => eventListeners.Register(listener);

    public void UnregisterListener(SpriteGameEventListener listener) => eventListeners.Unregister(listener);
}
