using Railhaul.Engine.Tweening;

/// <summary>One listener entry of a <see cref="GameEventsListener"/>: the channel it answers, an extra delay and the response.</summary>
[Serializable]
public class GameEventData : IChannelEntry
{
    /// <summary>A label for level authors; nothing reads it.</summary>
    public string eventName = "";

    public GameEvent? Event;

    bool IChannelEntry.HasChannel => Event;
    void IChannelEntry.Register() => Event!.RegisterListener(this);
    void IChannelEntry.Unregister() => Event!.UnregisterListener(this);

    /// <summary>Seconds between the channel's delivery and the response; 0 or less responds at once.</summary>
    public float delay;

    public InspectorEvent Response = new();

    [NonSerialized] private Action? _invokeResponse;

    /// <summary>Called by the channel during a delivery. A delayed response runs even if the entry is unregistered meanwhile.</summary>
    public void OnEventRaised()
    {
        if (delay > 0f)
        {
            Tweens.NewSequence().AppendInterval(delay).OnComplete(_invokeResponse ??= InvokeResponse);
            return;
        }
        Response.Invoke();
    }

    protected void InvokeResponse() => Response.Invoke();
}
