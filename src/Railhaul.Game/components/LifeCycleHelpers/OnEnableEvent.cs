namespace LifeCycleHelpers
{
    /// <summary>Turns an engine moment into an inspector event: invokes <see cref="onEnable"/> each time the component becomes enabled, the first time included.</summary>
    public class OnEnableEvent : Component
    {
        public InspectorEvent onEnable = new();

        protected override void OnEnable() => onEnable.Invoke();
    }
}
