/*
 * Pins down when the life-cycle helpers invoke their events, by wiring them to a CallLog and
 * comparing the order of its entries. Calls builds an event that notes one word, the test assigns
 * it to a helper, then switches, steps or destroys objects. Helpers are wired while their object
 * is inactive or through AddConfigured, because enabling fires at once and would otherwise find no
 * event.
 */
using LifeCycleHelpers;
using Railhaul.Engine.Events;
using Railhaul.Engine.Objects;

namespace Railhaul.Game.Tests.Components;

/// <summary>Receives the calls of the life-cycle events, as a scene-data target would.</summary>
public sealed class CallLog : Component
{
    public List<string> calls = new();
    /// <summary>
    /// Called through its name as a string in Calls, so a rename here would not be caught by the
    /// compiler.
    /// </summary>
    public void Note(string what) => calls.Add(what);
}

public sealed class LifeCycleHelperTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    private static InspectorEvent Calls(CallLog log, string text)
    {
        var e = new InspectorEvent();
        e.calls.Add(new EventCall(log, "Note", CallArgument.String) { stringValue = text });
        return e;
    }

    [Fact]
    public void Each_helper_invokes_its_event_at_its_moment()
    {
        var log = new GameObject("log").AddComponent<CallLog>();
        var go = new GameObject("helpers");
        go.SetActive(false);
        go.AddComponent<OnStartEvent>().onStart = Calls(log, "start");
        go.AddComponent<OnEnableEvent>().onEnable = Calls(log, "enable");
        go.AddComponent<OnDisableEvent>().onDisable = Calls(log, "disable");
        go.AddComponent<OnUpdateEvent>().onUpdate = Calls(log, "update");
        go.AddComponent<OnDestroyEvent>().onDestroy = Calls(log, "destroy");
        go.SetActive(true);
        Assert.Equal(new[] { "enable" }, log.calls);

        // Start comes once, ahead of the first update, although the object was enabled before any
        // frame ran.
        _w.Frames(2);
        Assert.Equal(new[] { "enable", "start", "update", "update" }, log.calls);

        log.calls.Clear();
        // Both switches act at once, with no frame between them, and start is not repeated.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(new[] { "disable", "enable" }, log.calls);

        log.calls.Clear();
        EngineObject.Destroy(go);
        // Destruction waits for the end of the frame, so one last update still comes before
        // disable and destroy.
        _w.Frames(1);
        Assert.Equal(new[] { "update", "disable", "destroy" }, log.calls);
        _w.Frames(1);
        Assert.Equal(3, log.calls.Count);
    }

    [Fact]
    public void Switching_the_component_fires_its_own_enable_and_disable()
    {
        var log = new GameObject("log").AddComponent<CallLog>();
        var go = new GameObject("g");
        go.SetActive(false);
        var on = go.AddComponent<OnEnableEvent>();
        on.onEnable = Calls(log, "enable");
        var off = go.AddComponent<OnDisableEvent>();
        off.onDisable = Calls(log, "disable");
        go.SetActive(true);
        log.calls.Clear();
        // Four assignments give two entries: the enable helper has nothing to say when switched
        // off, and the second false on the other changes nothing.
        on.Enabled = false;
        on.Enabled = true;
        off.Enabled = false;
        off.Enabled = false;
        Assert.Equal(new[] { "enable", "disable" }, log.calls);
    }

    [Fact]
    public void Empty_events_and_destroyed_targets_invoke_nothing()
    {
        var log = new GameObject("log").AddComponent<CallLog>();
        // Has no event assigned, so its updates must pass without an exception.
        new GameObject("empty").AddComponent<OnUpdateEvent>();
        new GameObject("stale").AddConfigured<OnUpdateEvent>(c => c.onUpdate = Calls(log, "update"));
        _w.Frames(1);
        EngineObject.Destroy(log.GameObject);
        _w.Frames(1); // the target goes at the end of this frame, after its last call
        _w.Frames(3);
        Assert.Equal(new[] { "update", "update" }, log.calls);
    }
}
