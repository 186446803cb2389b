namespace Vantor_Template
{
    /// <summary>
    /// A sphere of destruction of radius <see cref="size"/> round this object: <see cref="DestroyAllContacts"/> breaks off
    /// every breakable part (<see cref="DestroyablePart"/>) whose collider lies within it on the layers of
    /// <see cref="_layerMask"/>. Other colliders in reach are left alone.
    /// </summary>
    public class DestructiveCollider : Component
    {
        public LayerMask _layerMask;
        public float size;
        public bool toShowGizmos;
        private bool _started;

        private readonly List<Collider> _found = new();
        private readonly List<DestroyablePart> _parts = new();

        public bool Started => _started;

        protected override void Start() => _started = true;

        /// <summary>Raises the destroy stage of each part in reach, once per part however many of its colliders are.</summary>
        public int DestroyAllContacts()
        {
            _found.Clear();
            _parts.Clear();
            Physics.OverlapSphere(Transform.Position, size, _found, _layerMask.value);
            for (int i = 0; i < _found.Count; i++)
            {
                var c = _found[i];
                var body = c.AttachedRigidbody;
                var part = c.GetComponent<DestroyablePart>();
                if (!part && body) part = body!.GetComponent<DestroyablePart>();
                if (part && !_parts.Contains(part!)) _parts.Add(part!);
            }
            for (int i = 0; i < _parts.Count; i++) _parts[i].CallStageEvent(_parts[i].destroyStageId);
            int count = _parts.Count;
            _found.Clear();
            _parts.Clear();
            return count;
        }
    }
}
