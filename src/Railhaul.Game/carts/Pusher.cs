using Railhaul.Engine.Tweening;

/// <summary>A piston that punches out to its rest position + <see cref="destinationPosition"/> and back, for ever, through its rigid body's moves.</summary>
public class Pusher : Component
{
    public GameObject? piston;
    public Rigidbody? pistonRb;
    public Vector3 destinationPosition;
    public float pushingTime = 0.1f;
    public float returnTime = 1.1f;
    public Ease ease = Ease.Unset;
    public Vector3 defaultPistonPosition;

    protected override void Start()
    {
        if (!piston.IsAlive()) { Log.Error($"Pusher on '{Name}' has no piston"); return; }
        pistonRb = piston.GetComponent<Rigidbody>();
        defaultPistonPosition = piston.Transform.Position;
    }

    /// <summary>Starts an endless punch-and-return sequence; a further call starts another one beside it.</summary>
    public void StartAnimation()
    {
        if (!pistonRb) { Log.Error($"Pusher on '{Name}': the piston has no rigid body"); return; }
        var body = pistonRb!;
        Tweens.NewSequence()
            .Append(body.TweenMovePosition(defaultPistonPosition + destinationPosition, pushingTime))
            .Append(body.TweenMovePosition(defaultPistonPosition, returnTime))
            .SetEase(ease)
            .SetLoops(-1, LoopType.Restart)
            .SetUpdate(TweenUpdateMode.Physics)
            .SetLink(body);
    }
}
