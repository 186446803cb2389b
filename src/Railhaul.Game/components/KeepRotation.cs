/// <summary>Every physics step, eases the rigid body's rotation towards <see cref="targetRotation"/> on the chosen axes (set directly, not through a physics move).</summary>
public class KeepRotation : DisableableBehaviour
{
    public bool useX;
    public bool useY;
    public bool useZ;
    public Vector3 targetRotation;
    public float lerpSpeed = 1f;
    private Rigidbody? _rigidbody;

    /// <summary>
    /// Looked up once, so a body added later is not picked up and FixedUpdate keeps logging its
    /// error each active step.
    /// </summary>
    protected override void Awake() => _rigidbody = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (!isActive) return;
        if (!_rigidbody)
        {
            Log.Error($"KeepRotation on '{Name}' needs a rigid body on the object");
            return;
        }
        var rb = _rigidbody!;
        var current = rb.Rotation;
        var e = EulerMath.ToEuler(current);
        // An axis not chosen takes its current angle as its goal, so only the chosen ones pull the
        // rotation.
        var target = EulerMath.FromEuler(useX ? targetRotation.X : e.X, useY ? targetRotation.Y : e.Y, useZ ? targetRotation.Z : e.Z);
        // The share of the remaining turn made this step: a delta of 0.02 at speed 5 gives 0.1;
        // the clamp stops overshoot.
        float k = Math.Clamp(Time.DeltaTime * lerpSpeed, 0f, 1f);
        rb.Rotation = Nlerp(current, target, k);
    }

    private static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        // b and -b are the same rotation; the sign nearer to a gives the shorter arc.
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        return Quaternion.Normalize(Quaternion.Lerp(a, b, t));
    }
}
