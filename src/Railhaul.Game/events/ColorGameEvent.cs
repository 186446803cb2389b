using Railhaul.Engine.Rendering;
using Color = Railhaul.Engine.Rendering.Color;

/// <summary>
/// A channel that carries a colour to <see cref="ColorGameEventListener"/> components, at once, inside <see cref="Raise"/>
/// (the garage tells the level's player rig which colour its vehicle wears).
/// </summary>
public class ColorGameEvent : DataAsset
{
    [NonSerialized] private readonly ChannelListeners<ColorGameEventListener> eventListeners = new();

    public int ListenerCount => eventListeners.Count;

    /// <summary>Notifies every registered listener, newest first.</summary>
    public void Raise(Color value) => eventListeners.Deliver(value, static (listener, v) => listener.OnEventRaised(v));

    public void RegisterListener(ColorGameEventListener listener) => eventListeners.Register(listener);

    public void UnregisterListener(ColorGameEventListener listener) => eventListeners.Unregister(listener);
}
