namespace LifeCycleHelpers
{
    /// <summary>Turns an engine moment into an inspector event: invokes <see cref="onUpdate"/> every frame.</summary>
    public class OnUpdateEvent : Component
    {
        public InspectorEvent onUpdate = new();

        protected override void Update() => onUpdate.Invoke();
    }
}
