namespace Vantor_Template
{
    /// <summary>
    /// When a solid collision with a matching object begins, raises the rule's event once per contact point with
    /// (point, normal); with <see cref="singleUse"/> only for the first matching collision of this object's life.
    /// </summary>
    public class OnCollisionContactHandler : DisableableBehaviour, ICollisionEnterHandler
    {
        public List<PairGameTagPairVector3InspectorEvent> onCollisionEnter = new();
        public bool useMediator = true;
        public bool useTagCheck = true;
        public bool singleUse;
        private bool _alreadyUsed;

        public bool AlreadyUsed => _alreadyUsed;

        public void OnCollisionEnter(Collision collision)
        {
            if (!isActive || (singleUse && _alreadyUsed)) return;
            var touching = collision.GameObject;
            int found = -1;
            if (useTagCheck) found = ContactRules.FindDirect(onCollisionEnter, touching);
            if (found < 0 && useMediator)
            {
                var owner = ContactRules.MediatorOwner(touching);
                if (owner != null) found = ContactRules.FindByOwner(onCollisionEnter, owner);
            }
            if (found < 0) return;
            var ev = onCollisionEnter[found].inspectorEventPairVector3;
            for (int i = 0; i < collision.ContactCount; i++)
            {
                var c = collision.GetContact(i);
                if (ev is not null) ev.Invoke(new PairVector3(c.Point, c.Normal));
            }
            _alreadyUsed = true;
        }
    }
}
