/*
 * Checks when routines resume: after a frame, a span of game or real time, a physics step, a
 * nested routine or a scene operation, and what stops them. Tests start a routine on a Host
 * component, advance the TestWorld by exact frame counts, and compare the log that the routine and
 * Host share. Entries carry the frame number, so the log shows both the order of events and the
 * frame of each resumption.
 */
using System.Collections;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Timing;

namespace Railhaul.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    private sealed class Host : Component
    {
        public readonly List<string> log = new();
        /// <summary>
        /// Physics steps land in the same log as the routines, so tests that don't care about them
        /// filter "fixed" out.
        /// </summary>
        protected internal override void FixedUpdate() => log.Add("fixed");
    }

    private Host NewHost(string name = "h") => new GameObject(name).AddComponent<Host>();

    /// <summary>
    /// Yields the given waits in turn and logs after each one. For tag "r" and two nulls the
    /// entries are "r:0" on starting, then "r:1@1" and "r:2@2" when started before frame 1.
    /// </summary>
    private static IEnumerator Steps(List<string> log, string tag, params object?[] waits)
    {
        log.Add(tag + ":0");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add($"{tag}:{i + 1}@{Time.FrameCount}");
        }
    }

    [Fact]
    public void Runs_to_its_first_wait_at_once_and_resumes_next_frame_after_null()
    {
        var h = NewHost();
        h.StartRoutine(Steps(h.log, "r", null, null));
        Assert.Equal(new[] { "r:0" }, h.log);
        _w.Frames(3);
        Assert.Equal(new[] { "r:0", "r:1@1", "r:2@2" }, h.log.Where(s => s != "fixed"));
    }

    [Theory]
    [InlineData(1f, 0.5f, 30)]   // 0.5 s at 60 fps
    [InlineData(0.5f, 0.5f, 60)] // half speed: twice the frames
    [InlineData(2f, 0.5f, 15)]
    public void Wait_for_seconds_counts_game_time(float scale, float seconds, int frames)
    {
        var h = NewHost();
        _w.World.Clock.TimeScale = scale;
        var wait = new WaitForSeconds(seconds);
        // Sharing one wait object shows that a routine's progress is not used up in it: the second
        // wait must last as long as the first.
        h.StartRoutine(Steps(h.log, "r", wait, wait)); // one cached wait used twice
        // Stopping one frame short pins the exact frame. At scale 0.5 each 1/60 s frame adds 1/120
        // s of game time, so 0.5 s takes 60 frames.
        _w.Frames(frames - 1);
        Assert.DoesNotContain(h.log, s => s.StartsWith("r:1"));
        _w.Frames(1);
        Assert.Contains($"r:1@{frames}", h.log);
        _w.Frames(frames);
        Assert.Contains($"r:2@{2 * frames}", h.log);
    }

    [Fact]
    public void Real_time_wait_ignores_the_time_scale()
    {
        var h = NewHost();
        _w.World.Clock.TimeScale = 0f;
        h.StartRoutine(Steps(h.log, "r", new WaitForSecondsRealtime(0.1f)));
        _w.Frames(5, 1f / 60f);
        // Five frames are about 0.083 s and six reach 0.1 s. The single entry also shows that no
        // physics step ran while the time scale was 0.
        Assert.Single(h.log);
        _w.Frames(1, 1f / 60f);
        Assert.Contains("r:1@6", h.log);
    }

    [Fact]
    public void Wait_for_physics_step_resumes_inside_the_next_step_after_the_step_callbacks()
    {
        var h = NewHost();
        _w.World.Clock.FixedDeltaTime = 0.02f;
        h.StartRoutine(Steps(h.log, "r", WaitForFixedUpdate.Instance, WaitForFixedUpdate.Instance));
        _w.Frames(1, 0.01f); // no step due yet
        Assert.Equal(new[] { "r:0" }, h.log);
        // The two frames of 0.01 s add up to one step of 0.02 s, and the routine's entry comes
        // after "fixed" within that step.
        _w.Frames(1, 0.01f);
        Assert.Equal(new[] { "r:0", "fixed", "r:1@2" }, h.log);
        _w.Frames(1, 0.04f); // two steps: the routine resumes in the first
        Assert.Equal(new[] { "r:0", "fixed", "r:1@2", "fixed", "r:2@3", "fixed" }, h.log);
    }

    [Fact]
    public void Nested_routine_runs_to_its_end_before_the_outer_goes_on()
    {
        var h = NewHost();
        IEnumerator Inner()
        {
            h.log.Add("inner:a");
            yield return null;
            h.log.Add("inner:b");
        }
        IEnumerator Outer()
        {
            h.log.Add("outer:a");
            yield return Inner();
            h.log.Add($"outer:b@{Time.FrameCount}");
        }
        h.StartRoutine(Outer());
        Assert.Equal(new[] { "outer:a", "inner:a" }, h.log);
        _w.Frames(1);
        // The inner's last step and the outer's next run in the same frame.
        Assert.Equal(new[] { "outer:a", "inner:a", "inner:b", "outer:b@1" }, h.log.Where(s => s != "fixed"));
    }

    [Fact]
    public void Stop_one_leaves_the_others_and_stop_all_stops_only_the_owner()
    {
        var h = NewHost();
        var other = NewHost("other");
        var a = h.StartRoutine(Steps(h.log, "a", null, null, null));
        h.StartRoutine(Steps(h.log, "b", null, null, null));
        other.StartRoutine(Steps(other.log, "c", null, null, null));
        _w.Frames(1);
        h.StopRoutine(a);
        // Stopping takes effect at once, without waiting for a frame.
        Assert.False(_w.World.Routines.IsRunning(a));
        _w.Frames(1);
        Assert.Contains("b:2@2", h.log);
        Assert.DoesNotContain("a:2@2", h.log);
        h.StopAllRoutines();
        _w.Frames(2);
        Assert.DoesNotContain(h.log, s => s.StartsWith("b:3"));
        Assert.Contains("c:3@3", other.log);
    }

    [Fact]
    public void Routine_can_stop_itself_and_its_sibling_from_inside()
    {
        var h = NewHost();
        // The iterator captures these variables, not their values. Both are assigned before its
        // second step reads them, because starting it runs only as far as the first yield.
        RoutineHandle self = default, sibling = default;
        IEnumerator Stopper()
        {
            yield return null;
            h.StopRoutine(sibling);
            h.log.Add("stopper:before");
            h.StopRoutine(self);
            h.log.Add("stopper:after"); // the current step finishes; nothing resumes it
            yield return null;
            h.log.Add("stopper:never");
        }
        // Started first, so in frame 1 it still logs "s:1@1" before the stopper ends it.
        sibling = h.StartRoutine(Steps(h.log, "s", null, null));
        self = h.StartRoutine(Stopper());
        _w.Frames(3);
        Assert.Equal(new[] { "s:0", "s:1@1", "stopper:before", "stopper:after" }, h.log.Where(l => l != "fixed"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Deactivation_or_destruction_stops_the_routines_for_good(bool destroy)
    {
        var parent = new GameObject("p");
        var h = NewHost();
        h.Transform.SetParent(parent.Transform);
        var handle = h.StartRoutine(Steps(h.log, "r", null, null, null, null));
        _w.Frames(1);
        // Destroy lets the routine take one more step in the next frame, hence "r:2@2" in the
        // expected log, while deactivation cuts it off immediately.
        if (destroy) EngineObject.Destroy(parent);
        else parent.SetActive(false);
        _w.Frames(1);
        Assert.False(_w.World.Routines.IsRunning(handle));
        // Reactivating the parent must not bring the stopped routine back.
        if (!destroy) parent.SetActive(true);
        _w.Frames(3);
        Assert.Equal(destroy ? new[] { "r:0", "r:1@1", "r:2@2" } : new[] { "r:0", "r:1@1" }, h.log.Where(l => l != "fixed"));
    }

    [Fact]
    public void Disabling_only_the_component_keeps_its_routines()
    {
        var h = NewHost();
        h.StartRoutine(Steps(h.log, "r", null, null));
        h.Enabled = false;
        _w.Frames(2);
        Assert.Contains("r:2@2", h.log);
    }

    [Fact]
    public void Starting_on_an_inactive_object_does_nothing()
    {
        var h = NewHost();
        h.GameObject.SetActive(false);
        // The cast makes a one-element array. A bare null would be taken as the params array
        // itself, and reading its Length would throw.
        var handle = h.StartRoutine(Steps(h.log, "r", (object?)null));
        Assert.False(handle.IsValid);
        // Not even the part before the first wait has run.
        Assert.Empty(h.log);
    }

    [Fact]
    public void A_stale_handle_cannot_stop_a_recycled_routine()
    {
        var h = NewHost();
        var first = h.StartRoutine(Steps(h.log, "a", (object?)null));
        _w.Frames(2); // ends, its record is free
        var second = h.StartRoutine(Steps(h.log, "b", null, null, null));
        Assert.Equal(first.Slot, second.Slot); // the record was reused
        // Both handles name the same slot, so the stop must also tell which use of the slot the
        // handle belongs to.
        h.StopRoutine(first);
        Assert.True(_w.World.Routines.IsRunning(second));
        _w.Frames(3);
        // The second routine began after frame 2, so its three waits end in frame 5.
        Assert.Contains("b:3@5", h.log);
    }

    [Fact]
    public void Scene_operation_can_be_waited_on()
    {
        var h = NewHost();
        _w.World.Scenes.SetBuildList(new[] { "A" });
        _w.World.Scenes.Source = new DelegateSceneSource(_ => { });
        IEnumerator Load()
        {
            var op = _w.World.Scenes.LoadSceneAsync("A");
            yield return op;
            h.log.Add($"loaded@{Time.FrameCount}:{op.IsDone}");
        }
        h.StartRoutine(Load());
        // The load is requested before frame 1 and completes during it, and the waiting routine
        // sees that in frame 2.
        _w.Frames(3);
        Assert.Contains("loaded@2:True", h.log);
    }
}
