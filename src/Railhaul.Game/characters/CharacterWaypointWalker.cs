/// <summary>
/// Walks a figure along a chain of waypoints through its <see cref="CustomCharacterController"/> (on the same
/// object): every physics step it moves on when close to the current waypoint, steers towards it (or towards
/// the custom point while running towards a target) and runs forward.
/// </summary>
public sealed class CharacterWaypointWalker : DisableableBehaviour
{
    public WayPath? waypath;
    [Saved] private float minimalDistanceToNextWaypoint = 2f;
    public bool useCustomPoint;
    [Saved] private Vector3 customPoint;
    public float treshold = 30f;
    private CustomCharacterController? _customCharacterController;
    private Waypoint? currentWayPoint;
    private bool _tookFirstWaypoint;

    /// <summary>World point steered towards while <see cref="useCustomPoint"/> is set.</summary>
    public Vector3 CustomPoint
    {
        get => customPoint;
        set => customPoint = value;
    }

    /// <summary>The waypoint now aimed at; none before a route is given, or when its object is gone.</summary>
    public Waypoint? CurrentWayPoint => currentWayPoint ? currentWayPoint : null;

    public float MinimalDistanceToNextWaypoint
    {
        get => minimalDistanceToNextWaypoint;
        set => minimalDistanceToNextWaypoint = value;
    }

    /// <summary>On creation: finds the controller and takes the route's first waypoint.</summary>
    protected override void Awake()
    {
        _customCharacterController = GetComponent<CustomCharacterController>();
        if (!_customCharacterController.IsAlive())
        {
            Log.Error($"CharacterWaypointWalker on '{Name}' needs a CustomCharacterController on the same object; it will not walk");
            return;
        }
        _customCharacterController.AttachWalker(this);
        TakeFirstWaypoint();
    }

    /// <summary>Every physics step while active: advance, steer, run.</summary>
    protected override void FixedUpdate()
    {
        if (!isActive || !_customCharacterController) return;
        // A route given after creation (code-built objects) is picked up on the first step.
        if (!_tookFirstWaypoint) TakeFirstWaypoint();
        if (!currentWayPoint) return;

        var controller = _customCharacterController!;
        var t = Transform;
        var position = t.Position;
        var waypoint = currentWayPoint!;
        if (Vector3.Distance(position, waypoint.Transform.Position) < minimalDistanceToNextWaypoint && waypoint.nextWayPoint)
        {
            waypoint = waypoint.nextWayPoint!;
            currentWayPoint = waypoint;
        }

        var target = useCustomPoint ? customPoint : waypoint.Transform.Position;
        float angle = MathHelpers.SignedAngle(t.Forward, target - position, t.Up);
        if (MathF.Abs(angle) > treshold) controller.HorizontalSteer(Math.Clamp(angle, -1f, 1f));
        else if (useCustomPoint) controller.LookAt(customPoint);
        else controller.LookAt(waypoint.Transform);
        controller.VerticalSteer(1f);
    }

    private void TakeFirstWaypoint()
    {
        if (!waypath.IsAlive() || waypath.PathNodeCount == 0) return;
        currentWayPoint = waypath.PathNode(0);
        _tookFirstWaypoint = true;
    }
}
