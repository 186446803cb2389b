/*
 * Tests components that act after a delay, repeat for a time or switch objects on and off,
 * together with calling a component's method by name. Time moves only through TestWorld.Frames, by
 * 1/60 s unless a step is given, so delays are checked as frame counts. A delay of zero acts
 * inside the call, before any frame runs. Where 1/60 s steps must add up to a whole delay,
 * rounding can shift the result by a frame, and the tests leave room for that.
 */
using Railhaul.Engine.Diagnostics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Timing;
using Vantor_Template;

namespace Railhaul.Game.Tests.Components;

[Collection(LogSinkCollection.Name)]
public sealed class TimedActivationTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_stopwatch_of_zero_fires_inside_the_call_and_one_second_fires_after_sixty_frames()
    {
        var timer = new GameObject("Timer").AddComponent<DelayedEvent>();
        int fired = 0;
        timer.delayedEvent.AddListener(() => fired++);
        timer.StartStopwatch(0f);
        Assert.Equal(1, fired);

        _w.Frames(1);
        timer.StartStopwatch(1f);   // counts the last frame's step too
        int frames = 0;
        // The cap of 100 frames makes a countdown that never fires fail the range check below
        // instead of hanging the test.
        while (fired == 1 && frames < 100) { _w.Frames(1); frames++; }
        Assert.InRange(frames, 59, 61); // sixty steps of 1/60 s add up to 1 only within rounding
    }

    [Fact]
    public void Two_stopwatches_half_a_second_apart_fire_twice_half_a_second_apart()
    {
        var timer = new GameObject("Timer").AddComponent<DelayedEvent>();
        var at = new List<long>();
        timer.delayedEvent.AddListener(() => at.Add(Time.FrameCount));
        _w.Frames(1);
        timer.StartStopwatch(1f);
        _w.Frames(30);
        // The second start neither replaces nor resets the first: both countdowns run side by
        // side. Both pick up the same rounding, so their distance is exactly 30 frames even though
        // either one alone may be a frame off.
        timer.StartStopwatch(1f);
        _w.Frames(90);
        Assert.Equal(2, at.Count);
        Assert.Equal(30, at[1] - at[0]);
    }

    [Fact]
    public void A_countdown_is_dropped_when_its_object_is_destroyed()
    {
        var timer = new GameObject("Timer").AddComponent<DelayedEvent>();
        int fired = 0;
        timer.delayedEvent.AddListener(() => fired++);
        _w.Frames(1);
        timer.StartStopwatch(0.5f);
        EngineObject.Destroy(timer.GameObject);
        // One second is twice the countdown, so a routine that outlived its object would have
        // fired by now.
        _w.Frames(60);
        Assert.Equal(0, fired);
    }

    /// <summary>
    /// A signal lamp's loop: the end event starts the next countdown from inside the one ending, whose routine is
    /// then reused at once. Switching the object off mid-count drops the countdown; on again, a new start counts
    /// afresh and the old one does not come back.
    /// </summary>
    [Fact]
    public void A_stopwatch_restarted_by_its_own_event_keeps_its_period_and_is_dropped_when_switched_off()
    {
        var timer = new GameObject("Lamp").AddComponent<DelayedEvent>();
        var at = new List<long>();
        timer.delayedEvent.AddListener(() => at.Add(Time.FrameCount));
        // Added after the recording listener, so each firing is noted before the next countdown
        // starts from inside it.
        timer.delayedEvent.AddListener(() => timer.StartStopwatch(0.5f));
        _w.Frames(1);
        timer.StartStopwatch(0.5f);
        // Firings 30 frames apart fall near frames 30, 60, 90 and 120; the extra frame makes room
        // for rounding, and a fifth would need about 150.
        _w.Frames(121);
        Assert.Equal(4, at.Count);
        for (int i = 1; i < at.Count; i++) Assert.Equal(30, at[i] - at[i - 1]);

        // Ten more frames put the running countdown in its middle, so switching off has something
        // to drop.
        _w.Frames(10);
        timer.GameObject.SetActive(false);
        _w.Frames(60);
        timer.GameObject.SetActive(true);
        int before = at.Count;
        // Longer than a full period, so a countdown that had only been paused would fire here.
        _w.Frames(60);
        Assert.Equal(before, at.Count);
        timer.StartStopwatch(0.5f);
        // One frame more than the 30 of the delay, for rounding, but too few for the restart made
        // by the event to fire as well.
        _w.Frames(31);
        Assert.Equal(before + 1, at.Count);
    }

    [Fact]
    public void Repeating_started_twice_runs_both_and_each_stops_on_its_own_time()
    {
        var repeat = new GameObject("Repeat").AddComponent<ContinuousRepeating>();
        int fired = 0;
        repeat.onStep.AddListener(() => fired++);
        _w.Frames(1);
        repeat.StartRepeating(0.1f);
        repeat.StartRepeating(0.04f);   // once in the call, then after each of the next two 0.02 s steps
        _w.Frames(30);
        // The longer run fires once in the call and after 5 steps, the shorter once and after 2,
        // giving 6 + 3. Had the second start replaced the first, only 3 would remain.
        Assert.Equal(6 + 3, fired);
        repeat.StartRepeating(0.1f);
        _w.Frames(30);
        // The earlier runs are used up, so the new one adds its own 6 to the total of 9.
        Assert.Equal(9 + 6, fired);
    }

    /// <summary>
    /// A time of zero or less suppresses even the immediate firing. The 30 frames run 0.5 s, about
    /// 25 physics steps, so a run that went on too long would show.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 6)]   // once in the call, then after each of the next five 0.02 s steps
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    public void Repeating_fires_once_at_once_and_after_every_physics_step_until_the_time_is_used(float time, int expected)
    {
        var repeat = new GameObject("Repeat").AddComponent<ContinuousRepeating>();
        int fired = 0;
        repeat.onStep.AddListener(() => fired++);
        _w.Frames(1);
        repeat.StartRepeating(time);
        _w.Frames(30);
        Assert.Equal(expected, fired);
    }

    [Fact]
    public void Random_delayed_activation_hides_its_objects_and_shows_them_together_after_the_delay()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        var act = new GameObject("Gate").AddComponent<RandomDelayedActivate>();
        // Equal limits take the chance out of the delay and make it exactly 1 s.
        act.min = act.max = 1f;
        act.toActivate = new[] { a, b };
        bool shownAtFinish = false;
        // Reads both flags at the moment of the event, so it also checks that the event comes
        // after the last object is shown.
        act.onFinish.AddListener(() => shownAtFinish = a.ActiveSelf && b.ActiveSelf);
        _w.Frames(1, 0.02f);
        Assert.False(a.ActiveSelf || b.ActiveSelf);
        act.Activate();
        // 48 frames are 0.96 s, just before the delay ends, and 3 more make 1.02 s, just after it.
        _w.Frames(48, 0.02f);
        Assert.False(a.ActiveSelf);
        _w.Frames(3, 0.02f);
        Assert.True(a.ActiveSelf && b.ActiveSelf);
        Assert.True(shownAtFinish);
    }

    [Fact]
    public void A_scheduled_random_activation_is_dropped_when_its_component_is_destroyed()
    {
        var a = new GameObject("A");
        var act = new GameObject("Gate").AddComponent<RandomDelayedActivate>();
        act.toActivate = new[] { a };
        _w.Frames(1);
        act.Activate();
        // Only the component is destroyed and its object lives on, so the pending activation must
        // follow the component's life. The first frame has already hidden A, which therefore stays
        // hidden.
        EngineObject.Destroy(act);
        _w.Frames(180);
        Assert.False(a.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_random_object_of_the_set_is_left_active(bool afterRandomTime)
    {
        var set = new[] { new GameObject("A"), new GameObject("B"), new GameObject("C") };
        var chooser = new GameObject("Chooser").AddComponent<ActivateRandomGameObject>();
        chooser.set = set;
        chooser.useRandomTime = afterRandomTime;
        chooser.minTime = 0.5f;
        chooser.maxTime = 1f;
        int announced = 0;
        chooser.onActivate.AddListener(() => announced++);
        chooser.ActivateOneRandomObject();
        // With a random time nothing is hidden until the delay ends, so the three objects are
        // still active straight after the call. Without it the choice is made inside the call.
        Assert.Equal(afterRandomTime ? 3 : 1, set.Count(o => o.ActiveSelf));
        // 70 frames are about 1.17 s, past the longest delay of 1 s.
        _w.Frames(70);
        Assert.Single(set, o => o.ActiveSelf);
        Assert.Equal(1, announced);
    }

    [Fact]
    public void The_random_choice_repeats_under_the_same_seed_and_an_empty_set_still_announces()
    {
        int Pick(int seed)
        {
            // Seeds the shared generator just before the choice, and nothing random may be drawn
            // in between, or equal seeds would no longer give equal picks.
            GameRandom.Seed(seed);
            var set = Enumerable.Range(0, 8).Select(i => new GameObject("O" + i)).ToArray();
            var chooser = new GameObject("Chooser").AddComponent<ActivateRandomGameObject>();
            chooser.set = set;
            chooser.ActivateOneRandomObject();
            return Array.FindIndex(set, o => o.ActiveSelf);
        }
        Assert.Equal(Pick(7), Pick(7));
        // Different seeds can land on the same one of eight objects, so one differing seed among
        // the twenty is enough. This fails a chooser that ignores the generator.
        Assert.Contains(Enumerable.Range(1, 20), s => Pick(s) != Pick(1));

        var empty = new GameObject("Empty").AddComponent<ActivateRandomGameObject>();
        int announced = 0;
        empty.onActivate.AddListener(() => announced++);
        empty.ActivateOneRandomObject();
        Assert.Equal(1, announced);
    }

    [Fact]
    public void Switching_moves_the_shown_object_on_and_wraps_round()
    {
        var set = new[] { new GameObject("A"), new GameObject("B"), new GameObject("C") };
        // Only A starts out shown, so the first Switch moves on to B and the third wraps from C
        // back to A.
        set[1].SetActive(false);
        set[2].SetActive(false);
        var cycle = new GameObject("Lamps").AddComponent<AlternateSwitchingMultipleObjects>();
        cycle.gameObjects = set;
        var shown = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            cycle.Switch();
            shown.Add(string.Join("", set.Where(o => o.ActiveSelf).Select(o => o.Name)));
        }
        Assert.Equal(new[] { "B", "C", "A" }, shown);
        new GameObject("None").AddComponent<AlternateSwitchingMultipleObjects>().Switch(); // nothing to switch
    }

    [Fact]
    public void Alternate_switching_toggles_its_target_by_its_own_flag()
    {
        var parent = new GameObject("Hidden parent");
        var target = new GameObject("Beacon");
        target.Transform.SetParent(parent.Transform, false);
        // With the parent off, the target is inactive in the scene although its own flag is still
        // on. A switch that went by the effective state would turn it on first and fail the next
        // check.
        parent.SetActive(false);
        var blink = new GameObject("Blink").AddComponent<AlternateSwitching>();
        blink.target = target;
        blink.Switch();
        Assert.False(target.ActiveSelf);
        blink.Switch();
        Assert.True(target.ActiveSelf);
    }

    /// <summary>
    /// An index outside the set, 3 or -1 here, hides the whole set and does not throw.
    /// </summary>
    [Theory]
    [InlineData(1, "B")]
    [InlineData(0, "A")]
    [InlineData(3, "")]
    [InlineData(-1, "")]
    public void Switching_to_an_index_shows_that_object_alone(int id, string expected)
    {
        var set = new[] { new GameObject("A"), new GameObject("B"), new GameObject("C") };
        var sw = new GameObject("Switch").AddComponent<SwitchingMultipleObjects>();
        sw.gameObjects = set;
        sw.Switch(id);
        Assert.Equal(expected, string.Join("", set.Where(o => o.ActiveSelf).Select(o => o.Name)));
    }

    /// <summary>
    /// Records calls made by name. Count takes text only, which the test of a wrong argument type
    /// relies on.
    /// </summary>
    private class Counter : Component
    {
        public readonly List<string> Calls = new();
        public void Count(string what) => Calls.Add(what);
    }

    /// <summary>
    /// Shout exists only on this type, so it is found only if the lookup starts from the
    /// component's actual type; Count has to be found through inheritance.
    /// </summary>
    private sealed class DerivedCounter : Counter
    {
        public void Shout(string what) => Calls.Add(what.ToUpperInvariant());
    }

    [Fact]
    public void A_named_call_runs_after_its_delay_on_the_component_s_own_type()
    {
        var c = new GameObject("C").AddComponent<DerivedCounter>();
        c.Invoke("Count", "now", 0f);
        Assert.Equal(new[] { "now" }, c.Calls);
        c.Invoke("Shout", "later", 0.5f);
        // The delay is 30 frames: after 29 the call must still be waiting, and after 31 it must
        // have run, whichever way the rounding falls.
        _w.Frames(29);
        Assert.Single(c.Calls);
        _w.Frames(2);
        Assert.Equal(new[] { "now", "LATER" }, c.Calls);
    }

    [Fact]
    public void A_named_call_to_an_operation_that_does_not_exist_is_logged_and_does_nothing()
    {
        var logged = new List<string>();
        Log.SetSink((level, m) => { if (level == LogLevel.Error) logged.Add(m); });
        try
        {
            var c = new GameObject("C").AddComponent<Counter>();
            c.Invoke("Count", 3, 0f);      // takes text, not a number
            c.Invoke("Missing", "x", 0f);
            Assert.Empty(c.Calls);
            // No frame has run, so with a delay of zero both failures are logged inside Invoke, in
            // call order. That is why the second entry names the missing method.
            Assert.Equal(2, logged.Count);
            Assert.Contains("'Missing'", logged[1]);
        }
        finally { Log.SetSink(null); }
    }
}
