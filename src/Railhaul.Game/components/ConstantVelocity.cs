/// <summary>Every physics step, sets the rigid body's velocity to <see cref="relativeVelocity"/> turned by the inverse of the object's rotation.</summary>
public class ConstantVelocity : DisableableBehaviour
{
    private Rigidbody? _rigidbody;
    public Vector3 relativeVelocity;

    protected override void Awake() => _rigidbody = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (!isActive) return;
        if (PhysicsUse.TryBody(this, _rigidbody, "the physics step", out var rb))
            rb.Velocity = Vector3.Transform(relativeVelocity, Quaternion.Inverse(Transform.Rotation));
    }

    /// <summary>Stops the body once; while active the next step sets the velocity again.</summary>
    public void Stop()
    {
        if (PhysicsUse.TryBody(this, _rigidbody, nameof(Stop), out var rb)) rb.Velocity = Vector3.Zero;
    }
}
