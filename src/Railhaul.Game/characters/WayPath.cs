using Railhaul.Engine.Rendering;

/// <summary>
/// A walking route: its list of waypoints, of which walkers only take the first; after that they follow the
/// waypoints' own links. The list and colour also serve for drawing the route while authoring.
/// </summary>
public sealed class WayPath : Component
{
    [Saved] private List<Waypoint> path = new();
    [Saved] private Color lineColor = Color.White;

    public int PathNodeCount => path.Count;

    public Color LineColor => lineColor;

    /// <summary>The waypoint at <paramref name="index"/>; an index outside the list is the caller's error.</summary>
    public Waypoint PathNode(int index)
    {
        if ((uint)index >= (uint)path.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"WayPath '{Name}' has {path.Count} waypoints");
        return path[index];
    }

    /// <summary>Authoring: drops entries whose waypoint no longer exists, as the route drawing does before it draws.</summary>
    public void RemoveMissingWaypoints() => path.RemoveAll(w => !w);

    /// <summary>Replaces the route's waypoints (authoring tools and code-built levels).</summary>
    public void SetPath(IEnumerable<Waypoint> waypoints)
    {
        path.Clear();
        path.AddRange(waypoints);
    }
}
