namespace Vantor_Template
{
    /// <summary>
    /// A sphere of destruction of radius <see cref="size"/> round this object, over the layers of <see cref="_layerMask"/>:
    /// <see cref="DestroyAllContacts"/> breaks off every breakable part (<see cref="DestroyablePart"/>) with a collider in
    /// it, <see cref="DamageAllContacts"/> gives each one's <see cref="CrashDamage"/> the damage of a crash (a falling
    /// rock's <see cref="DetectCrash.onCrash"/>). Other colliders in reach are left alone.
    /// </summary>
    public class DestructiveCollider : Component
    {
        public LayerMask _layerMask;
        public float size;
        public bool toShowGizmos;
        private bool _started;

        // Made with room for a vehicle's worth of parts: a drop's first crash happens in play.
        private readonly List<Collider> _found = new(32);
        private readonly List<DestroyablePart> _parts = new(16);

        public bool Started => _started;

        protected override void Start() => _started = true;

        /// <summary>Raises the destroy stage of each part in reach, once per part however many of its colliders are.</summary>
        public int DestroyAllContacts()
        {
            FindParts();
            for (int i = 0; i < _parts.Count; i++) _parts[i].CallStageEvent(_parts[i].destroyStageId);
            return Done();
        }

        /// <summary>Each part in reach takes <paramref name="damage"/> once.</summary>
        public int DamageAllContacts(float damage)
        {
            FindParts();
            for (int i = 0; i < _parts.Count; i++)
            {
                var wear = _parts[i].GetComponent<CrashDamage>();
                if (wear.IsAlive()) wear.TakeDamage(damage);
            }
            return Done();
        }

        private void FindParts()
        {
            _found.Clear();
            _parts.Clear();
            Physics.OverlapSphere(Transform.Position, size, _found, _layerMask.value);
            for (int i = 0; i < _found.Count; i++)
            {
                var c = _found[i];
                var body = c.AttachedRigidbody;
                var part = c.GetComponent<DestroyablePart>();
                if (!part && body.IsAlive()) part = body.GetComponent<DestroyablePart>();
                if (part && !_parts.Contains(part!)) _parts.Add(part!);
            }
        }

        private int Done()
        {
            int count = _parts.Count;
            _found.Clear();
            _parts.Clear();
            return count;
        }
    }
}
