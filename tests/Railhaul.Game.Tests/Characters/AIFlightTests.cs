/*
 * Checks how the AI pilot takes waypoints, steers and chooses targets, by running it in a small
 * live world and reading its public fields. Point and Path build a route, and Pilot builds a craft
 * without gravity at the origin. A test places its objects first and then advances _w, since the
 * pilot decides during frames. xUnit makes a new instance per test case, so each case has its own
 * _w and tagged objects of one case do not count in another.
 */
using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Vantor_Template;

namespace Railhaul.Game.Tests.Characters;

public sealed class AIFlightTests : IDisposable
{
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The next point is linked on creation, so a route is built from its end: b first, then a with
    /// b as its successor.
    /// </summary>
    private static Waypoint Point(string name, Vector3 at, Waypoint? next = null)
    {
        var w = new GameObject(name).AddComponent<Waypoint>();
        w.Transform.Position = at;
        w.nextWayPoint = next;
        return w;
    }

    /// <summary>
    /// The object stays off while its components are added and set, so the pilot wakes with path,
    /// state and tag in place. The equal bounds 0.5 and 0.5 leave the speed draw only one result.
    /// </summary>
    private static AIFlight Pilot(WayPath? path, BotState state, bool smart = false, float chance = 0f)
    {
        var go = new GameObject("drone");
        go.SetActive(false);
        go.AddComponent<Rigidbody>().UseGravity = false;
        go.AddComponent<FlightController>().speedMultiplier = 0f;
        var pilot = go.AddComponent<AIFlight>();
        pilot.Waypath = path;
        pilot.MinimalDistanceToNextWaypoint = 1f;
        (pilot.botState, pilot.useSmartPathFinding, pilot.chanceToStartFight, pilot.enemyTag) = (state, smart, chance, GameTag.Cart);
        pilot.speedmultiplier = new MinMaxRange(0.5f, 0.5f);
        go.SetActive(true);
        return pilot;
    }

    private static WayPath Path(params Waypoint[] points)
    {
        var path = new GameObject("path").AddComponent<WayPath>();
        path.SetPath(points);
        return path;
    }

    [Fact]
    public void Before_the_first_frame_it_takes_the_first_waypoint_and_draws_the_speed()
    {
        var b = Point("b", new Vector3(0, 0, 20));
        var a = Point("a", new Vector3(0, 0, 10), b);
        var pilot = Pilot(Path(a, b), BotState.Idle);
        // Replaced after activation but before the first frame: a speed drawn on waking would be
        // 0.5 and fall outside 0.8 to 1.2.
        pilot.speedmultiplier = new MinMaxRange(0.8f, 1.2f);
        _w.Frames(1);
        Assert.Same(a, pilot.CurrentWayPoint);
        Assert.InRange(pilot.GetComponent<FlightController>()!.speedMultiplier, 0.8f, 1.2f);
    }

    [Theory]
    [InlineData(false, 1f, BotState.Walk)]  // without smart path finding the chance is never asked
    [InlineData(true, 0f, BotState.Walk)]
    [InlineData(true, 1f, BotState.Attack)]
    public void At_a_waypoint_it_flies_on_or_starts_a_fight(bool smart, float chance, BotState expected)
    {
        var b = Point("b", new Vector3(0, 0, 20));
        var a = Point("a", new Vector3(0, 0, 0.5f), b); // within reach
        var pilot = Pilot(Path(a, b), BotState.Walk, smart, chance);
        // The craft is 0.5 from a, inside its reach of 1, so two frames are enough to take a and
        // decide there. Flying on moves the current waypoint to b, while starting a fight leaves
        // it at a.
        _w.Frames(2);
        Assert.Equal(expected, pilot.botState);
        Assert.Same(expected == BotState.Walk ? b : a, pilot.CurrentWayPoint);
    }

    [Fact]
    public void Walking_steers_towards_the_waypoint()
    {
        // 45 degrees to the right of the craft's +Z heading, so a correct turn is a positive yaw
        // rate.
        var a = Point("a", new Vector3(10, 0, 10));
        var pilot = Pilot(Path(a), BotState.Walk);
        var model = new GameObject("model");
        model.Transform.SetParent(pilot.Transform);
        pilot.GetComponent<FlightController>()!.model = model.Transform;
        model.AddComponent<BoxCollider>().Size = Vector3.One;
        // The model arrives after the craft was activated, so it is measured by hand; without a
        // measured width steering adds no torque.
        pilot.GetComponent<FlightController>()!.Measure();
        _w.Frames(5, 0.02f);
        Assert.True(pilot.GetComponent<Rigidbody>()!.AngularVelocity.Y > 0f, "turns right, towards +x");
    }

    [Theory]
    [InlineData(false, 0, false)]
    [InlineData(false, 1, false)] // a single tagged object is not enough to pick from
    [InlineData(false, 2, true)]
    [InlineData(true, 1, true)]   // the craft counts among the tagged, but is never picked
    public void Attacking_picks_a_tagged_target_other_than_itself(bool selfTagged, int others, bool picks)
    {
        var pilot = Pilot(null, BotState.Attack);
        if (selfTagged) pilot.GameObject.Tag = "Cart";
        // The tag matches the enemyTag given in Pilot. With the craft tagged too, one cart makes
        // two tagged objects, which is enough to pick from.
        for (int i = 0; i < others; i++) new GameObject("cart " + i) { Tag = "Cart" };
        _w.Frames(3);
        if (!picks) Assert.True(pilot.attackedTarget == null);
        else
        {
            Assert.True(pilot.attackedTarget != null);
            Assert.NotSame(pilot.GameObject, pilot.attackedTarget);
        }
    }

    [Fact]
    public void A_target_that_goes_out_of_play_is_replaced()
    {
        var pilot = Pilot(null, BotState.Attack);
        var first = new GameObject("first") { Tag = "Cart" };
        var second = new GameObject("second") { Tag = "Cart" };
        _w.Frames(1);
        var picked = pilot.attackedTarget!;
        picked.SetActive(false);
        // Keeps two tagged objects in play after the picked one leaves, the fewest a pick is made
        // from.
        new GameObject("third") { Tag = "Cart" };
        _w.Frames(1);
        Assert.NotSame(picked, pilot.attackedTarget);
        Assert.True(pilot.attackedTarget!.ActiveInHierarchy);
    }
}
