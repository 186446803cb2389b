/*
 * Checks channels that carry a value, and the listeners that receive it: entry lists on a
 * component, single-channel components, a listener limited to part of the object tree, and
 * callbacks chosen by level id. An entry without a delay answers inside the Raise call, so many
 * tests read _log with no frame run; frames matter only for delayed entries and for the inherited
 * raise that takes a delay. Inactive returns a component on a hidden object, and the test
 * activates that object once channel and responses are set, which registers them.
 */
using System.Numerics;
using Railhaul.Engine.Objects;
using Vantor_Template;

namespace Railhaul.Game.Tests.Events;

/// <summary>Value channels with entries, component channels, the hierarchy filter and level-id callbacks.</summary>
[Collection(AllocationCountCollection.Name)]
public class TypedGameEventTests : IDisposable
{
    private const float Dt = 0.1f;
    private readonly TestWorld _w = new();
    private readonly List<string> _log = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The caller has to set the channel and the responses and then activate the returned object;
    /// until then the component is not enabled and hears nothing.
    /// </summary>
    private static T Inactive<T>(string name, out GameObject go) where T : Component, new()
    {
        go = new GameObject(name);
        go.SetActive(false);
        return go.AddComponent<T>();
    }

    [Fact]
    public void Int_raise_notifies_newest_first_undelayed_inside_the_call_delayed_later()
    {
        var channel = new IntGameEvent();
        var l = Inactive<IntGameEventsListener>("ints", out var go);
        var a = new IntGameEventData { eventName = "A", Event = channel };
        var b = new IntGameEventData { eventName = "B", Event = channel, delay = 0.5f };
        a.Response.AddListener(v => _log.Add($"A{v}"));
        b.Response.AddListener(v => _log.Add($"B{v}"));
        l.GameEventDatas = new[] { a, b };
        go.SetActive(true);
        channel.Raise(7);
        Assert.Equal(new[] { "A7" }, _log);
        // Four frames make 0.4 s, just short of B's delay of 0.5 s; the fifth reaches it. B still
        // gets the 7 it was raised with.
        _w.Frames(4, Dt);
        Assert.Single(_log);
        _w.Frames(1, Dt);
        Assert.Equal(new[] { "A7", "B7" }, _log);
    }

    [Fact]
    public void Delayed_entry_keeps_each_raise_value()
    {
        var channel = new IntGameEvent();
        var e = new IntGameEventData { Event = channel, delay = 0.2f };
        e.Response.AddListener(v => _log.Add(v.ToString()));
        channel.RegisterListener(e);
        // Both raises are waiting at the same time, so each needs its own copy of the value; a
        // single stored value would give "2" twice.
        channel.Raise(1);
        channel.Raise(2);
        _w.Frames(3, Dt);
        Assert.Equal(new[] { "1", "2" }, _log);
    }

    [Fact]
    public void Float_raise_reaches_float_entries_at_once_and_never_the_parameterless_ones()
    {
        var channel = new FloatGameEvent();
        var floats = Inactive<FloatGameEventsListener>("floats", out var go);
        var f = new FloatGameEventData { Event = channel };
        f.Response.AddListener(v => _log.Add($"f{v}"));
        floats.gameEventDatas = new[] { f };
        go.SetActive(true);
        // A parameterless entry can also register on a float channel, because the channel still
        // has the parameterless registration.
        var plain = new GameEventData { Event = channel };
        plain.Response.AddListener(() => _log.Add("plain"));
        channel.RegisterListener(plain);
        // On a float channel the argument is the value, not a delay. The 30 frames below last 3 s,
        // longer than 2.5 s, so a raise wrongly taken as a delay would show up as "plain".
        channel.Raise(2.5f);
        Assert.Equal(new[] { "f2.5" }, _log);
        _w.Frames(30, Dt);
        Assert.Equal(new[] { "f2.5" }, _log);
    }

    [Fact]
    public void Vector3_channel_typed_raise_and_inherited_delayed_raise_reach_separate_entries()
    {
        var channel = new Vector3GameEvent();
        var v = new Vector3GameEventData { Event = channel };
        v.Response.AddListener(x => _log.Add($"v{x.Z}"));
        channel.RegisterListener(v);
        var plain = new GameEventData { Event = channel };
        plain.Response.AddListener(() => _log.Add("plain"));
        channel.RegisterListener(plain);

        channel.Raise(new Vector3(0, 0, 3));
        Assert.Equal(new[] { "v3" }, _log);
        // A float argument picks the inherited raise, where it is a delay of 1 s. Only the
        // parameterless entry answers, in the tenth frame, while the typed entry stays silent.
        channel.Raise(1f);
        _w.Frames(9, Dt);
        Assert.Single(_log);
        _w.Frames(1, Dt);
        Assert.Equal(new[] { "v3", "plain" }, _log);
    }

    [Fact]
    public void Vector2_channel_carries_its_value()
    {
        var channel = new Vector2GameEvent();
        var l = Inactive<Vector2GameEventsListener>("v2", out var go);
        var e = new Vector2GameEventData { Event = channel };
        e.Response.AddListener(x => _log.Add($"{x.X},{x.Y}"));
        l.gameEventDatas = new[] { e };
        go.SetActive(true);
        channel.Raise(new Vector2(1, 2));
        Assert.Equal(new[] { "1,2" }, _log);
    }

    [Fact]
    public void Undelayed_raise_allocates_nothing()
    {
        var channel = new Vector3GameEvent();
        int calls = 0;
        for (int i = 0; i < 3; i++)
        {
            var e = new Vector3GameEventData { Event = channel };
            e.Response.AddListener(_ => calls++);
            channel.RegisterListener(e);
        }
        channel.Raise(Vector3.One); // the shared snapshot pool hands out its array once
        // The counter covers this thread only, and it is read after the warm-up raise so that
        // one-time allocations are left out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) channel.Raise(Vector3.One);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Three entries times 101 raises, counting the warm-up, which shows that the measured
        // raises really reached their listeners.
        Assert.Equal(303, calls);
    }

    [Fact]
    public void String_listener_on_a_disabled_object_receives_nothing()
    {
        var channel = new StringGameEvent();
        var l = Inactive<StringGameEventListener>("strings", out var go);
        l.Event = channel;
        l.Response.AddListener(s => _log.Add(s));
        go.SetActive(true);
        channel.Raise("one");
        // Hiding the object takes the listener off the channel, so "two" finds nobody and the
        // listener count drops to 0.
        go.SetActive(false);
        channel.Raise("two");
        Assert.Equal(new[] { "one" }, _log);
        Assert.Equal(0, channel.ListenerCount);
    }

    [Fact]
    public void Component_listener_disabled_by_an_earlier_response_is_skipped()
    {
        var channel = new PairVector3GameEvent();
        var first = Inactive<PairVector3GameEventListener>("first", out var firstGo);
        first.Event = channel;
        first.Response.AddListener(_ => _log.Add("first"));
        firstGo.SetActive(true);
        var second = Inactive<PairVector3GameEventListener>("second", out var secondGo);
        second.Event = channel;
        // The second listener registered later and so is notified first. It disables the other
        // while the raise is under way, and the raise must check again before calling it.
        second.Response.AddListener(_ => { _log.Add("second"); firstGo.SetActive(false); });
        secondGo.SetActive(true);
        channel.Raise(new PairVector3(Vector3.One, Vector3.UnitY));
        Assert.Equal(new[] { "second" }, _log);
    }

    [Theory]
    [InlineData("P", true)]
    [InlineData("child", true)]
    [InlineData("grandchild", true)]
    [InlineData("sibling", false)]
    [InlineData("root", false)]
    public void Target_listener_answers_its_own_object_and_below_only(string raised, bool answers)
    {
        var root = new GameObject("root");
        var p = new GameObject("P");
        p.Transform.SetParent(root.Transform);
        var sibling = new GameObject("sibling");
        sibling.Transform.SetParent(root.Transform);
        var child = new GameObject("child");
        child.Transform.SetParent(p.Transform);
        var grandchild = new GameObject("grandchild");
        grandchild.Transform.SetParent(child.Transform);
        // Test data attributes can hold only constants, so a case names its object and this table
        // finds it.
        var objects = new Dictionary<string, GameObject> { ["root"] = root, ["P"] = p, ["sibling"] = sibling, ["child"] = child, ["grandchild"] = grandchild };

        var channel = new GameObjectGameEvent();
        // P is hidden before the listener is added, because Event must be set before it enables.
        // The children are already in place below it.
        p.SetActive(false);
        var l = p.AddComponent<TargetGameEventListener>();
        l.Event = channel;
        l.Response.AddListener(go => _log.Add(go.Name));
        p.SetActive(true);
        channel.Raise(objects[raised]);
        // The listener sits on P: P, child and grandchild are answered, while the sibling and the
        // parent above are not.
        Assert.Equal(answers ? new[] { raised } : Array.Empty<string>(), _log);
    }

    [Fact]
    public void Target_listener_on_a_topmost_object_answers_nothing()
    {
        var top = new GameObject("top");
        var below = new GameObject("below");
        // The object below is there to show that having children makes no difference: a listener
        // whose object has no parent answers neither for itself nor for them.
        below.Transform.SetParent(top.Transform);
        var channel = new GameObjectGameEvent();
        top.SetActive(false);
        var l = top.AddComponent<TargetGameEventListener>();
        l.Event = channel;
        l.Response.AddListener(go => _log.Add(go.Name));
        top.SetActive(true);
        channel.Raise(top);
        channel.Raise(below);
        Assert.Empty(_log);
    }

    [Fact]
    public void Sprite_listener_passes_the_sprite_on()
    {
        var channel = new SpriteGameEvent();
        var l = Inactive<SpriteGameEventListener>("sprites", out var go);
        l.Event = channel;
        l.Response.AddListener(s => _log.Add(s.TexturePath));
        go.SetActive(true);
        channel.Raise(new Railhaul.Engine.Rendering.Sprite { TexturePath = "Images/UI/coin.png" });
        Assert.Equal(new[] { "Images/UI/coin.png" }, _log);
    }

    [Fact]
    public void Level_event_fires_every_entry_of_the_id_in_order()
    {
        var c = new GameObject("levels").AddComponent<GameLevelEvent>();
        var datas = new GameLevelEventData[3];
        int[] ids = { 3, 5, 3 };
        for (int i = 0; i < 3; i++)
        {
            // Each response needs its own number; the loop's i is shared and would be 3 for all of
            // them when they run.
            int n = i;
            datas[i] = new GameLevelEventData { id = ids[i] };
            datas[i].inspectorEvent.AddListener(() => _log.Add($"entry{n}"));
        }
        c.gameLevelEventDatas = datas;
        c.OnLevelIdChange(3);
        // Ids 3, 5, 3 match at indexes 0 and 2, so a match does not end the search and the array
        // order is kept.
        Assert.Equal(new[] { "entry0", "entry2" }, _log);
    }
}
