/*
 * Checks that tween handles, slots and callbacks stay consistent while places in the tween array
 * are freed, reused and added. A test makes tweens over captured locals or Gauge fields, steps its
 * TestWorld with Frames in 0.1 s frames, then reads both the values and the handles. xUnit builds
 * a new instance for each case, so a world lasts for one case and Dispose ends it. Most expected
 * numbers rest on linear ease: start plus way to go times elapsed time over duration.
 */
using Railhaul.Engine.Objects;
using Railhaul.Engine.Tweening;

namespace Railhaul.Engine.Tests.Tweening;

/// <summary>
/// Tweens kept in recycled slots of one array: stale handles over a reused slot, a plain tween taking on settings
/// after it has started, and the array growing while callbacks make tweens during the update.
/// </summary>
public class SlotReuseTests : IDisposable
{
    private const float Dt = 0.1f;
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// GetLevel and SetLevel are instance methods so that a delegate made from them has the gauge
    /// as its Target. A lambda over a local has a closure object there instead, which names no
    /// component.
    /// </summary>
    private sealed class Gauge : Component
    {
        public float level;
        public float GetLevel() => level;
        public void SetLevel(float value) => level = value;
    }

    public static TheoryData<string> StaleCalls => new() { "kill", "ease", "delay", "loops", "complete", "pause", "from" };

    [Theory]
    [MemberData(nameof(StaleCalls))]
    public void A_handle_whose_slot_went_to_a_newer_tween_changes_nothing(string call)
    {
        float a = 0f, b = 0f;
        int staleCompleted = 0;
        var first = Tweens.To(() => a, x => a = x, 1f, 0.1f);
        _w.Frames(2, Dt); // completed, its slot freed
        var second = Tweens.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear);
        // Guards the premise: if the second tween had landed in another slot, the stale calls
        // below would have nothing to hit.
        Assert.Equal(first.Slot, second.Slot);
        // Each call goes through the finished handle. If one reached the slot's new owner, b would
        // show it: a kill, a pause or a 3 s delay would hold it at 0, and From would turn the
        // tween round to end at 0.
        switch (call)
        {
            case "kill": first.Kill(); break;
            case "ease": first.SetEase(Ease.InBounce); break;
            case "delay": first.SetDelay(3f); break;
            case "loops": first.SetLoops(3, LoopType.Yoyo); break;
            case "complete": first.OnComplete(() => staleCompleted++); break;
            case "pause": first.Pause(); break;
            case "from": first.From(); break;
        }
        Assert.False(first.IsActive);
        // A stale handle reports 0, although the tween now in that slot lasts 1 s.
        Assert.Equal(0f, first.Duration);
        _w.Frames(5, Dt);
        Assert.Equal(0.5f, b, 3);
        Assert.True(second.IsActive);
        Assert.Equal(1f, second.Duration);
        _w.Frames(5, Dt);
        Assert.Equal(1f, b);
        // The second tween has run to its end by now, so a callback attached through the stale
        // handle would have been counted.
        Assert.Equal(0, staleCompleted);
    }

    [Fact]
    public void A_plain_tween_given_a_callback_after_it_started_keeps_its_start_and_progress()
    {
        float v = 2f;
        int completed = 0;
        var t = Tweens.To(() => v, x => v = x, 12f, 1f).SetEase(Ease.Linear);
        _w.Frames(3, Dt);
        Assert.Equal(5f, v, 3);
        // Start 2 and end 12 give 10 per second, so 0.5 s in the value must be 7. Reading the
        // start again would give 100 - 88 * 0.5 = 56 instead.
        v = 100f; // a start read again would show here
        t.OnComplete(() => completed++);
        _w.Frames(2, Dt);
        Assert.Equal(7f, v, 3);
        _w.Frames(5, Dt);
        Assert.Equal(12f, v);
        Assert.Equal(1, completed);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Tweens_made_by_callbacks_during_the_update_grow_the_slots_without_disturbing_the_running_ones()
    {
        const int Made = 300; // well past the first size of the slot array
        var gauges = new Gauge[Made];
        for (int i = 0; i < Made; i++) gauges[i] = new GameObject("g" + i).AddComponent<Gauge>();
        float runner = 0f;
        var running = Tweens.To(() => runner, x => runner = x, 10f, 1f).SetEase(Ease.Linear);
        var handles = new Tween[Made];
        float trigger = 0f;
        // The trigger lasts exactly one frame, so this callback runs inside the first update and
        // adds 300 tweens while that update is still going on.
        Tweens.To(() => trigger, x => trigger = x, 1f, Dt).OnComplete(() =>
        {
            for (int i = 0; i < Made; i++)
                handles[i] = Tweens.To(gauges[i], static g => g.level, static (g, x) => g.level = x, i + 1, 2 * Dt).SetEase(Ease.Linear);
        });
        float later = 0f;
        // Made after the trigger, so that with the runner there is a tween on either side of it in
        // creation order when the array grows.
        var madeAfter = Tweens.To(() => later, x => later = x, 1f, 1f).SetEase(Ease.Linear);
        _w.Frames(1, Dt); // the trigger completes: the new ones wait for the next update
        Assert.All(gauges, g => Assert.Equal(0f, g.level));
        Assert.Equal(1f, runner, 3);
        Assert.Equal(0.1f, later, 3);
        _w.Frames(1, Dt);
        // Gauge i heads for i + 1 over two frames, so one frame brings it half way. The differing
        // ends would expose tweens that got mixed up while the slots grew.
        for (int i = 0; i < Made; i++) Assert.Equal((i + 1) / 2f, gauges[i].level, 3);
        Assert.Equal(2f, runner, 3);
        Assert.Equal(0.2f, later, 3);
        Assert.True(running.IsActive && madeAfter.IsActive);
        _w.Frames(1, Dt);
        for (int i = 0; i < Made; i++)
        {
            Assert.Equal(i + 1, gauges[i].level);
            Assert.False(handles[i].IsActive);
        }
        // The runner and the later tween remain; the trigger and the 300 made by it have
        // completed.
        Assert.Equal(2, TweenManager.Current.ActiveCount);
    }

    [Fact]
    public void A_sequence_killed_before_its_first_update_frees_its_parts_once()
    {
        float a = 0f, b = 0f;
        var seq = Tweens.NewSequence()
            .Append(Tweens.To(() => a, x => a = x, 1f, 1f))
            .Append(Tweens.To(() => b, x => b = x, 1f, 1f));
        // The kill comes before any update, while the sequence and its two parts are still newly
        // made.
        seq.Kill();
        _w.Frames(1, Dt);
        var values = new float[3];
        var fresh = new Tween[3];
        for (int i = 0; i < 3; i++)
        {
            // The lambdas run after the loop, when i is 3 and outside the array, so each needs its
            // own copy of the index.
            int k = i;
            fresh[i] = Tweens.To(() => values[k], x => values[k] = x, 1f, 1f).SetEase(Ease.Linear);
        }
        _w.Frames(2, Dt); // a slot listed twice would move its tween twice a frame
        Assert.All(values, v => Assert.Equal(0.2f, v, 3));
        // The parts of the killed sequence must not have written anything, not even in the frame
        // after the kill.
        Assert.Equal(0f, a + b);
        Assert.Equal(3, TweenManager.Current.ActiveCount);
        Assert.Equal(3, fresh.Distinct().Count());
    }

    [Fact]
    public void Kill_all_on_an_object_reaches_plain_tweens_whose_delegates_belong_to_it()
    {
        var go = new GameObject("owner");
        var gauge = go.AddComponent<Gauge>();
        // The two tweens tie themselves to the gauge differently: this one passes it as the
        // context argument of static lambdas, the next only through the Target of its delegates.
        // KillAll must find both.
        var byContext = Tweens.To(gauge, static g => g.level, static (g, x) => g.level = x, 1f, 1f);
        var byOwner = Tweens.To(gauge.GetLevel, gauge.SetLevel, 1f, 1f);
        float free = 0f;
        var other = Tweens.To(() => free, x => free = x, 1f, 1f);
        _w.Frames(1, Dt);
        Assert.Equal(2, Tweens.KillAll(gauge));
        Assert.False(byContext.IsActive || byOwner.IsActive);
        Assert.True(other.IsActive);
    }
}
