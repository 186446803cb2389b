/*
 * Exercises delayed and repeating calls that a component schedules by method name. Each test adds
 * a Target to a fresh TestWorld, schedules calls, steps the world with Frames, and compares the
 * log with the expected frame stamps. With no length given, a frame lasts 1/60 s, so a delay of
 * 0.5 s is 30 frames. The world is disposed after each test.
 */
using Railhaul.Engine.Objects;
using Railhaul.Engine.Timing;

namespace Railhaul.Engine.Tests.Core;

public sealed class DelayedCallTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    private sealed class Target : Component
    {
        public readonly List<string> log = new();
        public void Ping() => log.Add($"ping@{Time.FrameCount}");
        public void Pong() => log.Add($"pong@{Time.FrameCount}");
        private void Hidden() => log.Add($"hidden@{Time.FrameCount}");
        /// <summary>
        /// Logs first, then schedules Ping from inside a running call, which lets a test see
        /// whether a zero delay is served in the same frame.
        /// </summary>
        public void PingAgain() { log.Add($"again@{Time.FrameCount}"); Invoke(nameof(Ping), 0f); }
        public void StopRepeating() => CancelInvoke(nameof(Ping));
    }

    private Target New() => new GameObject("t").AddComponent<Target>();

    [Fact]
    public void Each_call_schedules_independently_in_game_time()
    {
        var t = New();
        t.Invoke(nameof(Target.Ping), 0.5f);
        _w.Frames(15);
        t.Invoke(nameof(Target.Ping), 0.5f); // a second, independent call
        _w.Frames(50);
        Assert.Equal(new[] { "ping@30", "ping@45" }, t.log);
    }

    [Fact]
    public void Time_scale_stretches_the_delay()
    {
        var t = New();
        _w.World.Clock.TimeScale = 0.25f;
        t.Invoke(nameof(Target.Ping), 0.5f);
        // At a quarter speed a frame adds 1/240 s of game time: 119 frames give 0.496 s, and the
        // 120th reaches 0.5 s.
        _w.Frames(119);
        Assert.Empty(t.log);
        _w.Frames(1);
        Assert.Equal(new[] { "ping@120" }, t.log);
    }

    [Fact]
    public void Cancel_by_name_drops_only_that_name()
    {
        var t = New();
        t.Invoke(nameof(Target.Ping), 0.1f);
        t.Invoke(nameof(Target.Ping), 0.2f);
        t.Invoke(nameof(Target.Pong), 0.1f);
        Assert.True(t.IsInvoking(nameof(Target.Ping)));
        t.CancelInvoke(nameof(Target.Ping));
        Assert.False(t.IsInvoking(nameof(Target.Ping)));
        _w.Frames(30);
        Assert.Equal(new[] { "pong@6" }, t.log);
    }

    [Fact]
    public void Calls_are_dropped_when_the_component_is_destroyed_but_kept_when_deactivated()
    {
        var gone = New();
        var asleep = New();
        gone.Invoke(nameof(Target.Ping), 0.1f);
        asleep.Invoke(nameof(Target.Ping), 0.1f);
        asleep.GameObject.SetActive(false);
        EngineObject.Destroy(gone.GameObject);
        _w.Frames(20);
        Assert.Empty(gone.log);
        // Zero pending shows that the destroyed component's call was removed, not merely skipped,
        // and that the inactive one's call has run.
        Assert.Equal(0, _w.World.DelayedCalls.PendingCount);
        Assert.Single(asleep.log);
    }

    [Fact]
    public void Repeating_call_repeats_until_cancelled_from_inside()
    {
        var t = New();
        t.InvokeRepeating(nameof(Target.Ping), 0.1f, 0.25f);
        _w.Frames(60); // due at 0.1, 0.35, 0.6, 0.85
        Assert.Equal(new[] { "ping@6", "ping@21", "ping@36", "ping@51" }, t.log);
        // Scheduled at 1.0 s. The repeat due at 1.1 s still runs on frame 66; the cancel at 1.2 s
        // comes before the one due at 1.35 s.
        t.Invoke(nameof(Target.StopRepeating), 0.2f); // at 1.2, after the repeat due at 1.1
        _w.Frames(60);
        Assert.Equal(new[] { "ping@6", "ping@21", "ping@36", "ping@51", "ping@66" }, t.log);
        Assert.False(t.IsInvoking(nameof(Target.Ping)));
    }

    [Fact]
    public void Call_scheduled_by_a_call_with_no_delay_waits_for_the_next_frame()
    {
        var t = New();
        t.Invoke(nameof(Target.PingAgain), 0f);
        _w.Frames(1);
        Assert.Equal(new[] { "again@1" }, t.log);
        _w.Frames(1);
        Assert.Equal(new[] { "again@1", "ping@2" }, t.log);
    }

    [Fact]
    public void Private_operations_can_be_named_and_unknown_names_fail_at_once()
    {
        var t = New();
        // A literal is needed, because nameof cannot reach a private member of Target from here.
        t.Invoke("Hidden", 0f);
        _w.Frames(1);
        Assert.Equal(new[] { "hidden@1" }, t.log);
        var e = Assert.Throws<ArgumentException>(() => t.Invoke("Nope", 1f));
        Assert.Contains("Target", e.Message);
        Assert.Contains("'Nope'", e.Message);
    }

    [Fact]
    public void Calls_due_in_the_same_frame_run_in_due_order_then_schedule_order()
    {
        var t = New();
        t.Invoke(nameof(Target.Pong), 0.05f);
        t.Invoke(nameof(Target.Ping), 0.01f);
        t.Invoke(nameof(Target.Pong), 0.01f);
        // One frame of 0.1 s passes all three due times, so only the ordering rule decides: both
        // 0.01 s calls precede the 0.05 s call, although that was scheduled first.
        _w.Frames(1, 0.1f);
        Assert.Equal(new[] { "ping@1", "pong@1", "pong@1" }, t.log);
    }
}
