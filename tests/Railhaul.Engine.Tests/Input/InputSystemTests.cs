/*
 * Drives the input system from a scripted source and checks what game code reads frame by frame.
 * The constructor installs the system in a fresh test world. Each test then queues presses, moves
 * or key changes on the source, steps the world with Frames, and reads the static input view or
 * the tuples a probe component recorded in its Update. Scripted events take effect in a following
 * frame, and changes to one control that collide are spread over several frames, so the order of
 * script calls and Frames calls decides the expected result.
 */
using System.Numerics;
using Railhaul.Engine.Input;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using InputView = Railhaul.Engine.Input.Input;

namespace Railhaul.Engine.Tests.Input;

public sealed class InputSystemTests : IDisposable
{
    private readonly TestWorld _w = new();
    private readonly ScriptedInputSource _src = new(1080, 1920);

    /// <summary>
    /// The field initializers run before this body, so the world and the source both exist when the
    /// system is installed.
    /// </summary>
    public InputSystemTests() => InputSystem.Install(_w.World, _src);

    public void Dispose() => _w.Dispose();

    /// <summary>Records what a component sees in its Update each frame.</summary>
    private sealed class TouchProbe : Component
    {
        /// <summary>
        /// One entry is added per Update, so an index is the number of frames stepped since the
        /// probe was added: f[0] is the first frame after it.
        /// </summary>
        public readonly List<(int Count, TouchPhase Phase, Vector2 Pos, bool Down, bool Held, bool Up)> Frames = new();

        protected internal override void Update()
        {
            // GetTouch throws when there is no touch at the index, so the count is checked first
            // and an empty frame records the default touch.
            var t = InputView.TouchCount > 0 ? InputView.GetTouch(0) : default;
            Frames.Add((InputView.TouchCount, t.Phase, t.Position, InputView.GetMouseButtonDown(0), InputView.GetMouseButton(0), InputView.GetMouseButtonUp(0)));
        }
    }

    [Fact]
    public void The_primary_button_is_one_finger_through_its_whole_life()
    {
        var probe = new GameObject("probe").AddComponent<TouchProbe>();
        _w.Frames(1);                                   // no touch
        _src.Press(100, 200); _w.Frames(1);             // began
        _w.Frames(1);                                   // stationary
        _src.MoveTo(130, 200); _w.Frames(1);            // moved
        _src.Release(); _w.Frames(1);                   // ended (still counted this frame)
        _w.Frames(1);                                   // gone

        var f = probe.Frames;
        Assert.Equal(0, f[0].Count);
        // The tuple reads count, phase, position, down, held, up. The down edge belongs to this
        // frame alone; the later entries expect false.
        Assert.Equal((1, TouchPhase.Began, new Vector2(100, 200), true, true, false), f[1]);
        Assert.Equal((1, TouchPhase.Stationary, new Vector2(100, 200), false, true, false), f[2]);
        Assert.Equal((1, TouchPhase.Moved, new Vector2(130, 200), false, true, false), f[3]);
        // In its last frame the touch still counts as 1 and keeps the last moved position, while
        // held has already dropped and only the up edge is set.
        Assert.Equal((1, TouchPhase.Ended, new Vector2(130, 200), false, false, true), f[4]);
        Assert.Equal(0, f[5].Count);
        Assert.False(f[5].Up);
    }

    [Fact]
    public void Losing_focus_while_pressed_cancels_the_touch_and_releases_the_button()
    {
        var probe = new GameObject("probe").AddComponent<TouchProbe>();
        // Two frames put Began at index 0 and the steady press at index 1, so the cancel shows up
        // at index 2 and the empty frame at index 3.
        _src.Press(10, 10); _w.Frames(2);
        _src.Cancel(); _w.Frames(1);
        _w.Frames(1);
        Assert.Equal(TouchPhase.Canceled, probe.Frames[2].Phase);
        Assert.True(probe.Frames[2].Up);
        Assert.False(probe.Frames[2].Held);
        Assert.Equal(0, probe.Frames[3].Count);
    }

    [Fact]
    public void Keys_report_down_held_and_up_edges_per_frame()
    {
        var seen = new List<(bool Down, bool Held, bool Up)>();
        _w.Frames(1);
        // Sampling happens after the step and outside an Update: the edges of a frame stay
        // readable until the next frame begins.
        void Sample() => seen.Add((InputView.GetKeyDown(KeyCode.Space), InputView.GetKey(KeyCode.Space), InputView.GetKeyUp(KeyCode.Space)));
        _src.SetKey(KeyCode.Space, true); _w.Frames(1); Sample();
        _w.Frames(1); Sample();
        _src.SetKey(KeyCode.Space, false); _w.Frames(1); Sample();
        _w.Frames(1); Sample();
        Assert.Equal(new[] { (true, true, false), (false, true, false), (false, false, true), (false, false, false) }, seen);
    }

    [Fact]
    public void Without_an_input_system_nothing_is_pressed_and_the_screen_is_the_reference_one()
    {
        // The constructor has already given _w an input system, so the fallback values need a
        // second world that has none installed.
        using var bare = new TestWorld();
        Assert.Equal(0, InputView.TouchCount);
        Assert.False(InputView.GetMouseButton(0));
        Assert.Equal((1080, 1920), (Screen.Width, Screen.Height));
        Assert.Throws<ArgumentOutOfRangeException>(() => InputView.GetTouch(0));
    }

    [Fact]
    public void Screen_size_follows_the_source()
    {
        _src.SetScreen(540, 960);
        _w.Frames(1);
        Assert.Equal((540, 960), (Screen.Width, Screen.Height));
    }

    /// <summary>What the probe records of a control in one frame: D went down, U went up, H held, - nothing.</summary>
    private static string Edge(bool down, bool held, bool up) => down ? "D" : up ? "U" : held ? "H" : "-";

    /// <summary>
    /// Each row is a label, a script and the expected letters, one per frame, so "D U D U -" spans
    /// five frames. Letters after a '|' are for the Return key, tracked separately from the
    /// controls before it. In the two-key row, frame 2 holds both the release of Space and the
    /// press of Return, since these are different controls.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInputSource>, string> QueuedSequences => new()
    {
        { "a click between two frames", s => s.Click(10, 10), "D U -" },
        { "two clicks between two frames", s => { s.Click(10, 10); s.Click(10, 10); }, "D U D U -" },
        { "a press held over frames", s => s.Press(10, 10), "D H H" },
        { "a key tapped", s => s.TapKey(KeyCode.Space), "D U -" },
        { "a key tapped twice", s => { s.TapKey(KeyCode.Space); s.TapKey(KeyCode.Space); }, "D U D U -" },
        { "a key pressed and held", s => s.SetKey(KeyCode.Space, true), "D H H" },
        { "a pad button tapped", s => s.TapKey(KeyCode.GamepadSouth), "D U -" },
        // A control changes once a frame and later events wait behind the first that has to: the release of
        // the first key comes before the press of the second, as it happened.
        { "two keys tapped one after the other", s => { s.TapKey(KeyCode.Space); s.TapKey(KeyCode.Return); }, "D U - -|- D U -" },
        { "a click taken away by a lost focus", s => { s.Click(10, 10); s.Cancel(); }, "- - -" },
    };

    [Theory]
    [MemberData(nameof(QueuedSequences))]
    public void Presses_and_releases_between_frames_each_get_a_frame_in_order(string what, Action<ScriptedInputSource> script, string expected)
    {
        // An idle frame runs first, so the script lands between two frames as the row labels say.
        _w.Frames(1);
        script(_src);
        // The part before the '|' sets the number of frames to run: "D U - -|- D U -" gives 4. A
        // row without a '|' comes back whole from Split.
        int frames = expected.Split('|')[0].Split(' ').Length;
        var first = new List<string>();
        var second = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            _w.Frames(1);
            // The three controls are merged into one column because a row scripts just one of
            // them; that way the same expectation format serves mouse, key and pad.
            first.Add(Edge(InputView.GetMouseButtonDown(0) || InputView.GetKeyDown(KeyCode.Space) || InputView.GetKeyDown(KeyCode.GamepadSouth),
                           InputView.GetMouseButton(0) || InputView.GetKey(KeyCode.Space) || InputView.GetKey(KeyCode.GamepadSouth),
                           InputView.GetMouseButtonUp(0) || InputView.GetKeyUp(KeyCode.Space) || InputView.GetKeyUp(KeyCode.GamepadSouth)));
            second.Add(Edge(InputView.GetKeyDown(KeyCode.Return), InputView.GetKey(KeyCode.Return), InputView.GetKeyUp(KeyCode.Return)));
        }
        string seen = string.Join(" ", first);
        // The Return column is compared only when the row describes it, otherwise its dashes would
        // break the match.
        if (expected.Contains('|')) seen += "|" + string.Join(" ", second);
        Assert.True(expected == seen, $"{what}: expected {expected}, saw {seen}");
        // The expected frames must also have drained the queue; an event still waiting would
        // surface in a later frame.
        Assert.Equal(0, World.Current.GetService<InputSystem>()!.QueuedEvents);
    }

    [Fact]
    public void A_click_between_frames_is_a_touch_that_begins_and_ends_where_it_was_made_though_the_pointer_moved_on()
    {
        var probe = new GameObject("probe").AddComponent<TouchProbe>();
        _w.Frames(1);
        _src.Click(300, 400);
        // This move is queued behind the click's release, so it must not drag the touch along:
        // both touch frames keep (300, 400) and only the pointer position ends at (900, 100).
        _src.MoveTo(900, 100);
        _w.Frames(3);
        var f = probe.Frames;
        Assert.Equal((1, TouchPhase.Began, new Vector2(300, 400), true, true, false), f[1]);
        Assert.Equal((1, TouchPhase.Ended, new Vector2(300, 400), false, false, true), f[2]);
        Assert.Equal(0, f[3].Count);
        Assert.Equal(new Vector3(900, 100, 0), InputView.MousePosition);
    }

    [Fact]
    public void A_consumed_key_reads_as_untouched_until_it_is_let_go_and_then_works_again()
    {
        var sys = World.Current.GetService<InputSystem>()!;
        var seen = new List<string>();
        void Sample() => seen.Add(Edge(InputView.GetKeyDown(KeyCode.Escape), InputView.GetKey(KeyCode.Escape), InputView.GetKeyUp(KeyCode.Escape)));
        _src.SetKey(KeyCode.Escape, true); _w.Frames(1);
        // The key is consumed after its down edge has arrived, so the same frame already reads as
        // untouched. Holding and releasing stay hidden too, and the release lifts the block, which
        // is why the next press reads "D".
        sys.ConsumeKey(KeyCode.Escape); Sample();
        _w.Frames(1); Sample();
        _src.SetKey(KeyCode.Escape, false); _w.Frames(1); Sample();
        _src.SetKey(KeyCode.Escape, true); _w.Frames(1); Sample();
        Assert.Equal(new[] { "-", "-", "-", "D" }, seen);
    }

    [Fact]
    public void The_left_stick_and_the_pad_follow_plugging_in_and_out()
    {
        // The stick can only be scripted while a pad is connected, so ConnectGamepad has to come
        // before SetLeftStick.
        Assert.Throws<InvalidOperationException>(() => _src.SetLeftStick(1, 0));
        _src.ConnectGamepad(true);
        // The x of -2 lies outside the stick's range and is read back as -1, while 0.5 passes
        // unchanged.
        _src.SetLeftStick(-2f, 0.5f);
        _src.SetKey(KeyCode.GamepadDPadLeft, true);
        _w.Frames(1);
        Assert.True(InputView.GamepadConnected);
        Assert.Equal(new Vector2(-1f, 0.5f), InputView.LeftStick);
        Assert.True(InputView.GetKey(KeyCode.GamepadDPadLeft));

        // Unplugging with the pad button still held must not leave it stuck: it gets an up edge in
        // the next frame and the stick returns to zero.
        _src.ConnectGamepad(false);
        _w.Frames(1);
        Assert.False(InputView.GamepadConnected);
        Assert.Equal(Vector2.Zero, InputView.LeftStick);
        Assert.True(InputView.GetKeyUp(KeyCode.GamepadDPadLeft));
    }
}
