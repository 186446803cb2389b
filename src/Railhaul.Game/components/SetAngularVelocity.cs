/// <summary>Sets the rigid body's angular velocity (radians per second) when called.</summary>
public class SetAngularVelocity : Component
{
    public Vector3 velocity;
    private Rigidbody? _rigidbody;

    protected override void Start() => _rigidbody = GetComponent<Rigidbody>();

    public void Set()
    {
        if (PhysicsUse.TryBody(this, _rigidbody, nameof(Set), out var rb)) rb.AngularVelocity = velocity;
    }
}
