using Railhaul.Engine.Tweening;

/// <summary>
/// Shared part of the entries of value channels: an extra delay and a response with the value. Each notification
/// keeps its own value, so two quick raises to a delayed entry give two responses, each with its own value.
/// </summary>
[Serializable]
public abstract class ValueGameEventData<T, TResponse> where TResponse : InspectorEvent<T>, new()
{
    /// <summary>Seconds between the notification and the response; 0 or less responds at once, inside the raise.</summary>
    public float delay;

    public TResponse Response = new();

    /// <summary>Called by the channel during a raise.</summary>
    public void OnEventRaised(T value)
    {
        if (delay > 0f)
        {
            ScheduleResponse(value);
            return;
        }
        Response.Invoke(value);
    }

    protected void InvokeResponse(T value) => Response.Invoke(value);

    // Kept apart so that the closure holding the value is only made for delayed entries: the undelayed path,
    // raised every frame by some components, allocates nothing.
    private void ScheduleResponse(T value)
        => Tweens.NewSequence().AppendInterval(delay).OnComplete(() => InvokeResponse(value));
}
