/// <summary>One point of a walking route, linked to the next one (none at the end of the chain).</summary>
public sealed class Waypoint : Component
{
    /// <summary>Radius of the marker the route editor draws at a waypoint.</summary>
    public const float GizmoRadius = 0.3f;

    public Waypoint? nextWayPoint;
}
