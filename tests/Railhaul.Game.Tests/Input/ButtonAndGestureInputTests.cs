/*
 * Feeds scripted pointer, key and screen states into the input components and checks the events
 * and gestures that come out. A change made on _src reaches the components when _w.Frames runs, so
 * each step is a change followed by frames. Settings without public access are reached through
 * SceneData by member name, so renaming such a member breaks these tests only at run time.
 */
using Railhaul.Engine.Events;
using Railhaul.Engine.Input;
using Railhaul.Engine.Objects;

namespace Railhaul.Game.Tests.Input;

public sealed class ButtonAndGestureInputTests : IDisposable
{
    private readonly TestWorld _w = new();
    private readonly ScriptedInputSource _src = new(1080, 1920);

    /// <summary>
    /// The scripted source has to be in place before a test adds components and runs frames.
    /// </summary>
    public ButtonAndGestureInputTests() => InputSystem.Install(_w.World, _src);

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Mouse_buttons_raise_down_and_held_in_the_first_frame_then_held_then_up()
    {
        var log = new List<string>();
        var mouse = new GameObject("mouse").AddConfigured<MouseInput>(m =>
        {
            SceneData.Get<InspectorEvent>(m, "onMouseDown").AddListener(() => log.Add("down"));
            SceneData.Get<InspectorEvent>(m, "onMouse").AddListener(() => log.Add("held"));
            SceneData.Get<InspectorEvent>(m, "onMouseUp").AddListener(() => log.Add("up"));
            SceneData.Get<InspectorEvent>(m, "onRightMouseDown").AddListener(() => log.Add("right down"));
        });
        // Two frames give "down" and "held" together, then "held" alone. The release frame adds
        // only "up", and the right button doesn't raise the left one's events.
        _src.Press(5, 5); _w.Frames(2);
        _src.Release(); _w.Frames(1);
        _src.Press(5, 5, button: 1); _w.Frames(1);
        Assert.Equal(new[] { "down", "held", "held", "up", "right down" }, log);
    }

    [Fact]
    public void Each_key_entry_raises_at_most_one_event_a_frame()
    {
        var log = new List<string>();
        // Both entries listen to the same key, so the name in the log shows which one raised and
        // that they run in list order.
        KeyCodeEventsData Entry(string name)
        {
            var e = new KeyCodeEventsData { name = name, keyCode = KeyCode.Space };
            e.onKeyDown.AddListener(() => log.Add(name + " down"));
            e.onKey.AddListener(() => log.Add(name + " held"));
            e.onKeyUp.AddListener(() => log.Add(name + " up"));
            return e;
        }
        new GameObject("keys").AddConfigured<InputKeyboard>(k => SceneData.Set(k, "pairKeyCodeEvents", new List<KeyCodeEventsData> { Entry("a"), Entry("b") }));
        _w.Frames(1);
        // Three frames give one "down" and two "held": unlike the mouse, a key does not raise
        // "held" in its first frame.
        _src.SetKey(KeyCode.Space, true); _w.Frames(3);
        _src.SetKey(KeyCode.Space, false); _w.Frames(1);
        Assert.Equal(new[] { "a down", "b down", "a held", "b held", "a held", "b held", "a up", "b up" }, log);
    }

    [Theory]
    [InlineData(1920, 288f)]
    [InlineData(1000, 150f)]
    [InlineData(1001, 150f)]
    public void The_swipe_distance_is_fifteen_percent_of_the_screen_height_in_whole_pixels(int height, float expected)
    {
        // Set before the component starts, since the distance is worked out from the height then.
        // For 1001 the product is 150.15, cut to 150.
        _src.SetScreen(1080, height);
        var t = new GameObject("t").AddComponent<TouchInput>();
        _w.Frames(1);
        Assert.Equal(expected, SceneData.Get<float>(t, "dragDistance"));
    }

    [Theory]
    [InlineData(100, 100, 400, 390, "Right Swipe")]
    [InlineData(400, 100, 100, 120, "Left Swipe")]
    [InlineData(100, 100, 400, 400, "Up Swipe")]    // equal travel counts as vertical
    [InlineData(100, 500, 110, 100, "Down Swipe")]
    [InlineData(100, 100, 388, 100, "Tap")]         // exactly the distance is a tap
    public void A_lifted_finger_is_classified_on_a_1920_high_screen(float x0, float y0, float x1, float y1, string expected)
    {
        var t = new GameObject("t").AddComponent<TouchInput>();
        _w.Frames(1);
        // Press, move and lift each get their own frame. The distance is 288 here: from 100,100 to
        // 400,390 the travel is 300 by 290, so the larger horizontal part decides, while a travel
        // of exactly 288 is not enough.
        _src.Press(x0, y0); _w.Frames(1);
        _src.MoveTo(x1, y1); _w.Frames(1);
        _src.Release(); _w.Frames(1);
        Assert.Equal(expected, t.LastGesture);
    }

    [Fact]
    public void The_hint_shows_only_when_the_run_starts_without_a_finger_down()
    {
        var hint = new GameObject("hint");
        hint.SetActive(false);
        var tutorial = new GameObject("tutorial").AddComponent<Vantor_Template.HintTutorial>();
        tutorial.target = hint;
        // The frame lets the input system see the finger before the tutorial asks about it.
        _src.Press(10, 10); _w.Frames(1);
        tutorial.OnTapToPlay();
        Assert.False(hint.ActiveSelf);
        _src.Release(); _w.Frames(1);
        tutorial.OnTapToPlay();
        Assert.True(hint.ActiveSelf);
    }

    /// <summary>
    /// Width over height decides: 1080 / 1920 = 0.5625 still counts as a phone, while 1536 / 2048 =
    /// 0.75 is a tablet. A landscape screen is above 1 and so also a tablet.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, "phone")]   // 9:19.5
    [InlineData(1080, 1920, "phone")]   // exactly 9:16
    [InlineData(1536, 2048, "tablet")]  // 3:4
    [InlineData(1920, 1080, "tablet")]  // landscape
    public void The_screen_shape_decides_tablet_or_phone(int w, int h, string expected)
    {
        _src.SetScreen(w, h);
        var said = new List<string>();
        new GameObject("screen").AddConfigured<ScreenManager>(s =>
        {
            s.onDeviceTablet.AddListener(() => said.Add("tablet"));
            s.onDevicePhone.AddListener(() => said.Add("phone"));
        });
        _w.Frames(1);
        // Comparing the whole list also rules out that both events are raised.
        Assert.Equal(new[] { expected }, said);
    }
}
