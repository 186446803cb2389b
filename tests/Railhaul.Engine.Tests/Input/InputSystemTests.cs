using System.Numerics;
using Railhaul.Engine.Input;
using Railhaul.Engine.Objects;
using InputView = Railhaul.Engine.Input.Input;

namespace Railhaul.Engine.Tests.Input;

public sealed class InputSystemTests : IDisposable
{
    private readonly TestWorld _w = new();
    private readonly ScriptedInputSource _src = new(1080, 1920);

    public InputSystemTests() => InputSystem.Install(_w.World, _src);

    public void Dispose() => _w.Dispose();

    /// <summary>Records what a component sees in its Update each frame.</summary>
    private sealed class TouchProbe : Component
    {
        public readonly List<(int Count, TouchPhase Phase, Vector2 Pos, bool Down, bool Held, bool Up)> Frames = new();

        protected internal override void Update()
        {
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
        Assert.Equal((1, TouchPhase.Began, new Vector2(100, 200), true, true, false), f[1]);
        Assert.Equal((1, TouchPhase.Stationary, new Vector2(100, 200), false, true, false), f[2]);
        Assert.Equal((1, TouchPhase.Moved, new Vector2(130, 200), false, true, false), f[3]);
        Assert.Equal((1, TouchPhase.Ended, new Vector2(130, 200), false, false, true), f[4]);
        Assert.Equal(0, f[5].Count);
        Assert.False(f[5].Up);
    }

    [Fact]
    public void Losing_focus_while_pressed_cancels_the_touch_and_releases_the_button()
    {
        var probe = new GameObject("probe").AddComponent<TouchProbe>();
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
}
