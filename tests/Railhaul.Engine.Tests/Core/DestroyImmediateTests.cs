/*
 * Checks that DestroyImmediate finishes its work before it returns, for a single component and for
 * an object with a child. Probes write their callbacks to a list shared within the test, which is
 * cleared after a first frame so that it holds just the teardown. Later frames then show that
 * nothing more runs for what was destroyed.
 */
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Tests.Core;

public sealed class DestroyImmediateTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    private sealed class Probe : Component
    {
        public List<string> Log = null!;
        public string Id = "";
        protected internal override void Update() => Log.Add(Id + ":Update");
        protected internal override void OnDisable() => Log.Add(Id + ":OnDisable");
        protected internal override void OnDestroy() => Log.Add(Id + ":OnDestroy");
    }

    /// <summary>
    /// Log and Id are set after AddComponent, which works because Probe overrides no callback that
    /// runs on waking. An Awake override that logs would meet a null Log.
    /// </summary>
    private static Probe Make(List<string> log, string id, GameObject go)
    {
        var p = go.AddComponent<Probe>();
        p.Log = log;
        p.Id = id;
        return p;
    }

    [Fact]
    public void A_component_goes_before_the_call_returns_and_its_object_stays()
    {
        var log = new List<string>();
        var go = new GameObject("a");
        var p = Make(log, "a", go);
        var other = Make(log, "b", go);
        _w.Frames(1);
        log.Clear();

        EngineObject.DestroyImmediate(p);
        Assert.Equal(new[] { "a:OnDisable", "a:OnDestroy" }, log);
        Assert.True(p == null);
        Assert.Same(other, go.GetComponent<Probe>());
        Assert.True(go);
        _w.Frames(1);
        Assert.Equal(new[] { "a:OnDisable", "a:OnDestroy", "b:Update" }, log); // no more updates for it
    }

    [Fact]
    public void An_object_goes_with_its_children_and_a_destruction_already_asked_for_does_not_run_twice()
    {
        var log = new List<string>();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        Make(log, "p", parent);
        Make(log, "c", child);
        _w.Frames(1);
        log.Clear();

        EngineObject.Destroy(parent);       // deferred to the end of the frame
        EngineObject.DestroyImmediate(parent);
        // The whole tree is disabled before any of it is destroyed, parent first in both passes.
        Assert.Equal(new[] { "p:OnDisable", "c:OnDisable", "p:OnDestroy", "c:OnDestroy" }, log);
        Assert.True(parent == null && child == null);
        // These frames pass the point where the earlier deferred request would act; the count
        // staying at 4 shows it found nothing left to do.
        _w.Frames(2);
        Assert.Equal(4, log.Count);
        EngineObject.DestroyImmediate(parent); // already gone: nothing happens
        Assert.Equal(4, log.Count);
    }
}
