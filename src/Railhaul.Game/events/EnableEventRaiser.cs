/// <summary>Invokes <see cref="OnEnableEvent"/> each time it is enabled, the first time included.</summary>
public class EnableEventRaiser : Component
{
    public InspectorEvent OnEnableEvent = new();

    protected override void OnEnable() => OnEnableEvent.Invoke();
}
