using Railhaul.Engine.Physics;
using Railhaul.Engine.Tweening;

/// <summary>
/// Makes a cart chase what it is tied to (the cart ahead, or the vehicle's hitch point) with a short lag.
/// Every frame it starts a new chase from where the body is towards the tied object's position plus
/// <see cref="offsetToTied"/>, run in the physics step through the body's move-to-position; the newest chase
/// decides, so the cart keeps easing towards a target that moves on (older ones are dropped unless a start delay
/// leaves them moving the cart while the newest waits).
/// </summary>
public sealed class Inertia : Component
{
    public Transform? tiedTo;
    /// <summary>Start delay of each chase, seconds.</summary>
    public float delay;
    /// <summary>Length of each chase, seconds.</summary>
    public float animationDuration = 0.2f;
    /// <summary>Added to the tied object's world position; world space, not turned with the tied object.</summary>
    public Vector3 offsetToTied = new(0f, 0f, 2f);

    private IMovableBody? _rigidbody;

    /// <summary>The chase started last (run time only).</summary>
    [NonSerialized] public Sequence sequence;
    public bool useDebug;

    private float _sequenceStepTime = float.NaN;
    private Vector3 _lastStepPosition;
    private Vector3 _chaseVelocity;
    private bool _hasLastStep;

    protected override void Awake() => _rigidbody = GetComponent<IMovableBody>();

    /// <summary>Every physics step: how fast the chase is carrying the body, handed over when the chase stops.</summary>
    protected override void FixedUpdate()
    {
        var body = _rigidbody;
        if (!tiedTo.IsAlive() || body is null || !body.IsAlive)
        {
            _hasLastStep = false;
            return;
        }
        var position = body.Position;
        _chaseVelocity = _hasLastStep ? (position - _lastStepPosition) / Time.FixedDeltaTime : Vector3.Zero;
        _lastStepPosition = position;
        _hasLastStep = true;
    }

    /// <summary>Every frame while tied: one more chase, started now, first advanced in the next physics step.</summary>
    protected override void Update()
    {
        if (!tiedTo.IsAlive()) return;
        if (useDebug) Log.Info("sequence");
        var body = _rigidbody;
        if (body is null || !body.IsAlive) return;

        // A chase made since the last physics step has not moved anything yet, and this one would overrule it in
        // every step from its first on; dropping it changes nothing and keeps the count bounded when frames
        // outnumber steps (a paused game makes frames but no steps). Without a start delay the new chase overrules
        // the older ones from its first step on too (it writes the body's move last, and ends last), so they are
        // dropped as well: a cart keeps one chase instead of a dozen, which the physics steps would each advance.
        if (delay <= 0f || _sequenceStepTime == Time.FixedTime) sequence.Kill();

        var target = tiedTo.Position + offsetToTied;
        var move = body.TweenMovePosition(target, animationDuration).SetDelay(delay);
        sequence = Tweens.NewSequence()
            .Append(move)
            .SetEase(Ease.Linear)
            .SetUpdate(TweenUpdateMode.Physics)
            .SetTarget(this);
        _sequenceStepTime = Time.FixedTime;
    }

    /// <summary>
    /// Stops chasing where the body is now: every chase of this cart ends without completing, so a decoupled cart is
    /// at once left to the physics. A dynamic body keeps the speed the chase gave it (moves to a position carry no
    /// speed of their own), so a cart knocked off rolls on instead of stopping dead. Called on decoupling.
    /// </summary>
    public void StopAnimation()
    {
        sequence.Kill();
        Tweens.KillAll(this);
        if (_hasLastStep && _rigidbody is Rigidbody rb && rb && !rb.IsKinematic) rb.Velocity = _chaseVelocity;
        _hasLastStep = false;
    }
}
