namespace LifeCycleHelpers
{
    /// <summary>Turns an engine moment into an inspector event: invokes <see cref="onDestroy"/> when the component is destroyed.</summary>
    public class OnDestroyEvent : Component
    {
        public InspectorEvent onDestroy = new();

        protected override void OnDestroy() => onDestroy.Invoke();
    }
}
