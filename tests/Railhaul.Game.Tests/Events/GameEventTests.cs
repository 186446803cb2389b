/*
 * Checks how a parameterless channel delivers a raise to its registered entries: when, in what
 * order, and what happens if entries come or go meanwhile. Entries reach the channel either
 * through a listener component, which registers them while it is enabled, or directly through
 * RegisterListener. Each response writes its name to the shared _log, so comparing that list
 * checks both order and count. Time moves only through _w.Frames, so a raise that is not in debug
 * mode shows its effect after a frame has run. Tests that replace the static log sink put it back
 * in a finally block.
 */
using Railhaul.Engine.Diagnostics;
using Railhaul.Engine.Objects;

namespace Railhaul.Game.Tests.Events;

/// <summary>Parameterless channels: delays, delivery order, registration changes during a delivery, listener moments.</summary>
[Collection(LogSinkCollection.Name)]
public class GameEventTests : IDisposable
{
    private const float Dt = 0.1f;
    private readonly TestWorld _w = new();
    private readonly GameEvent _channel = new();
    private readonly List<string> _log = new();

    public void Dispose() => _w.Dispose();

    /// <summary>A listener component whose entries log their names; built inactive so that entries exist before it enables.</summary>
    private GameEventsListener Listener(GameEvent channel, params (string Name, float Delay)[] entries)
    {
        var go = new GameObject("listener");
        // The object must be inactive before the component is added, or the listener would enable
        // before GameEventDatas is set and find no entries to register.
        go.SetActive(false);
        var l = go.AddComponent<GameEventsListener>();
        var datas = new GameEventData[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            // The lambda below needs this copy: a for loop has one shared i, which would equal
            // entries.Length by the time a response runs, so entries[i] would be out of range.
            string name = entries[i].Name;
            datas[i] = new GameEventData { eventName = name, Event = channel, delay = entries[i].Delay };
            datas[i].Response.AddListener(() => _log.Add(name));
        }
        l.GameEventDatas = datas;
        go.SetActive(true);
        return l;
    }

    private GameEventData Entry(string name, float delay = 0f)
    {
        var e = new GameEventData { eventName = name, Event = _channel, delay = delay };
        e.Response.AddListener(() => _log.Add(name));
        return e;
    }

    [Fact]
    public void Raise_with_zero_never_responds_inside_the_call_but_at_the_next_tween_update()
    {
        Listener(_channel, ("A", 0f), ("B", 0f));
        _channel.Raise(0f);
        Assert.Empty(_log);
        _w.Frames(1, Dt);
        // Entries register in array order, A then B, and delivery goes from the newest back, so B
        // answers first.
        Assert.Equal(new[] { "B", "A" }, _log);
    }

    [Fact]
    public void Debug_channel_logs_and_responds_before_raise_returns()
    {
        var lines = new List<string>();
        Log.SetSink((_, m) => lines.Add(m));
        try
        {
            _channel.isDebug = true;
            Listener(_channel, ("A", 0f));
            // In debug mode even a delay of 5 is not waited for; the response is in the log with
            // no frame run.
            _channel.Raise(5f);
            Assert.Equal(new[] { "A" }, _log);
            Assert.Contains("Debug", lines);
        }
        finally { Log.SetSink(null); }
    }

    [Fact]
    public void Entries_are_notified_newest_first_and_each_raise_delivers_once()
    {
        Listener(_channel, ("A", 0f));
        Listener(_channel, ("B", 0f), ("C", 0f));
        _channel.Raise(0f);
        _channel.Raise(0f);
        _w.Frames(1, Dt);
        // Both raises fall due in the same frame, and each makes a full pass over all three
        // entries before the other starts, across both listener components.
        Assert.Equal(new[] { "C", "B", "A", "C", "B", "A" }, _log);
    }

    [Fact]
    public void Registering_twice_keeps_one_copy_and_unregistering_a_stranger_changes_nothing()
    {
        var a = Entry("A");
        _channel.RegisterListener(a);
        _channel.RegisterListener(a);
        // The stranger names this channel in its Event field but was never registered, so removing
        // it must not disturb A.
        _channel.UnregisterListener(Entry("stranger"));
        Assert.Equal(1, _channel.ListenerCount);
        _channel.Raise(0f);
        _w.Frames(1, Dt);
        Assert.Equal(new[] { "A" }, _log);
    }

    [Fact]
    public void Response_that_unregisters_its_own_entry_leaves_the_older_ones_notified()
    {
        var a = Entry("A");
        var b = Entry("B");
        var c = Entry("C");
        // C is the newest and so is notified first; it shrinks the list while the pass is under
        // way. B and A must still be reached, which a pass by plain index could get wrong.
        c.Response.AddListener(() => _channel.UnregisterListener(c));
        _channel.RegisterListener(a);
        _channel.RegisterListener(b);
        _channel.RegisterListener(c);
        _channel.Raise(0f);
        _w.Frames(1, Dt);
        Assert.Equal(new[] { "C", "B", "A" }, _log);
        Assert.Equal(2, _channel.ListenerCount);
    }

    [Fact]
    public void Listener_enabled_by_a_response_waits_for_the_next_delivery()
    {
        var late = Listener(_channel, ("late", 0f));
        // Hiding the object takes the entry off the channel, so A, registered next, is the only
        // entry when the first delivery starts.
        late.GameObject.SetActive(false);
        var a = Entry("A");
        a.Response.AddListener(() => late.GameObject.SetActive(true));
        _channel.RegisterListener(a);
        _channel.Raise(0f);
        _w.Frames(1, Dt);
        Assert.Equal(new[] { "A" }, _log);
        _channel.Raise(0f);
        _w.Frames(1, Dt);
        // Coming back registered "late" after A, so it is now the newest and answers first in the
        // second delivery. A's response then activates an object that is already active, which
        // adds nothing.
        Assert.Equal(new[] { "A", "late", "A" }, _log);
    }

    public static TheoryData<string, string[], string[]> Unregistrations => new()
    {
        // which entry's response unregisters which others, and who is notified (newest first, each at most once)
        { "D", new[] { "A", "B", "C" }, new[] { "D" } },
        { "C", new[] { "A", "D" }, new[] { "D", "C", "B" } },
        { "D", new[] { "D", "C", "B", "A" }, new[] { "D" } },
        { "B", new[] { "A", "B", "C", "D" }, new[] { "D", "C", "B" } },
    };

    [Theory]
    [MemberData(nameof(Unregistrations))]
    public void Unregistering_entries_not_yet_notified_skips_them_and_never_notifies_twice(string actor, string[] removed, string[] expected)
    {
        var entries = new Dictionary<string, GameEventData>();
        foreach (var n in new[] { "A", "B", "C", "D" })
        {
            entries[n] = Entry(n);
            _channel.RegisterListener(entries[n]);
        }
        // Entry added the logging response first, so the actor logs its own name before it removes
        // the others. Example, second row: D is notified, then C removes A and D; B is still
        // registered and answers, A is skipped, and D is not called again, giving D, C, B.
        entries[actor].Response.AddListener(() =>
        {
            foreach (var r in removed) _channel.UnregisterListener(entries[r]);
        });
        _channel.Raise(0f);
        _w.Frames(1, Dt);
        Assert.Equal(expected, _log);
    }

    [Fact]
    public void Channel_delay_and_entry_delay_add_up()
    {
        Listener(_channel, ("A", 0.5f));
        _channel.Raise(1f);
        // The channel waits 1 s and the entry 0.5 s more, 1.5 s or 15 frames in all, so nothing
        // may be heard after 14.
        _w.Frames(14, Dt);
        Assert.Empty(_log);
        _w.Frames(1, Dt);
        Assert.Equal(new[] { "A" }, _log);
    }

    [Fact]
    public void Listener_state_at_delivery_decides_not_at_raise()
    {
        var leaving = Listener(_channel, ("leaving", 0f));
        var joining = Listener(_channel, ("joining", 0f));
        joining.Enabled = false;
        _channel.Raise(1f);
        // The two listeners swap state 0.3 s into a wait of 1 s. The 13 frames in all pass the
        // delivery, which sees only the one enabled by then.
        _w.Frames(3, Dt);
        leaving.Enabled = false;
        joining.Enabled = true;
        _w.Frames(10, Dt);
        Assert.Equal(new[] { "joining" }, _log);
    }

    [Fact]
    public void Staying_listener_answers_while_its_object_is_hidden_and_stops_once_destroyed()
    {
        var go = new GameObject("hidden");
        go.SetActive(false);
        var l = go.AddComponent<GameEventsListener>();
        // With this flag set, the entry stays registered when the object is hidden; by default
        // hiding removes it. It is set before the first activation, which is what registers the
        // entry.
        l.toStayEnabledIfDisabled = true;
        var e = Entry("hidden");
        l.GameEventDatas = new[] { e };
        go.SetActive(true);
        go.SetActive(false);
        _channel.Raise(0f);
        _w.Frames(1, Dt);
        Assert.Equal(new[] { "hidden" }, _log);
        go.SetActive(true); // enabling again adds no duplicate
        Assert.Equal(1, _channel.ListenerCount);
        EngineObject.Destroy(go);
        // The raise comes a frame after Destroy, so the test asks only that the entry is gone by
        // then.
        _w.Frames(1, Dt);
        _channel.Raise(0f);
        _w.Frames(1, Dt);
        Assert.Equal(new[] { "hidden" }, _log);
        Assert.Equal(0, _channel.ListenerCount);
    }

    [Fact]
    public void Negative_delay_responds_at_once_when_notified()
    {
        // Debug mode makes Raise deliver inside the call, which leaves the entry's own delay as
        // the only wait: -1 answers before Raise returns, 0.2 after two frames.
        _channel.isDebug = true;
        Log.SetSink((_, _) => { });
        try
        {
            Listener(_channel, ("now", -1f), ("later", 0.2f));
            _channel.Raise(0f);
            Assert.Equal(new[] { "now" }, _log);
            _w.Frames(2, Dt);
            Assert.Equal(new[] { "now", "later" }, _log);
        }
        finally { Log.SetSink(null); }
    }

    [Fact]
    public void Delayed_response_still_runs_after_its_listener_is_unregistered()
    {
        var l = Listener(_channel, ("slow", 0.5f));
        _channel.Raise(0f);
        // This frame carries out the delivery and starts the entry's 0.5 s wait. Disabling the
        // listener afterwards stops later deliveries but not a response already waiting, which
        // falls due within the next six frames.
        _w.Frames(1, Dt);
        l.Enabled = false;
        _w.Frames(6, Dt);
        Assert.Equal(new[] { "slow" }, _log);
    }

    [Fact]
    public void Entry_without_a_channel_is_reported_and_skipped()
    {
        var lines = new List<string>();
        Log.SetSink((_, m) => lines.Add(m));
        try
        {
            var go = new GameObject("broken");
            go.SetActive(false);
            var l = go.AddComponent<GameEventsListener>();
            // The first entry has no Event. The log line must name the object and the entry's
            // index, and enabling must go on to register the second entry.
            l.GameEventDatas = new[] { new GameEventData(), Entry("ok") };
            go.SetActive(true);
            Assert.Equal(1, _channel.ListenerCount);
            Assert.Contains(lines, m => m.Contains("broken") && m.Contains("entry 0"));
        }
        finally { Log.SetSink(null); }
    }
}
