/// <summary>Sets the rigid body's velocity to <see cref="vectorToSet"/> (world axes) when called.</summary>
public class SetRigidbodyVelocity : Component
{
    public Vector3 vectorToSet;
    private Rigidbody? _rigidbody;

    protected override void Awake() => _rigidbody = GetComponent<Rigidbody>();

    public void SetVelocity()
    {
        if (PhysicsUse.TryBody(this, _rigidbody, nameof(SetVelocity), out var rb)) rb.Velocity = vectorToSet;
    }
}
