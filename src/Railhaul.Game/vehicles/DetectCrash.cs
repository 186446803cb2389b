/// <summary>
/// Watches the speed of the rigid body on its object from frame to frame and raises <see cref="onCrash"/> when the
/// change exceeds one of <see cref="thresholds"/>: with the highest index exceeded times <see cref="damageMultiplier"/>
/// (so exceeding only the first threshold reports 0). Slow frames (both below <see cref="minSpeed"/>) and frames at a
/// standstill are not looked at.
/// </summary>
public class DetectCrash : Component
{
    public float damageMultiplier = 1f;
    /// <summary>Speed changes in world units per second, ascending.</summary>
    [Saved] private float[] thresholds = Array.Empty<float>();
    public float minSpeed = 1f;
    public Event_System.FloatEvent onCrash = new();
    public bool singleUse;
    [Saved] private bool alreadyCrashed;
    public bool useDebug;
    private Rigidbody? _rigidbody;
    private float lastMagnitude;

    public float[] Thresholds
    {
        get => thresholds;
        set => thresholds = value ?? Array.Empty<float>();
    }

    public bool AlreadyCrashed => alreadyCrashed;

    /// <summary>The speed remembered from the last frame that was looked at.</summary>
    public float LastMagnitude => lastMagnitude;

    protected override void Awake() => _rigidbody = GetComponent<Rigidbody>();

    protected override void Update()
    {
        if (!_rigidbody.IsAlive() || (singleUse && alreadyCrashed)) return;
        float last = MathF.Abs(lastMagnitude);
        float speed = _rigidbody.Velocity.Length();
        // A body at a dead stop (asleep, or just placed) has not crashed; the speed before it still counts next time.
        if (speed == 0f) return;
        if (speed < minSpeed && last < minSpeed) return;
        float change = MathF.Abs(last - speed);
        for (int i = thresholds.Length - 1; i >= 0; i--)
        {
            if (!(change > thresholds[i])) continue;
            if (useDebug) Log.Info($"Detect crash on '{Name}': speed {last:0.##} -> {speed:0.##}, damage {damageMultiplier * i}");
            onCrash.Invoke(damageMultiplier * i);
            if (singleUse) alreadyCrashed = true;
            break;
        }
        lastMagnitude = speed;
    }
}
