namespace Vantor_Template
{
    /// <summary>
    /// Lets code hear of this object's destruction: when the component is destroyed, every subscribed callback is
    /// called once, in subscription order, with the object being destroyed.
    /// </summary>
    public class OnDestroySubscribe : Component
    {
        public delegate void OnDestroyDelegate(GameObject instance);

        /// <summary>Subscribing and unsubscribing replace the list as a whole, so a list being called is never changed under it.</summary>
        public event OnDestroyDelegate? OnDestroyEvnt;

        protected override void OnDestroy()
        {
            var callbacks = OnDestroyEvnt;
            if (callbacks is not null) callbacks(GameObject);
        }
    }
}
