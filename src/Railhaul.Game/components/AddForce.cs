namespace Vantor_Template
{
    /// <summary>Pushes its rigid body along the body's own axes when scene data calls it.</summary>
    public class AddForce : DisableableBehaviour
    {
        private Rigidbody? _rigidbody;
        public Vector3 force;

        protected override void Awake() => _rigidbody = GetComponent<Rigidbody>();

        /// <summary>The force <see cref="force"/> × mass in local axes, over one physics step.</summary>
        public void Push()
        {
            if (PhysicsUse.TryBody(this, _rigidbody, nameof(Push), out var rb)) rb.AddRelativeForce(force * rb.Mass);
        }

        /// <summary>The force <see cref="force"/> in local axes, not scaled by the mass.</summary>
        public void AddContinuousForce()
        {
            if (PhysicsUse.TryBody(this, _rigidbody, nameof(AddContinuousForce), out var rb)) rb.AddRelativeForce(force);
        }
    }
}
