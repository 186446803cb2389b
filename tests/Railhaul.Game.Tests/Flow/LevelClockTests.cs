/*
 * Checks TimeHelper in two roles: summing game time into the current level time, and setting the
 * simulation speed. Frames are stepped by hand, so elapsed time and fixed steps can be worked out
 * exactly or to within a step. A small StepCounter component supplies the number of fixed steps.
 */
using Railhaul.Engine.Objects;
using Railhaul.Engine.Timing;
using Railhaul.Engine.UI;

namespace Railhaul.Game.Tests.Flow;

public sealed class LevelClockTests : IDisposable
{
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Counts FixedUpdate calls, the only sign from outside of how many simulation steps ran.
    /// </summary>
    private sealed class StepCounter : Component
    {
        public int steps;
        protected override void FixedUpdate() => steps++;
    }

    [Fact]
    public void Level_clock_adds_game_time_mirrors_it_and_restarts()
    {
        var clock = new GameObject("clock").AddComponent<TimeHelper>();
        _w.Frames(10, 0.1f);
        Time.TimeScale = 0.5f;
        _w.Frames(10, 0.1f);
        // Start runs in the first frame, the first Update in that same frame: 10 × 0.1 + 10 × 0.05.
        Assert.Equal(1.5f, clock.CurrentLevelTime, 3);
        Assert.Equal(clock.CurrentLevelTime, GameStates.currentLevelTime);
        clock.RestartLevelTime();
        Assert.Equal(0f, clock.CurrentLevelTime);
        Assert.Equal(0f, GameStates.currentLevelTime);
        _w.Frames(2, 0.1f);
        // The time scale is still 0.5, so two 0.1 s frames add 0.1 s after the restart.
        Assert.Equal(0.1f, clock.CurrentLevelTime, 3);
    }

    [Theory]
    [InlineData(0.5f, 0.01f)]
    [InlineData(1f, 0.02f)]
    [InlineData(2f, 0.04f)]
    [InlineData(3f, 0.06f)]
    public void Simulation_speed_scales_game_time_and_keeps_fifty_steps_per_real_second(float speed, float step)
    {
        var helper = new GameObject("time").AddComponent<TimeHelper>();
        var counter = new GameObject("steps").AddComponent<StepCounter>();
        helper.SetSimulationSpeed(speed);
        Assert.Equal(speed, Time.TimeScale);
        Assert.Equal(step, Time.FixedDeltaTime, 6);
        _w.Frames(60, 1f / 60f);
        // One real second gives speed seconds of game time, divided into steps of 0.02 × speed: at
        // speed 3 that is 3 / 0.06 = 50. The range allows for one step lost or gained to rounding.
        Assert.InRange(counter.steps, 49, 51);
        Assert.Equal(speed, helper.CurrentLevelTime, 2);
    }

    [Fact]
    public void Speed_zero_pauses_and_bad_speeds_change_nothing()
    {
        var helper = new GameObject("time").AddComponent<TimeHelper>();
        var counter = new GameObject("steps").AddComponent<StepCounter>();
        helper.SetSimulationSpeed(0f);
        Assert.Equal(0f, Time.TimeScale);
        // Scaling the step by a speed of zero would make it zero as well, so pausing keeps the
        // normal 0.02.
        Assert.Equal(0.02f, Time.FixedDeltaTime);
        _w.Frames(30);
        Assert.Equal(0, counter.steps);
        Assert.Equal(0f, helper.CurrentLevelTime);

        helper.SetSimulationSpeed(1f);
        // Negative, NaN and infinite speeds are ignored, leaving the speed of 1 set just before.
        helper.SetSimulationSpeed(-1f);
        helper.SetSimulationSpeed(float.NaN);
        helper.SetSimulationSpeed(float.PositiveInfinity);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
    }
}
