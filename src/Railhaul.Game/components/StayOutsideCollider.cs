using Railhaul.Engine.Tweening;

/// <summary>
/// On entering a road-edge trigger tagged <see cref="roadTriggerTag"/>, turns the rigid body's velocity from where it
/// goes towards its reflection off the edge (by a share that grows with game time) and turns the object to the
/// announced heading.
/// </summary>
public class StayOutsideCollider : Component, ITriggerEnterHandler
{
    private Rigidbody? _rigidbody;
    public GameTag roadTriggerTag;
    public Vector3 currentNormal;
    public Vector3 targetDirection;
    public float speed = 0.05f;

    protected override void Start() => _rigidbody = GetComponent<Rigidbody>();

    public void OnTriggerEnter(Collider other)
    {
        if (!roadTriggerTag.Matches(other.GameObject)) return;
        if (!_rigidbody)
        {
            Log.Error($"StayOutsideCollider on '{Name}' needs a rigid body on the object");
            return;
        }
        var rb = _rigidbody!;
        var v = rb.Velocity;
        float magnitude = v.Length();
        if (magnitude > 1e-6f)
        {
            var n = currentNormal.LengthSquared() > 1e-12f ? Vector3.Normalize(currentNormal) : Vector3.Zero;
            var r = Vector3.Reflect(v, n);
            float t = Math.Clamp(speed * Time.GameTime, 0f, 1f);
            var vd = v / magnitude;
            var rd = r.LengthSquared() > 1e-12f ? Vector3.Normalize(r) : vd;
            rb.Velocity = magnitude * (vd + (rd - vd) * t);
        }
        Transform.TweenRotation(targetDirection, 0.1f);
    }

    /// <summary>Takes the player's new heading (Euler angles): the edge to bounce off lies 90° to its left.</summary>
    public void OnTurnPlayerDirection(Vector3 direction)
    {
        targetDirection = direction;
        currentNormal = Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(direction.X, direction.Y - 90f, direction.Z));
    }
}
