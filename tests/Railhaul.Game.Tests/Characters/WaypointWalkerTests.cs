/*
 * Tests how a walker steers a character controller along linked waypoints: when it moves on, how
 * it turns, and when it must stay still. The constructor wires one figure to an empty path, a test
 * fills that path through Route, and frames of a fixed length then drive the walker. Results are
 * read from the figure's position, its yaw and the current waypoint, so the expected numbers
 * depend on the step length.
 */
using Railhaul.Engine.Diagnostics;
using Railhaul.Engine.Mathematics;
using Railhaul.Engine.Objects;
using System.Numerics;

namespace Railhaul.Game.Tests.Characters;

/// <summary>
/// The log sink is set through a static call, and xUnit runs the classes of one collection one
/// after another, so they cannot take each other's messages.
/// </summary>
[Collection(LogSinkCollection.Name)]
public sealed class WaypointWalkerTests : IDisposable
{
    /// <summary>
    /// Seconds per frame. Expected values scale with it: 5 degrees per second gives 0.1 degrees a
    /// step, and 0.108 units a step means 5.4 units per second.
    /// </summary>
    private const float Step = 0.02f;
    /// <summary>
    /// Field initialisers run in textual order, so the test world exists before the figure is
    /// created. Keep it first.
    /// </summary>
    private readonly TestWorld _w = new();
    private readonly GameObject _figure = new("walker");
    private readonly CustomCharacterController _controller;
    private readonly CharacterWaypointWalker _walker;
    private readonly WayPath _path;

    public WaypointWalkerTests()
    {
        _controller = _figure.AddComponent<CustomCharacterController>();
        _controller.useAutoRun = false; // only the walker's own commands move the figure
        _walker = _figure.AddComponent<CharacterWaypointWalker>();
        _path = new GameObject("path").AddComponent<WayPath>();
        _walker.waypath = _path;
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Creates one waypoint per point, links each to its successor and hands the list to the path
    /// the walker already holds. The last one gets no successor, so a test that wants a loop must
    /// link it itself.
    /// </summary>
    private Waypoint[] Route(params Vector3[] points)
    {
        var wps = points.Select((p, i) =>
        {
            var go = new GameObject("wp" + i);
            go.Transform.Position = p;
            return go.AddComponent<Waypoint>();
        }).ToArray();
        for (int i = 0; i + 1 < wps.Length; i++) wps[i].nextWayPoint = wps[i + 1];
        _path.SetPath(wps);
        return wps;
    }

    /// <summary>
    /// Unit vector on the ground, measured from +Z towards +X: 0 gives (0, 0, 1) and 90 gives (1,
    /// 0, 0).
    /// </summary>
    private static Vector3 Direction(float degreesRight) => new(MathF.Sin(degreesRight * MathHelpers.Deg2Rad), 0f, MathF.Cos(degreesRight * MathHelpers.Deg2Rad));

    /// <summary>
    /// Inverse of Direction: X comes before Z in Atan2 so that +Z is 0 degrees and right is
    /// positive, within -180 to 180.
    /// </summary>
    private float Yaw => MathF.Atan2(_figure.Transform.Forward.X, _figure.Transform.Forward.Z) * MathHelpers.Rad2Deg;

    [Fact]
    public void Close_to_the_current_waypoint_it_moves_on_and_steers_towards_the_next_at_once()
    {
        // At 1.9 units the first waypoint counts as reached; the next test shows that 2.2 does
        // not, so the two bracket the switch distance.
        var wps = Route(new Vector3(0f, 0f, 1.9f), new Vector3(10f, 0f, 0f));
        _w.Frames(1, Step);
        Assert.Same(wps[1], _walker.CurrentWayPoint);
        // 90 degrees to the right: a full right turn of 5 degrees per second for one step, and one step forward.
        Assert.Equal(0.1f, Yaw, 3);
        Assert.Equal(0.108f, _figure.Transform.Position.Length(), 3);
    }

    [Fact]
    public void Just_outside_the_distance_it_keeps_its_waypoint()
    {
        // One step of 0.108 brings the figure to about 2.09 units, which is still too far to
        // switch.
        var wps = Route(new Vector3(0f, 0f, 2.2f), new Vector3(10f, 0f, 0f));
        _w.Frames(1, Step);
        Assert.Same(wps[0], _walker.CurrentWayPoint);
    }

    /// <summary>
    /// The threshold lies between 29 and 31 degrees. Beyond it one step turns just 0.1 degrees, to
    /// the nearer side; inside it the figure faces the waypoint within the same step.
    /// </summary>
    [Theory]
    [InlineData(31f, 0.1f)]
    [InlineData(-31f, -0.1f)]
    [InlineData(179f, 0.1f)]
    [InlineData(29f, 29f)]
    [InlineData(-29f, -29f)]
    [InlineData(0f, 0f)]
    public void Beyond_the_angle_threshold_it_steers_inside_it_faces_the_waypoint(float targetAngle, float yawAfterStep)
    {
        // At 20 units the waypoint is far outside the switch distance, so the turn is the one
        // thing tested.
        Route(Direction(targetAngle) * 20f);
        _w.Frames(1, Step);
        Assert.Equal(yawAfterStep, Yaw, 2);
    }

    [Fact]
    public void Two_waypoints_linked_to_each_other_make_it_shuttle()
    {
        var wps = Route(new Vector3(0f, 0f, 3f), new Vector3(0f, 0f, 10f));
        wps[1].nextWayPoint = wps[0];
        // Faster turning and running let the figure cross the 7 units between the waypoints
        // repeatedly within 1000 steps, or 20 seconds.
        _controller.rotateSpeed = 3000f;
        _controller.verticalSpeed = 10f;
        int switches = 0;
        var last = _walker.CurrentWayPoint;
        for (int i = 0; i < 1000; i++)
        {
            _w.Frames(1, Step);
            if (_walker.CurrentWayPoint == last) continue;
            switches++;
            last = _walker.CurrentWayPoint;
        }
        Assert.True(switches >= 6, $"only {switches} switches");
        // The waypoints are at 3 and 10, so this allows 6 units of overshoot at either end.
        Assert.InRange(_figure.Transform.Position.Z, -3f, 16f);
    }

    [Fact]
    public void At_the_end_of_the_chain_it_keeps_aiming_at_the_last_waypoint()
    {
        // Both points lie within switching distance of the start, so the walker soon holds the
        // last one, which has no successor.
        var wps = Route(new Vector3(0f, 0f, 0.5f), new Vector3(0f, 0f, 1f));
        _w.Frames(100, Step);
        Assert.Same(wps[1], _walker.CurrentWayPoint);
        Assert.True(_figure.Transform.Position.Length() > 1f); // it still runs on
    }

    [Fact]
    public void With_a_custom_point_it_steers_there_but_still_advances_past_waypoints()
    {
        var wps = Route(new Vector3(0f, 0f, 1f), new Vector3(-50f, 0f, 0f));
        _walker.useCustomPoint = true;
        _walker.CustomPoint = new Vector3(10f, 0f, 0f); // to the right, while the next waypoint is to the left
        _w.Frames(1, Step);
        Assert.Same(wps[1], _walker.CurrentWayPoint);
        Assert.True(Yaw > 0f, "turns towards the custom point, not the waypoint");
    }

    [Fact]
    public void Facing_a_custom_point_within_the_threshold_turns_by_tween()
    {
        // The waypoint is straight ahead, so a yaw above zero must come from the custom point.
        Route(new Vector3(0f, 0f, 100f));
        _walker.useCustomPoint = true;
        _walker.CustomPoint = Direction(20f) * 10f;
        _w.Frames(1, Step);
        Assert.InRange(Yaw, 0.01f, 19f); // turning, not there yet
        _w.Frames(30, Step);
        // The figure runs on while it turns, which shifts the bearing to a point 10 units away,
        // hence a range around 20 degrees.
        Assert.InRange(Yaw, 15f, 25f);
    }

    [Fact]
    public void Switching_off_stops_its_commands_and_switching_on_resumes_at_the_same_waypoint()
    {
        var wps = Route(new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 60f));
        _w.Frames(2, Step);
        Assert.Same(wps[1], _walker.CurrentWayPoint);
        _walker.IsActive = false;
        // Taken after the switch-off and compared exactly, so a single further movement command
        // would show.
        var stopped = _figure.Transform.Position;
        _w.Frames(20, Step);
        Assert.Equal(stopped, _figure.Transform.Position);

        _controller.useAutoRun = true; // the controller's own auto-run is not the walker's to stop
        _w.Frames(1, Step);
        Assert.NotEqual(stopped, _figure.Transform.Position);
        _controller.useAutoRun = false;

        _walker.IsActive = true;
        _w.Frames(1, Step);
        Assert.Same(wps[1], _walker.CurrentWayPoint);
    }

    [Fact]
    public void An_empty_route_does_nothing()
    {
        // Route is not called here, so the path has no waypoints.
        _w.Frames(10, Step);
        Assert.Null(_walker.CurrentWayPoint);
        Assert.Equal(Vector3.Zero, _figure.Transform.Position);
    }

    [Fact]
    public void An_inactive_controller_holds_the_walker_still()
    {
        // The waypoint is 90 degrees to the side, so a command that got through would change the
        // position or the rotation.
        Route(new Vector3(20f, 0f, 0f));
        _controller.IsActive = false;
        _w.Frames(10, Step);
        Assert.Equal(Vector3.Zero, _figure.Transform.Position);
        Assert.Equal(Quaternion.Identity, _figure.Transform.Rotation);
    }

    [Fact]
    public void A_walker_without_a_controller_says_so_and_does_nothing()
    {
        var lines = new List<string>();
        Log.SetSink((_, m) => lines.Add(m));
        try
        {
            var lone = new GameObject("lone");
            var walker = lone.AddComponent<CharacterWaypointWalker>();
            walker.waypath = _path;
            // Gives the lone walker a real target, so its standing still is due to the missing
            // controller and not to an empty path.
            Route(new Vector3(5f, 0f, 0f));
            _w.Frames(5, Step);
            Assert.Equal(Vector3.Zero, lone.Transform.Position);
        }
        finally { Log.SetSink(null); }
        Assert.Contains(lines, l => l.Contains("needs a CustomCharacterController") && l.Contains("lone"));
    }

    [Fact]
    public void Path_nodes_outside_the_list_are_a_clear_error()
    {
        // With one waypoint, 0 is the sole valid index and 1 is the first one past the end.
        Route(Vector3.One);
        Assert.Equal(1, _path.PathNodeCount);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => _path.PathNode(1));
        Assert.Contains("'path' has 1 waypoints", e.Message);
    }
}
