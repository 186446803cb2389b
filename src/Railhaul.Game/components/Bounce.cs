/// <summary>On a collision, reflects the rigid body's velocity off the first contact's normal and faces the new way; then rests for <see cref="timeBetweenBounce"/> seconds.</summary>
public class Bounce : DisableableBehaviour, ICollisionEnterHandler
{
    private Rigidbody? _rigidbody;
    public float timeBetweenBounce = 1f;
    [Saved] private bool _isAbleToBounce = true;

    public bool IsAbleToBounce => _isAbleToBounce;

    protected override void Awake() => _rigidbody = GetComponent<Rigidbody>();

    public void OnCollisionEnter(Collision collision)
    {
        if (!isActive || collision.ContactCount == 0) return;
        BounceOff(collision.GetContact(0).Normal);
    }

    private void BounceOff(Vector3 normal)
    {
        if (!_isAbleToBounce) return;
        if (!PhysicsUse.TryBody(this, _rigidbody, "bouncing", out var rb)) return;
        // The velocity the body came in with: by the time contacts are reported the solver has already stopped it.
        var v = Vector3.Reflect(rb.VelocityBeforeStep, Vector3.Normalize(normal));
        rb.Velocity = v;
        if (v.LengthSquared() > 1e-12f) Transform.Rotation = EulerMath.LookRotation(v, Vector3.UnitY);
        _isAbleToBounce = false;
        Invoke(nameof(SetAble), timeBetweenBounce);
    }

    public void SetAble() => _isAbleToBounce = true;
}
