using System.Globalization;
using Railhaul.Engine.Input;
using Railhaul.Engine.Objects;

namespace Railhaul.Game.Tests.Input;

public sealed class KeyAndPadSteeringTests : IDisposable
{
    private const float Step = 0.05f;
    private readonly TestWorld _w = new();
    private readonly ScriptedInputSource _src = new(1080, 1920);

    public KeyAndPadSteeringTests() => InputSystem.Install(_w.World, _src);

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Scripts: "P+" / "P-" press a direction, "R+" / "R-" release one, a number runs that many 0.05 s frames.
    /// With a rise of 0.2 s and a return of 0.1 s a frame moves the value 0.25 out or 0.5 back.
    /// Expected: the value raised in each frame, "." for a frame that raised nothing; "!" marks an engagement.
    /// </summary>
    [Theory]
    [InlineData("P+ 5 R+ 3", "! 0.25 0.5 0.75 1 1 0.5 . .")]
    [InlineData("P- 2 R- 2", "! -0.25 -0.5 . .")]
    [InlineData("P+ 4 R+ P- 4", "! 0.25 0.5 0.75 1 0.5 . ! -0.25 -0.5")]      // reversing passes through 0 at the return pace
    [InlineData("P+ P+ 2 R+ 2 R+ 2", "! 0.25 0.5 0.75 1 0.5 .")]              // two keys on one side: both must be let go
    [InlineData("P+ 2 P- 2", "! 0.25 0.5 . .")]                               // both sides held cancel out
    [InlineData("R+ P+ 2", "! 0.25 0.5")]                                     // a release never pressed holds nothing the other way
    public void A_held_direction_ramps_out_and_back_like_a_finger(string script, string expected)
    {
        var axis = new GameObject("axis").AddComponent<HeldAxis>();
        axis.riseTime = 0.2f;
        axis.returnTime = 0.1f;
        var seen = new List<string>();
        bool raised = false;
        axis.onEngaged.AddListener(() => seen.Add("!"));
        axis.onValue.AddListener(v => { seen.Add(v.ToString("0.###", CultureInfo.InvariantCulture)); raised = true; });
        _w.Frames(1, Step); // Start
        foreach (var word in script.Split(' '))
        {
            if (int.TryParse(word, out int frames))
            {
                for (int i = 0; i < frames; i++)
                {
                    raised = false;
                    _w.Frames(1, Step);
                    if (!raised) seen.Add(".");
                }
                continue;
            }
            float dir = word[1] == '+' ? 1f : -1f;
            if (word[0] == 'P') axis.Press(dir); else axis.Release(dir);
        }
        Assert.Equal(expected, string.Join(" ", seen));
    }

    [Fact]
    public void Arrow_keys_through_scene_data_ramp_the_axis_and_a_paused_game_holds_it()
    {
        var go = new GameObject("keys");
        var axis = go.AddComponent<HeldAxis>();
        var values = new List<float>();
        axis.onValue.AddListener(values.Add);
        var right = new KeyCodeEventsData { name = "right", keyCode = KeyCode.RightArrow };
        right.onKeyDown.AddListener(() => axis.Press(1f));
        right.onKeyUp.AddListener(() => axis.Release(1f));
        go.AddConfigured<InputKeyboard>(k => SceneData.Set(k, "pairKeyCodeEvents", new List<KeyCodeEventsData> { right }));
        _w.Frames(1);

        // A quick tap between frames still moves the value a little, then lets it go.
        _src.TapKey(KeyCode.RightArrow);
        _w.Frames(4, Step);
        Assert.NotEmpty(values);
        Assert.True(values.Max() < 0.5f, $"a tap steered to {values.Max()}");
        Assert.Equal(0f, axis.Value);

        _src.SetKey(KeyCode.RightArrow, true);
        _w.Frames(2, Step);
        float before = axis.Value;
        _w.Frames(3, 0f); // time stands still
        Assert.Equal(before, axis.Value);
    }

    [Fact]
    public void The_stick_raises_its_tilt_while_off_centre_and_engages_once_per_push()
    {
        var stick = new GameObject("stick").AddComponent<GamepadStickInput>();
        var log = new List<string>();
        stick.onEngaged.AddListener(() => log.Add("engaged"));
        stick.onHorizontal.AddListener(v => log.Add($"x {v:0.##}"));
        stick.onVertical.AddListener(v => log.Add($"y {v:0.##}"));
        _src.ConnectGamepad(true);
        _w.Frames(1);
        _src.SetLeftStick(-0.5f, 0.25f); _w.Frames(2);
        _src.SetLeftStick(0f, 0f); _w.Frames(1);
        _src.SetLeftStick(1f, 0f); _w.Frames(1);
        _src.ConnectGamepad(false); _w.Frames(1);
        Assert.Equal(["engaged", "x -0.5", "y 0.25", "x -0.5", "y 0.25", "engaged", "x 1", "y 0"], log);
    }
}
