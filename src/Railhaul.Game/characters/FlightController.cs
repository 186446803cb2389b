using Railhaul.Engine.Input;

namespace Vantor_Template
{
    /// <summary>
    /// Flies a rigid body like a simple aircraft: every physics step it pushes the body along its forward axis and
    /// levels the visible <see cref="model"/> a little; steering commands turn the body with torques scaled by the
    /// model's size (its widest and deepest solid colliders) while the model banks and pitches for show.
    /// </summary>
    public sealed class FlightController : DisableableBehaviour
    {
        public const float MaxCommand = 5f;

        public bool flyWhenTouchScreenOnly;
        public bool invertHorizontal;
        public bool invertVertical;
        public float acceleration = 30f;
        public float speedMultiplier = 1f;
        public Vector3 horizontalTilt = new(0f, 0.005f, 0f);
        public Vector3 verticalTilt = new(0.005f, 0f, 0f);
        public Vector3 horizontalTiltSpeed;
        public Vector3 verticalTiltSpeed;
        public Transform? model;
        public bool useDebug;
        private Rigidbody? _rigidbody;
        private float _widestCollider;
        private float _highestCollider;

        // Scratch for the measuring, one per thread: worlds on other threads measure at the same time.
        [ThreadStatic] private static List<Collider>? t_colliders;

        public bool FlyWhenTouchScreenOnly
        {
            get => flyWhenTouchScreenOnly;
            set => flyWhenTouchScreenOnly = value;
        }

        /// <summary>Largest x-size of the model's solid colliders, measured on creation.</summary>
        public float WidestCollider => _widestCollider;

        /// <summary>Largest z-size of the model's solid colliders, measured on creation.</summary>
        public float HighestCollider => _highestCollider;

        protected override void Awake()
        {
            Measure();
            _rigidbody = GetComponent<Rigidbody>();
            if (!_rigidbody.IsAlive()) Log.Error($"FlightController on '{Name}' needs a rigid body on its object; it will not fly");
        }

        // Colliders take their shapes as they are enabled, after every Awake of a loaded scene: measure again then.
        protected override void Start()
        {
            if (_widestCollider == 0f && _highestCollider == 0f) Measure();
        }

        /// <summary>Measures the model's solid colliders again (their world bounds now).</summary>
        public void Measure()
        {
            _widestCollider = 0f;
            _highestCollider = 0f;
            if (!model.IsAlive()) return;
            var colliders = t_colliders ??= new List<Collider>();
            colliders.Clear();
            model.GameObject.GetComponentsInChildren(colliders);
            foreach (var c in colliders)
            {
                if (!c || c.IsTrigger || !c.IsActiveAndEnabled) continue;
                var size = c.Bounds.Size;
                _widestCollider = MathF.Max(_widestCollider, size.X);
                _highestCollider = MathF.Max(_highestCollider, size.Z);
            }
            colliders.Clear();
        }

        protected override void FixedUpdate()
        {
            if (!isActive) return;
            Move(speedMultiplier);
            Level();
        }

        private void Move(float command)
        {
            if (!_rigidbody.IsAlive()) return;
            if (flyWhenTouchScreenOnly && !Input.GetMouseButton(0)) return;
            _rigidbody.AddForce(Transform.Forward * acceleration * command * _rigidbody.Mass);
        }

        // Each check reads the angles after the previous check's turn.
        private void Level()
        {
            if (!model.IsAlive()) return;
            var m = model!;
            float z = m.LocalEulerAngles.Z;
            if (z > 0f && z < 180f) m.Rotate(-horizontalTiltSpeed);
            z = m.LocalEulerAngles.Z;
            if (z > 180f && z < 360f) m.Rotate(horizontalTiltSpeed);
            float x = m.LocalEulerAngles.X;
            if (x > 0f && x < 180f) m.Rotate(-verticalTiltSpeed);
            x = m.LocalEulerAngles.X;
            if (x > 180f && x < 360f) m.Rotate(verticalTiltSpeed);
        }

        public void HorizontalSteer(float value)
        {
            if (!isActive) return;
            float v = Math.Clamp(value, -MaxCommand, MaxCommand);
            if (invertHorizontal) v = -v;
            if (_rigidbody.IsAlive()) _rigidbody.AddRelativeTorque(horizontalTilt * v * _widestCollider * _rigidbody.Mass);
            if (model.IsAlive()) model.Rotate(horizontalTiltSpeed * -v);
        }

        public void VerticalSteer(float value)
        {
            if (!isActive) return;
            float v = Math.Clamp(value, -MaxCommand, MaxCommand);
            if (invertVertical) v = -v;
            if (_rigidbody.IsAlive()) _rigidbody.AddRelativeTorque(verticalTilt * v * _highestCollider * _rigidbody.Mass);
            if (model.IsAlive()) model.Rotate(verticalTiltSpeed * v);
        }
    }
}
