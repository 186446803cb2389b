/*
 * Pins down the callback order when objects change state inside callbacks, and the timing of
 * delayed work. Probe logs each callback and then runs an optional hook, through which a test
 * creates, disables or destroys objects at that exact point. Make installs the hooks before the
 * probe wakes, and Without filters out callbacks a test does not care about. The static log is
 * emptied by the constructor, which xUnit runs for each test.
 */
using System.Collections;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Timing;

namespace Railhaul.Engine.Tests.Core;

/// <summary>Lifecycle order when objects are created, deactivated and destroyed from inside callbacks.</summary>
public sealed class LifecycleEdgeTests : IDisposable
{
    private readonly TestWorld _w = new();
    /// <summary>
    /// Shared by all probes, so entries of different objects form one sequence. Tests of this class
    /// must not run in parallel with each other.
    /// </summary>
    private static readonly List<string> Log = new();

    public LifecycleEdgeTests() => Log.Clear();
    public void Dispose() => _w.Dispose();

    private sealed class Probe : Component
    {
        public string id = "";
        public Action<Probe>? onAwake, onStart, onFixed, onUpdate, onDestroy;
        protected internal override void Awake() { Log.Add(id + ":Awake"); onAwake?.Invoke(this); }
        protected internal override void OnEnable() => Log.Add(id + ":OnEnable");
        protected internal override void Start() { Log.Add(id + ":Start"); onStart?.Invoke(this); }
        protected internal override void FixedUpdate() { Log.Add(id + ":Fixed"); onFixed?.Invoke(this); }
        protected internal override void Update() { Log.Add(id + ":Update"); onUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Log.Add(id + ":Late");
        protected internal override void OnDisable() => Log.Add(id + ":OnDisable");
        protected internal override void OnDestroy() { Log.Add(id + ":OnDestroy"); onDestroy?.Invoke(this); }
        public void Delayed() => Log.Add(id + ":Delayed");
    }

    /// <summary>A probe whose hooks are set before it wakes.</summary>
    private static Probe Make(string id, Action<Probe>? setup = null, GameObject? on = null)
    {
        var go = on ?? new GameObject(id);
        bool was = go.ActiveSelf;
        // AddComponent on an active object would run Awake at once, before id and hooks are set.
        // The former state is restored below, so an object passed in inactive stays asleep.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.id = id;
        setup?.Invoke(p);
        go.SetActive(was);
        return p;
    }

    /// <summary>
    /// Matches the end of an entry with its colon, so "Update" removes "a:Update" whatever the id.
    /// </summary>
    private static string[] Without(params string[] kinds) => Log.Where(l => !kinds.Any(k => l.EndsWith(":" + k))).ToArray();

    [Fact]
    public void Frame_order_places_routines_and_delayed_calls_between_updates_and_late_updates()
    {
        var p = Make("a");
        IEnumerator R() { while (true) { yield return null; Log.Add("a:Routine"); } }
        p.StartRoutine(R());
        _w.World.Clock.FixedDeltaTime = 0.02f;
        // Lets the probe wake, start and enter its routine; the log is then cleared so that the
        // next frame shows the steady order.
        _w.Frames(1, 0.02f);
        p.Invoke(nameof(Probe.Delayed), 0f);
        Log.Clear();
        _w.Frames(1, 0.02f);
        Assert.Equal(new[] { "a:Fixed", "a:Update", "a:Routine", "a:Delayed", "a:Late" }, Log);
    }

    [Fact]
    public void Object_created_in_awake_wakes_inside_that_awake_and_starts_in_enable_order()
    {
        Make("a", p => p.onAwake = _ => Make("b"));
        Assert.Equal(new[] { "a:Awake", "b:Awake", "b:OnEnable", "a:OnEnable" }, Log);
        _w.Frames(1);
        // Skip(4) drops the waking entries checked above. b starts first because it was enabled
        // while a was still in Awake.
        Assert.Equal(new[] { "b:Start", "a:Start" }, Without("Fixed", "Update", "Late").Skip(4));
    }

    [Fact]
    public void Component_enabled_during_a_start_starts_in_the_same_pass()
    {
        Probe? late = null;
        late = Make("late", p => p.Enabled = false);
        Make("a", p => p.onStart = _ => late!.Enabled = true);
        _w.Frames(1);
        // late was created first but updates second: the order follows enabling, not creation.
        Assert.Equal(new[] { "late:Awake", "a:Awake", "a:OnEnable", "a:Start", "late:OnEnable", "late:Start", "a:Update", "late:Update" },
            Without("Fixed", "Late"));
    }

    [Fact]
    public void Deactivating_itself_in_awake_skips_enable_and_start_until_activated()
    {
        // The hook removes itself before deactivating the object, so it can act just once.
        var p = Make("a", p => p.onAwake = self => { self.onAwake = null; self.GameObject.SetActive(false); });
        _w.Frames(2);
        Assert.Equal(new[] { "a:Awake" }, Log);
        p.GameObject.SetActive(true);
        _w.Frames(1);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:Update" }, Without("Fixed", "Late"));
    }

    [Fact]
    public void Destroyed_in_start_finishes_its_first_frame_then_goes()
    {
        var p = Make("a", p => p.onStart = self => EngineObject.Destroy(self.GameObject));
        _w.Frames(2);
        // Destroy waits for the end of the frame, so Update and Late still run. No Fixed entry
        // appears, as one frame of 1/60 s is shorter than a 0.02 s step.
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:Late", "a:OnDisable", "a:OnDestroy" }, Log);
        Assert.False(p);
    }

    [Fact]
    public void Object_deactivated_by_an_earlier_update_gets_no_more_callbacks_that_frame()
    {
        Probe? victim = null;
        // Killer is made first, so it updates before victim; victim is assigned later but is set
        // by the time frame 2 runs this hook.
        Make("killer", p => p.onUpdate = _ => { if (Time.FrameCount == 2) victim!.GameObject.SetActive(false); });
        victim = Make("victim");
        _w.Frames(2);
        // Jumps to the first killer:Late, drops it and victim:Late, and so leaves the entries of
        // frame 2. victim has neither Update nor Late there.
        Assert.Equal(new[] { "killer:Update", "victim:OnDisable", "killer:Late" },
            Without("Fixed").SkipWhile(l => l != "killer:Late").Skip(2).SkipWhile(l => l != "killer:Update").ToArray());
    }

    [Fact]
    public void Object_destroyed_in_a_physics_step_still_updates_that_frame_and_then_goes()
    {
        // Step and frame are equally long, so the single frame contains one physics step.
        _w.World.Clock.FixedDeltaTime = 0.02f;
        var p = Make("a", p => p.onFixed = self => EngineObject.Destroy(self.GameObject));
        _w.Frames(1, 0.02f);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:Fixed", "a:Update", "a:Late", "a:OnDisable", "a:OnDestroy" }, Log);
        Assert.False(p);
    }

    [Fact]
    public void Destruction_asked_in_on_destroy_is_carried_out_in_the_same_pass()
    {
        var other = Make("other");
        var p = Make("a", p => p.onDestroy = _ => EngineObject.Destroy(other.GameObject));
        EngineObject.Destroy(p.GameObject);
        _w.Frames(1);
        Assert.False(other);
        // "OnD" matches both OnDisable and OnDestroy. other is requested while a is being torn
        // down and is gone within the same frame.
        Assert.Equal(new[] { "a:OnDisable", "a:OnDestroy", "other:OnDisable", "other:OnDestroy" },
            Log.Where(l => l.Contains("OnD")).ToArray());
    }

    [Fact]
    public void A_component_cannot_be_added_to_an_object_that_is_being_destroyed()
    {
        Probe? ghost = null;
        Exception? refused = null;
        var p = Make("a", p => p.onDestroy = self =>
        {
            // Caught inside the callback, so that the refusal can be checked after the frame has
            // finished.
            try { ghost = self.GameObject.AddComponent<Probe>(); }
            catch (InvalidOperationException e) { refused = e; }
        });
        EngineObject.Destroy(p.GameObject);
        _w.Frames(1);
        Log.Clear();
        _w.Frames(2);
        Assert.Null(ghost);
        Assert.Contains("being destroyed", refused!.Message);
        Assert.Empty(Log); // nothing of the object runs any more
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        var go = new GameObject("g");
        var p = Make("a", null, go);
        EngineObject.Destroy(p);
        _w.Frames(1);
        Assert.False(p);
        Assert.True(go);
        Assert.Null(go.GetComponent<Probe>());
        // The one component left is the Transform.
        Assert.Equal(1, go.ComponentCount);
    }

    [Fact]
    public void Object_that_never_woke_is_destroyed_without_callbacks()
    {
        var go = new GameObject("sleeper");
        go.SetActive(false);
        // Make puts the object back to inactive, so Awake never runs; OnDisable and OnDestroy are
        // then skipped as well.
        var p = Make("a", null, go);
        EngineObject.Destroy(go);
        _w.Frames(1);
        Assert.Empty(Log);
        Assert.False(p);
    }

    [Fact]
    public void Children_of_a_destroyed_parent_are_disabled_and_destroyed_parent_first()
    {
        var parent = Make("p");
        var child = Make("c");
        child.Transform.SetParent(parent.Transform);
        _w.Frames(1);
        Log.Clear();
        EngineObject.Destroy(parent.GameObject);
        _w.Frames(1);
        Assert.Equal(new[] { "p:OnDisable", "c:OnDisable", "p:OnDestroy", "c:OnDestroy" }, Without("Fixed", "Update", "Late"));
        Assert.False(child);
    }

    [Fact]
    public void Timed_destruction_keeps_its_precision_late_in_a_long_session()
    {
        _w.Frames(1);
        // Eleven days of play: a delay must still count from now, to the frame.
        _w.World.Clock.GameTime = 1_000_000.03;
        // Moved together with GameTime so that the step clock stays level with it.
        _w.World.Clock.FixedTime = 1_000_000.03;
        var go = new GameObject("g");
        EngineObject.Destroy(go, 0.5f);
        // Near one million seconds a float can only resolve 0.0625 s, almost four frames. The due
        // time must therefore be kept in double: 29 frames fall short of 0.5 s, and 31 give 0.517
        // s.
        _w.Frames(29); // 0.483 s
        Assert.True(go);
        _w.Frames(2);
        Assert.False(go);
    }

    [Fact]
    public void Delayed_call_keeps_its_precision_late_in_a_long_session()
    {
        _w.Frames(1);
        _w.World.Clock.GameTime = 1_000_000.03;
        _w.World.Clock.FixedTime = 1_000_000.03;
        // Made after the clock is moved, so the delay is counted from the late time.
        var p = Make("a");
        p.Invoke(nameof(Probe.Delayed), 0.5f);
        _w.Frames(29);
        Assert.DoesNotContain("a:Delayed", Log);
        _w.Frames(2);
        Assert.Contains("a:Delayed", Log);
    }
}
