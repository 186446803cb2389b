using System.Numerics;
using Railhaul.Desktop.Autoplay;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Vantor_Template;

namespace Railhaul.Desktop.Tests;

/// <summary>Which lanes the pilot holds against for drones: only flying drones low enough to dive, near the train.</summary>
public sealed class DroneAvoidanceTests : IDisposable
{
    private readonly EngineHost _host = new(new World { RethrowExceptions = true });
    private readonly float[] _lanes = Enumerable.Range(0, 53).Select(i => -2.6f + i * 0.1f).ToArray();

    public DroneAvoidanceTests() => _host.World.MakeCurrent();

    public void Dispose() => _host.Dispose();

    private void Drone(Vector3 at, Vector3 velocity, BotState state = BotState.Walk, bool flying = true)
    {
        var go = new GameObject("drone");
        go.Transform.Position = at;
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        go.AddComponent<FlightController>().IsActive = flying;
        go.AddComponent<AIFlight>().botState = state;
        _host.RunFrame(0.02f);
        body.Velocity = velocity;
    }

    private float[] Scores()
    {
        var scores = new float[_lanes.Length];
        new DroneAvoidance().Penalise(_lanes, scores, new Vector3(0f, 0f, 0f), trainLength: 12f);
        return scores;
    }

    private float WorstLane()
    {
        var s = Scores();
        return _lanes[Array.IndexOf(s, s.Min())];
    }

    [Fact]
    public void A_diving_drone_marks_the_lanes_where_it_comes_down()
    {
        // 3 m above the carts, sinking 4 m/s and drifting right 1 m/s: it reaches them 0.75 s later, 0.75 m further right.
        Drone(new Vector3(-1.5f, 4f, 10f), new Vector3(1f, -4f, -8f), BotState.Attack);
        Assert.Equal(-0.75f, WorstLane(), 1);
        Assert.True(Scores()[0] > Scores()[Array.IndexOf(_lanes, _lanes.First(x => x > -0.8f))]);
    }

    [Theory]
    [InlineData(0f, 5f, 10f, BotState.Idle, true)]     // still waiting
    [InlineData(0f, 5f, 10f, BotState.Walk, false)]    // shot down (its controller off)
    [InlineData(0f, 9f, 10f, BotState.Walk, true)]     // too high to dive yet
    [InlineData(0f, 3f, 45f, BotState.Walk, true)]     // far ahead
    [InlineData(0f, 3f, -20f, BotState.Walk, true)]    // behind the train
    public void Drones_that_cannot_reach_the_train_now_change_nothing(float x, float y, float z, BotState state, bool flying)
    {
        Drone(new Vector3(x, y, z), new Vector3(0f, -3f, 0f), state, flying);
        Assert.All(Scores(), s => Assert.Equal(0f, s));
    }
}
