/// <summary>While gliding, holds its rigid body's velocity on <see cref="glidingVector"/> and keeps the speed.</summary>
public sealed class Gliding : DisableableBehaviour
{
    [Saved] private bool _isGliding;
    private Rigidbody? _rigidbody;
    public Vector3 glidingVector;
    public InspectorEvent onGliding = new();

    public bool IsGliding
    {
        get => _isGliding;
        set => _isGliding = value;
    }

    protected override void Awake() => _rigidbody = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (!isActive || !_isGliding || !_rigidbody) return;
        var rb = _rigidbody!;
        float speed = rb.Velocity.Length();
        float length = glidingVector.Length();
        // A zero direction stops the body.
        rb.Velocity = length > 0f ? glidingVector / length * speed : Vector3.Zero;
        onGliding.Invoke();
    }
}
