/*
 * Covers the basic life of a component: waking, the frame callbacks, deactivation, and destruction
 * at the end of a frame. Recorder appends each callback to a static list, and tests compare that
 * list with the full expected sequence. Make adds a Recorder to an inactive object so that its id
 * is set when Awake logs it. The last test shows how a destroyed reference behaves under the
 * overloaded operators and under plain CLR null checks.
 */
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    private sealed class Recorder : Component
    {
        public static List<string> Log = new();
        public string id = "";
        /// <summary>
        /// Runs after the Update entry is logged, so whatever it creates or destroys appears later
        /// in the log.
        /// </summary>
        public Action<Recorder>? onUpdate;
        protected internal override void Awake() => Log.Add(id + ":Awake");
        protected internal override void OnEnable() => Log.Add(id + ":OnEnable");
        protected internal override void Start() => Log.Add(id + ":Start");
        protected internal override void FixedUpdate() => Log.Add(id + ":Fixed");
        protected internal override void Update() { Log.Add(id + ":Update"); onUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Log.Add(id + ":Late");
        protected internal override void OnDisable() => Log.Add(id + ":OnDisable");
        protected internal override void OnDestroy() => Log.Add(id + ":OnDestroy");
    }

    private static Recorder Make(string id, GameObject? go = null)
    {
        go ??= new GameObject(id);
        // id must be set before Awake: add on an inactive object, then activate.
        bool was = go.ActiveSelf;
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.id = id;
        // Activation is what wakes the recorder. An object that was passed in inactive stays
        // inactive and logs nothing yet.
        go.SetActive(was);
        return r;
    }

    /// <summary>
    /// xUnit builds a new instance for each test, so every test begins with an empty list.
    /// </summary>
    public LifecycleTests() => Recorder.Log = new();

    [Fact]
    public void Frame_runs_callbacks_in_documented_order()
    {
        var r = Make("a");
        // With step and frame both 0.02 s, each frame holds one Fixed entry and the whole sequence
        // can be compared unfiltered.
        _w.World.Clock.FixedDeltaTime = 0.02f;
        _w.Frames(1, 0.02f);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:Fixed", "a:Update", "a:Late" }, Recorder.Log);
        Recorder.Log.Clear();
        EngineObject.Destroy(r.GameObject);
        Assert.True(r); // deferred to the end of the frame
        _w.Frames(1, 0.02f);
        Assert.Equal(new[] { "a:Fixed", "a:Update", "a:Late", "a:OnDisable", "a:OnDestroy" }, Recorder.Log);
        Assert.False(r);
        Assert.True(r == null);
        // The held component still returns its object, which was destroyed too and so also equals
        // null.
        Assert.True(r!.GameObject == null);
    }

    [Fact]
    public void Deactivation_disables_subtree_once_and_reactivation_enables_once()
    {
        var parent = Make("p");
        var child = Make("c");
        child.Transform.SetParent(parent.Transform);
        _w.Frames(1);
        Recorder.Log.Clear();
        parent.GameObject.SetActive(false);
        // Repeating the same state must add no second OnDisable.
        parent.GameObject.SetActive(false);
        Assert.False(child.GameObject.ActiveInHierarchy);
        Assert.True(child.GameObject.ActiveSelf);
        // Nothing is logged during these frames: the expected list goes straight from OnDisable to
        // OnEnable. Reactivation repeats neither Awake nor Start.
        _w.Frames(2);
        parent.GameObject.SetActive(true);
        Assert.Equal(new[] { "p:OnDisable", "c:OnDisable", "p:OnEnable", "c:OnEnable" }, Recorder.Log);
    }

    [Fact]
    public void Object_created_in_update_starts_next_frame_and_destroyed_in_update_is_gone_at_frame_end()
    {
        Recorder? spawned = null;
        var a = Make("a");
        a.onUpdate = self =>
        {
            // "is null" tests the CLR reference, so b is spawned once and not again after its
            // destruction. Frame 1 spawns, frame 2 does nothing, frame 3 destroys.
            if (spawned is null) spawned = Make("b");
            else if (Time_Frame() == 3) EngineObject.Destroy(spawned.GameObject);
        };
        _w.Frames(3);
        // One row for each frame. b wakes within frame 1 but gets no Update or Late until it has
        // started in frame 2; in frame 3 it still finishes the frame before it goes.
        Assert.Equal(new[]
        {
            "a:Awake", "a:OnEnable", "a:Start", "a:Update", "b:Awake", "b:OnEnable", "a:Late",
            "b:Start", "a:Update", "b:Update", "a:Late", "b:Late",
            "a:Update", "b:Update", "a:Late", "b:Late", "b:OnDisable", "b:OnDestroy",
        }, Recorder.Log.Where(s => !s.EndsWith("Fixed")));
        Assert.False(spawned);
    }

    private static long Time_Frame() => Railhaul.Engine.Timing.Time.FrameCount;

    [Fact]
    public void Component_disabled_before_first_frame_starts_only_when_enabled()
    {
        var go = new GameObject("x");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.id = "x";
        // Set while the object is inactive, so activation finds the component disabled: it wakes
        // but is neither enabled nor started.
        r.Enabled = false;
        go.SetActive(true);
        _w.Frames(2);
        Assert.Equal(new[] { "x:Awake" }, Recorder.Log);
        r.Enabled = true;
        _w.Frames(1);
        Assert.Equal(new[] { "x:Awake", "x:OnEnable", "x:Start", "x:Update", "x:Late" }, Recorder.Log.Where(s => !s.EndsWith("Fixed")));
    }

    [Fact]
    public void Destroying_parent_destroys_children_and_timed_destroy_waits()
    {
        var p = new GameObject("p");
        var c = new GameObject("c");
        c.Transform.SetParent(p.Transform);
        EngineObject.Destroy(p, 0.5f);
        // 29 frames make 0.483 s, short of the 0.5 s delay; two more make 0.517 s. The child must
        // last exactly as long as its parent.
        _w.Frames(29, 1f / 60f);
        Assert.True(c);
        _w.Frames(2, 1f / 60f);
        Assert.False(p);
        Assert.False(c);
        // A destroyed object can no longer be found by name either.
        Assert.Null(GameObject.Find("c"));
    }

    [Fact]
    public void Destroyed_reference_equals_null_but_clr_null_checks_do_not()
    {
        var go = new GameObject("g");
        EngineObject.Destroy(go);
        _w.Frames(1);
        Assert.True(go == null);
        Assert.False(go != null);
        Assert.False(go);
        // The call itself works because the CLR object still exists; its Equals override reports
        // it as equal to null.
        Assert.True(go!.Equals(null));
        // The pitfall of ?. and ??: they look at the CLR reference, which still holds the destroyed object.
        Assert.Equal("g", go?.Name);
        Assert.Same(go, go ?? new GameObject("stand-in"));
    }
}
