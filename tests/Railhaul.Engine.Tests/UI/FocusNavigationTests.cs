/*
 * Drives keyboard, gamepad and pointer input through a scene of buttons and checks which button
 * holds the focus, what gets clicked and which keys the game still sees. The constructor installs
 * the navigator and lays out the shared buttons; tests that need another layout deactivate these
 * and add their own. Input is only queued on the scene's fake device, so nothing reacts until
 * frames are run. Clicks land in one shared list by button name, while key probes record the edges
 * that remain visible to ordinary components.
 */
using System.Numerics;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Input;
using Railhaul.Engine.Objects;
using Railhaul.Engine.UI;
using InputView = Railhaul.Engine.Input.Input;

namespace Railhaul.Engine.Tests.UI;

public sealed class FocusNavigationTests : IDisposable
{
    private readonly UITestScene _s = new();
    private readonly FocusNavigator _nav;
    private readonly Dictionary<string, Button> _buttons = new();
    private readonly List<string> _clicks = new();

    /// <summary>
    /// A screen of buttons around the centre: top, left, middle, right, bottom in a cross, a disabled one top right,
    /// and one at the foot under a cover. The middle one comes first in the hierarchy.
    /// </summary>
    public FocusNavigationTests()
    {
        _nav = FocusNavigator.Install(_s.W.World);
        Add("middle", 0, 0);
        Add("top", 0, 400);
        Add("left", -300, 0);
        Add("right", 300, 0);
        Add("bottom", 0, -400);
        Add("disabled", 300, 400).interactable = false;
        Add("covered", 0, -700);
        // Added after the covered button and larger than it (400 by 200 against 200 by 120), so it
        // hides that button completely.
        _s.Rect("cover", null, new(400, 200), new(0, -700));
        _s.W.Frames(1);
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Registers the button under its name, so a repeated name replaces the earlier entry in the
    /// dictionary. The click listener writes that name to the shared list, which lets a test see
    /// both which button fired and how often.
    /// </summary>
    private Button Add(string name, float x, float y, Transform? parent = null)
    {
        var b = _s.Rect(name, parent, new(200, 120), new(x, y)).GameObject.AddComponent<Button>();
        b.onClick.AddListener(() => _clicks.Add(name));
        _buttons[name] = b;
        return b;
    }

    private void Tap(KeyCode key)
    {
        // Both edges of the tap fall within the two frames that follow: a probe that sees the key
        // has recorded "down" and "up" by the time this returns.
        _s.Input.TapKey(key);
        _s.W.Frames(2);
    }

    private string FocusedName => _nav.Focused is { } b ? b.GameObject.Name : "none";

    [Theory]
    [InlineData("Down Down Down", "middle bottom bottom")]                 // the first key shows the focus; the covered button is not reachable
    [InlineData("Right Right Right", "middle right right")]               // nothing further right: the focus stays
    [InlineData("Up Up Right", "middle top right")]                        // the disabled button beside top does not count; right lies that way, lower
    [InlineData("Up Up Down Down", "middle top middle bottom")]
    [InlineData("DPadLeft DPadLeft DPadRight", "middle left middle")]
    public void Arrows_and_the_d_pad_move_the_focus_to_the_nearest_button_that_way(string keys, string expected)
    {
        var seen = new List<string>();
        foreach (var k in keys.Split(' '))
        {
            // Turns the short words of the test data into enum names: "DPadLeft" becomes
            // GamepadDPadLeft and "Down" becomes DownArrow. A misspelt word makes the parse throw
            // instead of being skipped.
            Tap(k.StartsWith("DPad", StringComparison.Ordinal) ? Enum.Parse<KeyCode>("Gamepad" + k) : Enum.Parse<KeyCode>(k + "Arrow"));
            seen.Add(FocusedName);
        }
        Assert.True(_nav.Showing);
        Assert.Equal(expected, string.Join(" ", seen));
    }

    /// <summary>Records the key edges components see in their Update.</summary>
    private sealed class KeyProbe : Component
    {
        public KeyCode Key;
        public readonly List<string> Seen = new();

        /// <summary>
        /// Reads the same input view as game code, so a key the navigator has taken leaves no entry
        /// here. That makes an empty list the proof that a key was consumed.
        /// </summary>
        protected internal override void Update()
        {
            if (InputView.GetKeyDown(Key)) Seen.Add("down");
            if (InputView.GetKeyUp(Key)) Seen.Add("up");
        }
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.KeypadEnter)]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.GamepadSouth)]
    public void A_confirm_key_presses_the_focused_button_on_its_press_and_clicks_on_its_release_and_the_game_never_sees_it(KeyCode key)
    {
        var probe = new GameObject("probe").AddComponent<KeyProbe>();
        probe.Key = key;
        // No arrow is tapped first: a confirm key acts on the middle button at once, whereas the
        // first direction key only shows the focus. Press and release are set separately so that
        // the held state can be checked in between.
        _s.Input.SetKey(key, true);
        _s.W.Frames(2);
        var middle = _buttons["middle"];
        Assert.True(middle.IsPressed, "the focused button is not shown pressed while the key is down");
        Assert.Empty(_clicks);
        _s.Input.SetKey(key, false);
        _s.W.Frames(1);
        Assert.False(middle.IsPressed);
        Assert.Equal(["middle"], _clicks);
        // Covers both edges: the release has to be withheld from the game as well as the press, or
        // a component would see an "up" without its "down".
        Assert.Empty(probe.Seen);
    }

    [Fact]
    public void A_press_that_ends_after_the_focus_moved_does_not_click()
    {
        _s.Input.SetKey(KeyCode.Return, true);
        _s.W.Frames(1);
        // Moves the focus from middle to right while Return is still held, so the release finds
        // another button focused than the one that was pressed. Neither may click, and middle must
        // also lose its pressed look.
        Tap(KeyCode.RightArrow);
        _s.Input.SetKey(KeyCode.Return, false);
        _s.W.Frames(1);
        Assert.Equal("right", FocusedName);
        Assert.Empty(_clicks);
        Assert.False(_buttons["middle"].IsPressed);
    }

    [Fact]
    public void With_no_button_shown_the_keys_are_left_to_the_game_and_a_skipped_button_is_no_button()
    {
        // Leaves the skipped pause button as the only active one, so the navigator has nothing to
        // focus and must pass on both the direction and the confirm key.
        foreach (var b in _buttons.Values) b.GameObject.SetActive(false);
        var hud = Add("pause", 0, 800);
        hud.GameObject.AddComponent<FocusOptions>().skip = true;
        var arrow = new GameObject("arrow").AddComponent<KeyProbe>();
        arrow.Key = KeyCode.RightArrow;
        var space = new GameObject("space").AddComponent<KeyProbe>();
        space.Key = KeyCode.Space;
        Tap(KeyCode.RightArrow);
        Tap(KeyCode.Space);
        Assert.Equal(["down", "up"], arrow.Seen);
        Assert.Equal(["down", "up"], space.Seen);
        Assert.Empty(_clicks);
        Assert.Equal("none", FocusedName);
    }

    [Fact]
    public void The_focus_shows_from_the_first_key_until_the_pointer_is_used_and_a_new_screen_gets_its_preferred_button()
    {
        Assert.False(_nav.Showing);
        Tap(KeyCode.DownArrow);
        Assert.True(_nav.Showing);
        _s.Input.MoveTo(10, 10);
        _s.W.Frames(1);
        Assert.False(_nav.Showing);

        // A panel opens over the screen: the focus goes to its preferred button as soon as keys are used.
        Tap(KeyCode.DownArrow);
        // As large as the whole canvas and added last, so it covers the earlier buttons and leaves
        // only its own two within reach.
        var panel = _s.Rect("panel", null, new(1080, 1920), Vector2.Zero);
        Add("cancel", -200, 0, panel.Transform);
        // Added after cancel, so landing here shows that the preferred flag outweighs the order in
        // the hierarchy.
        Add("ok", 200, 0, panel.Transform).GameObject.AddComponent<FocusOptions>().preferred = true;
        // No key is tapped between opening the panel and the check: the focus is already showing,
        // so one frame is enough to move it.
        _s.W.Frames(1);
        Assert.Equal("ok", FocusedName);
        Tap(KeyCode.LeftArrow);
        Assert.Equal("cancel", FocusedName);
    }

    [Fact]
    public void A_direction_held_repeats_after_a_pause_and_the_stick_pushes_like_the_d_pad()
    {
        foreach (var b in _buttons.Values) b.GameObject.SetActive(false);
        for (int i = 0; i < 5; i++) Add($"cell {i}", -400 + 200 * i, 0);
        _s.W.Frames(1);
        Tap(KeyCode.RightArrow); // shows the focus on the first cell
        _s.Input.SetKey(KeyCode.RightArrow, true);
        _s.W.Frames(1);
        Assert.Equal("cell 1", FocusedName);
        // Turns the delay from seconds into frames at 60 a second and stops just short of it, so
        // the held key has made only its first step, from cell 0 to cell 1.
        _s.W.Frames((int)(FocusNavigator.RepeatDelay * 60f) - 2);
        Assert.Equal("cell 1", FocusedName);
        // Runs past the end of the delay and one more interval: the first repeat reaches cell 2
        // and the second reaches cell 3.
        _s.W.Frames(2 + (int)MathF.Ceiling(FocusNavigator.RepeatInterval * 60f));
        Assert.Equal("cell 3", FocusedName);
        _s.Input.SetKey(KeyCode.RightArrow, false);

        _s.Input.ConnectGamepad(true);
        _s.Input.SetLeftStick(-0.4f, 0f); // under the threshold
        _s.W.Frames(2);
        Assert.Equal("cell 3", FocusedName);
        // The sideways part outweighs the upward 0.3, so this counts as left. Two frames are well
        // short of the repeat delay, which is why the focus moves one cell and no further.
        _s.Input.SetLeftStick(-0.9f, 0.3f);
        _s.W.Frames(2);
        Assert.Equal("cell 2", FocusedName);
    }

    [Fact]
    public void Escape_and_the_east_button_run_the_topmost_shown_back_action_and_only_then_are_taken()
    {
        var log = new List<string>();
        var low = _s.Rect("low panel", null, new(100, 100), Vector2.Zero, graphic: false).GameObject.AddComponent<BackAction>();
        low.onBack.AddListener(() => log.Add("low"));
        var upper = new GameObject("upper canvas");
        upper.AddComponent<Canvas>().sortingOrder = 5;
        upper.AddComponent<RectTransform>();
        var high = new GameObject("high panel");
        high.Transform.SetParent(upper.Transform, false);
        high.AddComponent<RectTransform>();
        high.AddComponent<BackAction>().onBack.AddListener(() => log.Add("high"));
        var escape = new GameObject("escape").AddComponent<KeyProbe>();
        escape.Key = KeyCode.Escape;

        Tap(KeyCode.Escape);
        Tap(KeyCode.GamepadEast);
        // Takes the upper panel out of the search, so the next Escape falls through to the lower
        // one.
        high.SetActive(false);
        Tap(KeyCode.Escape);
        low.GameObject.SetActive(false);
        Tap(KeyCode.Escape);
        Assert.Equal(["high", "high", "low"], log);
        // Escape was tapped three times, but the probe has one pair of edges: only the last tap,
        // with no back action left to run, reached the game.
        Assert.Equal(["down", "up"], escape.Seen);
    }

    [Fact]
    public void The_highlight_frames_the_focused_button_with_its_padding_and_hides_with_the_focus()
    {
        var overlay = new GameObject("overlay");
        overlay.AddComponent<Canvas>().sortingOrder = 9;
        overlay.AddComponent<RectTransform>();
        var holder = new GameObject("highlight");
        holder.Transform.SetParent(overlay.Transform, false);
        holder.AddComponent<RectTransform>();
        var frame = new GameObject("frame");
        frame.Transform.SetParent(holder.Transform, false);
        var frameRect = frame.AddComponent<RectTransform>();
        // Sits on the holder and not on the frame it controls, so switching the frame off does not
        // deactivate this component too.
        var highlight = holder.AddComponent<FocusHighlight>();
        highlight.frame = frameRect;
        highlight.padding = 10f;
        _s.W.Frames(1);
        Assert.False(frame.ActiveSelf);

        Tap(KeyCode.RightArrow);
        // The first tap only shows the focus on middle; this one moves it to right.
        Tap(KeyCode.RightArrow);
        Assert.True(frame.ActiveSelf);
        var around = frameRect.GetScreenRect();
        var right = _buttons["right"].GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        // The padding goes on each side, so the origin moves by 10 and the size grows by 20. The
        // button at (740, 900), 200 by 120, gets a frame at (730, 890), 220 by 140.
        Assert.Equal(right.X - 10f, around.X, 2);
        Assert.Equal(right.Y - 10f, around.Y, 2);
        Assert.Equal(right.Width + 20f, around.Width, 2);
        Assert.Equal(right.Height + 20f, around.Height, 2);

        _s.Input.Click(5, 5);
        _s.W.Frames(1);
        Assert.False(frame.ActiveSelf);
    }

    [Fact]
    public void Moving_onto_a_carousel_panel_brings_it_to_the_middle_and_the_next_one_into_reach()
    {
        foreach (var b in _buttons.Values) b.GameObject.SetActive(false);
        // Panels 200 wide, 240 apart, in a 600-wide view: the middle one and the centres of its neighbours show.
        var view = _s.Rect("view", null, new Vector2(600, 200), Vector2.Zero);
        view.GameObject.AddComponent<RectMask>();
        var snap = view.GameObject.AddComponent<ScrollSnap>();
        snap.spacing = 40f;
        snap.panelWidth = 200f;
        snap.content = _s.Rect("content", view.Transform, Vector2.Zero, Vector2.Zero, graphic: false).Stretch();
        // All panels are added at the same spot; the snap component spreads them at a pitch of 200
        // + 40 = 240.
        for (int i = 0; i < 4; i++) Add($"colour {i}", 0, 0, snap.content.Transform);
        _s.W.Frames(2);

        Tap(KeyCode.RightArrow);
        Assert.Equal("colour 0", FocusedName);
        Tap(KeyCode.RightArrow);
        Assert.Equal("colour 1", FocusedName);
        // Gives the scroll time to settle. Until then colour 2 is centred 480 from the middle,
        // outside the view's half width of 300; afterwards it is at 240 and can be reached.
        _s.W.Frames(30);
        Assert.Equal(1, snap.CurrentPanel);
        Tap(KeyCode.RightArrow);
        _s.W.Frames(30);
        Assert.Equal(("colour 2", 2), (FocusedName, snap.CurrentPanel));
    }
}
