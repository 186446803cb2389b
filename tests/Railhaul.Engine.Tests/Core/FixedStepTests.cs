/*
 * Checks how fixed steps of 0.02 s are fitted into frames of varying length, including stalls.
 * StepCounter records the clock from both FixedUpdate and Update, and ScheduleInStep starts a
 * delayed call from within a step. Two limits act on a long frame: the clock's MaxFrameDelta
 * bounds the game time it adds, and at most 8 steps run in it.
 */
using Railhaul.Engine.Objects;
using Railhaul.Engine.Timing;

namespace Railhaul.Engine.Tests.Core;

public sealed class FixedStepTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    private sealed class StepCounter : Component
    {
        public int steps;
        public List<double> stepTimes = new();
        public List<double> frameTimes = new();
        public List<float> stepDeltas = new();
        /// <summary>
        /// Holds step and frame times in the order they were seen, so a step that ran at an earlier
        /// time than the previous entry shows up.
        /// </summary>
        public List<double> timeline = new();
        protected internal override void FixedUpdate()
        {
            steps++;
            stepTimes.Add(Time.GameTimeDouble);
            timeline.Add(Time.GameTimeDouble);
            stepDeltas.Add(Time.DeltaTime);
        }
        protected internal override void Update()
        {
            frameTimes.Add(Time.GameTimeDouble);
            timeline.Add(Time.GameTimeDouble);
        }
    }

    [Theory]
    // frame length, frames, time scale, expected steps (0.02 s steps, at most 8 a frame)
    [InlineData(1f / 60f, 60, 1f, 50)]   // 1 s of game time
    [InlineData(0.02f, 10, 1f, 10)]      // one step a frame
    [InlineData(0.05f, 4, 1f, 10)]       // 2 or 3 a frame
    [InlineData(0.02f, 10, 0.5f, 5)]     // slow motion: half the steps
    [InlineData(0.02f, 10, 0f, 0)]       // paused: none
    [InlineData(0.02f, 10, 2f, 20)]
    public void Steps_follow_game_time(float frame, int frames, float scale, int expected)
    {
        var c = new GameObject("c").AddComponent<StepCounter>();
        _w.World.Clock.TimeScale = scale;
        _w.Frames(frames, frame);
        Assert.Equal(expected, c.steps);
        // Inside FixedUpdate, Time.DeltaTime is the step length, whatever the frame length or time
        // scale.
        Assert.All(c.stepDeltas, d => Assert.Equal(0.02f, d));
    }

    [Fact]
    public void A_stall_runs_at_most_the_cap_and_is_never_replayed()
    {
        var c = new GameObject("c").AddComponent<StepCounter>();
        _w.Frames(1, 0.02f);
        c.steps = 0;
        // Raises the frame limit, which would otherwise cut the stall to 0.25 s, so that the full
        // 2 s counts.
        _w.World.Clock.MaxFrameDelta = 10f;
        _w.Frames(1, 2f); // a two-second stall: 100 steps due, 8 run
        Assert.Equal(8, c.steps);
        c.steps = 0;
        _w.Frames(10, 0.02f); // afterwards one step a frame again, no catching up
        // The remaining 92 steps must not reappear. The range allows one extra step for a
        // remainder carried over the frame boundary.
        Assert.InRange(c.steps, 10, 11);
    }

    [Fact]
    public void A_long_frame_counts_as_the_frame_limit()
    {
        var c = new GameObject("c").AddComponent<StepCounter>();
        _w.Frames(1, 5f);
        Assert.Equal(0.25, _w.World.Clock.GameTime, 6);
        Assert.Equal(8, c.steps); // 12.5 due at 0.25 s, capped
    }

    [Fact]
    public void Game_time_never_runs_backwards_after_a_stall()
    {
        var c = new GameObject("c").AddComponent<StepCounter>();
        _w.Frames(3, 0.02f);
        _w.Frames(1, 1f);     // stall: backlog dropped
        _w.Frames(20, 0.02f);
        var timeline = c.timeline;
        // The tolerance of 1e-9 absorbs rounding in the sums of doubles; a real step back would be
        // far larger.
        for (int i = 1; i < timeline.Count; i++)
            Assert.True(timeline[i] >= timeline[i - 1] - 1e-9, $"time went back from {timeline[i - 1]} to {timeline[i]} at {i}");
    }

    [Fact]
    public void Delayed_call_scheduled_in_a_physics_step_after_a_stall_is_not_early()
    {
        var s = new GameObject("s").AddComponent<ScheduleInStep>();
        _w.Frames(2, 0.02f);
        _w.Frames(1, 1f); // stall
        // Armed only after the stall, so the call is scheduled from the first step that follows
        // the dropped backlog. A step clock still lagging behind game time would make it fire
        // early.
        s.armed = true;
        _w.Frames(1, 0.02f);
        // Read after the frame has run, so it is the frame's time, which may be later than that of
        // the step that scheduled the call.
        double scheduledAt = _w.World.Clock.GameTime;
        Assert.True(s.IsInvoking(nameof(ScheduleInStep.Fire)));
        _w.Frames(24, 0.02f); // 0.48 s later: not yet due (0.5 s)
        Assert.Equal(0, s.fired);
        _w.Frames(3, 0.02f);
        Assert.Equal(1, s.fired);
        // The allowance is one step of 0.02 s plus 0.001 s for rounding.
        Assert.True(_w.World.Clock.GameTime - scheduledAt >= 0.5 - 0.021);
    }

    private sealed class ScheduleInStep : Component
    {
        public bool armed;
        public int fired;
        protected internal override void FixedUpdate()
        {
            if (!armed) return;
            // Disarms first, so later steps do not schedule further calls and fired can reach just
            // 1.
            armed = false;
            Invoke(nameof(Fire), 0.5f);
        }
        public void Fire() => fired++;
    }
}
