namespace Vantor_Template
{
    /// <summary>
    /// Clones <see cref="prefab"/> on command: here, here with a given rotation, at a point facing a direction, or after a delay.
    /// With a <see cref="poolSize"/> the clones are made once, as this starts, and sent again and again (see there).
    /// </summary>
    public class InstantiatePrefab : Component
    {
        /// <summary>Where pooled clones wait out of play, a few metres apart (below the bullets' parking place).</summary>
        public static readonly Vector3 ParkPosition = new(0f, -1200f, 0f);

        [Saved] private GameObject? prefab;
        /// <summary>Parent of clones made here; the scene root when empty.</summary>
        public Transform? spawnIn;
        /// <summary>
        /// 0: every command makes a new clone. More: that many clones are made as this starts and parked out of play
        /// (far below the world, their bodies held still); a command sends the next parked one in turn, or the one
        /// longest in play when none is parked, and <see cref="poolLifetime"/> seconds later it is parked again. So a drop
        /// tripped in play makes no object, no body and no garbage. A pooled clone must not remove itself.
        /// </summary>
        public int poolSize;
        /// <summary>Seconds a pooled clone stays in play before it is parked again.</summary>
        public float poolLifetime = 6f;

        private GameObject[] _pool = Array.Empty<GameObject>();
        private double[] _sentAt = Array.Empty<double>();
        private int _next;

        public GameObject? Prefab
        {
            get => prefab;
            set => prefab = value;
        }

        /// <summary>Pooled clones made so far that still exist.</summary>
        public int PooledCount
        {
            get
            {
                int n = 0;
                for (int i = 0; i < _pool.Length; i++) if (_pool[i]) n++;
                return n;
            }
        }

        protected override void Start()
        {
            if (poolSize <= 0 || !prefab) return;
            _pool = new GameObject[poolSize];
            _sentAt = new double[poolSize];
            for (int i = 0; i < poolSize; i++)
            {
                _pool[i] = NewPooledClone();
                _sentAt[i] = double.NegativeInfinity;
                Park(i);
            }
        }

        protected override void Update()
        {
            double now = Time.GameTime;
            for (int i = 0; i < _pool.Length; i++)
                if (_sentAt[i] != double.NegativeInfinity && now - _sentAt[i] >= poolLifetime - 1e-6) Park(i);
        }

        public void Instantiate() => CloneHere();

        /// <summary>Clones here <paramref name="delay"/> seconds from now, where this object is then.</summary>
        public void DelayedInstantiate(float delay) => Invoke(nameof(Instantiate), delay);

        /// <summary>Clones here, then gives the clone the world rotation of the Euler angles <paramref name="rotation"/> (degrees).</summary>
        public void InstantiateWithRotation(Vector3 rotation)
        {
            var clone = CloneHere();
            if (clone) clone!.Transform.Rotation = EulerMath.FromEuler(rotation);
        }

        /// <summary>Clones at <c>a</c> (scene root) with its forward axis along <c>b</c>, its up kept towards the world's up.</summary>
        public void InstantiateLookAt(PairVector3 pairVector3)
        {
            var clone = Clone();
            if (!clone) return;
            var t = clone!.Transform;
            t.Position = pairVector3.a;
            if (pairVector3.b.LengthSquared() > 1e-12f) t.Rotation = EulerMath.LookRotation(pairVector3.b, Vector3.UnitY);
        }

        private GameObject? CloneHere()
        {
            var clone = Clone();
            if (!clone) return null;
            var t = clone!.Transform;
            t.SetPositionAndRotation(Transform.Position, Transform.Rotation);
            if (spawnIn) t.SetParent(spawnIn, true);
            return clone;
        }

        private GameObject? Clone()
        {
            if (!prefab) throw new InvalidOperationException($"InstantiatePrefab on '{Name}' has no prefab to clone");
            if (_pool.Length == 0) return NewClone();
            int i = NextToSend();
            if (!_pool[i]) _pool[i] = NewPooledClone();
            var clone = _pool[i];
            clone.Transform.SetParent(null, true);
            var body = clone.GetComponent<Rigidbody>();
            if (body)
            {
                body!.IsKinematic = false;
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
            _sentAt[i] = Time.GameTime;
            return clone;
        }

        /// <summary>The next parked clone in turn, else the one longest in play.</summary>
        private int NextToSend()
        {
            int oldest = 0;
            for (int k = 0; k < _pool.Length; k++)
            {
                int i = (_next + k) % _pool.Length;
                if (_sentAt[i] == double.NegativeInfinity) { _next = (i + 1) % _pool.Length; return i; }
                if (_sentAt[i] < _sentAt[oldest]) oldest = i;
            }
            _next = (oldest + 1) % _pool.Length;
            return oldest;
        }

        private void Park(int i)
        {
            _sentAt[i] = double.NegativeInfinity;
            var clone = _pool[i];
            if (!clone) return;
            var body = clone.GetComponent<Rigidbody>();
            if (body) body!.IsKinematic = true;
            clone.Transform.SetPositionAndRotation(ParkPosition + new Vector3(3f * i, 0f, 3f * (InstanceId & 255)), Quaternion.Identity);
        }

        private GameObject NewPooledClone()
        {
            var clone = NewClone();
            var removal = clone.GetComponent<DestroyGameObject>();
            if (removal) removal!.Enabled = false;
            return clone;
        }

        private GameObject NewClone()
        {
            var clone = EngineObject.Instantiate(prefab!);
            // A template kept switched off (so that it never plays by itself) still gives a clone that plays.
            if (!clone.ActiveSelf) clone.SetActive(true);
            return clone;
        }
    }
}
