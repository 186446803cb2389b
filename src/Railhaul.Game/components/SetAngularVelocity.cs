/// <summary>Sets the rigid body's angular velocity (radians per second) when called.</summary>
public class SetAngularVelocity : Component
{
    public Vector3 velocity;
    private Rigidbody? _rigidbody;

    protected override void Start() => _rigidbody = GetComponent<Rigidbody>();

    public void Set()
    {
        if (PhysicsUse.Body(this, _rigidbody, nameof(Set)) is { } rb) rb.AngularVelocity = velocity;
    }
}
