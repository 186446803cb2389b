namespace LifeCycleHelpers
{
    /// <summary>Turns an engine moment into an inspector event: invokes <see cref="onStart"/> once, before the component's first frame.</summary>
    public class OnStartEvent : Component
    {
        public InspectorEvent onStart = new();

        protected override void Start() => onStart.Invoke();
    }
}
