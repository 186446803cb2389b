/// <summary>
/// A driverless vehicle: while its engine runs, its rigid body is pushed along its own forward axis with a constant
/// acceleration of <see cref="speed"/>. Starting the engine lifts it 0.2 units so it does not stick to the ground.
/// </summary>
public class SimpleBotVehicle : Component
{
    private const float Lift = 0.2f;

    public bool toMove;
    public float speed;
    public float timeToStopEngine;
    private Rigidbody? rb;
    public Transform? com;

    public bool ToMove
    {
        get => toMove;
        set
        {
            toMove = value;
            if (value) LiftUp();
        }
    }

    public void Go() => ToMove = true;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        if (!rb.IsAlive()) Log.Error($"SimpleBotVehicle on '{Name}' needs a rigid body on the object");
        else if (!com.IsAlive()) Log.Error($"SimpleBotVehicle on '{Name}' has no centre-of-mass marker");
        else rb.CenterOfMass = com.LocalPosition;
        if (toMove) LiftUp();
        if (timeToStopEngine > 0f) Invoke(nameof(StopEngine), timeToStopEngine);
    }

    protected override void FixedUpdate()
    {
        if (!toMove || !rb.IsAlive()) return;
        rb.AddForce(Transform.Forward * speed * rb.Mass);
    }

    /// <summary>The scheduled stop: the engine goes off, nothing else happens.</summary>
    public void StopEngine() => toMove = false;

    private void LiftUp() => Transform.Translate(Vector3.UnitY * Lift, Space.Self);
}
