namespace LifeCycleHelpers
{
    /// <summary>Turns an engine moment into an inspector event: invokes <see cref="onDisable"/> each time the component becomes disabled (also just before it is destroyed).</summary>
    public class OnDisableEvent : Component
    {
        public InspectorEvent onDisable = new();

        protected override void OnDisable() => onDisable.Invoke();
    }
}
