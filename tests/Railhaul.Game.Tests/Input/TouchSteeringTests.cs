/*
 * Feeds scripted pointer movement on a 1080 by 1920 screen to a SimpleTouchInput and compares the
 * events it raises with expected strings. The constructor installs the scripted source on the test
 * world, and Make adds the component and writes its six offset and delta events to one shared
 * list. Each test then changes the pointer and runs a frame, because the component only reacts
 * when the world advances. Since the list is shared, it checks the order of events as well as
 * their values.
 */
using System.Numerics;
using Railhaul.Engine.Input;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Storage;

namespace Railhaul.Game.Tests.Input;

public sealed class TouchSteeringTests : IDisposable
{
    private readonly TestWorld _w = new();
    private readonly ScriptedInputSource _src = new(1080, 1920);
    private readonly List<string> _events = new();

    public TouchSteeringTests() => InputSystem.Install(_w.World, _src);

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The handling type is set before the component wakes, and the listeners are attached before
    /// its first frame, so events from that frame are logged too.
    /// </summary>
    private SimpleTouchInput Make(TouchPositionHandlingType type)
    {
        var input = new GameObject("touch").AddConfigured<SimpleTouchInput>(c => SceneData.Set(c, "_touchPositionHandlingType", type));
        input.onHorizontalOffset.AddListener(v => _events.Add($"h {v:0.###}"));
        input.onVerticalOffset.AddListener(v => _events.Add($"v {v:0.###}"));
        input.onOffsetVector2.AddListener(v => _events.Add("offset"));
        input.onHorizontalOffsetDelta.AddListener(v => _events.Add($"dh {v:0.###}"));
        input.onVerticalOffsetDelta.AddListener(v => _events.Add($"dv {v:0.###}"));
        input.onOffsetDeltaVector2.AddListener(v => _events.Add("delta"));
        _w.Frames(1); // Start: loads the sensitivity
        return input;
    }

    [Theory]
    [InlineData(TouchPositionHandlingType.Relative, 108f, 0f, "h 0.7")]        // (0.6 − 0.5) × 7
    [InlineData(TouchPositionHandlingType.Relative, 0f, 108f, "v 0.7")]        // vertical measured in widths too
    [InlineData(TouchPositionHandlingType.ConstantPixels, 100f, 0f, "h 1")]    // 100 px × 0.01
    public void The_offset_from_the_touch_down_point_is_scaled_by_the_handling(TouchPositionHandlingType type, float dx, float dy, string expected)
    {
        Make(type);
        // The press needs its own frame, which fixes the touch-down point. Moving 108 px then
        // gives 648 / 1080 = 0.6 against 0.5.
        _src.Press(540, 960); _w.Frames(1);
        _src.MoveTo(540 + dx, 960 + dy); _w.Frames(1);
        Assert.Contains(expected, _events);
    }

    [Fact]
    public void Began_raises_nothing_moving_raises_delta_then_offset_holding_only_offset_lifting_nothing()
    {
        Make(TouchPositionHandlingType.ConstantPixels);
        _src.Press(100, 100); _w.Frames(1);
        Assert.Empty(_events);

        _src.MoveTo(110, 100); _w.Frames(1); // 10 px this frame: delta 10 × 0.11
        Assert.Equal(new[] { "dh 1.1", "dv 0", "delta", "h 0.1", "v 0", "offset" }, _events);

        _events.Clear();
        // The pointer stays 10 px from its start, so the offset repeats as 10 × 0.01 = 0.1, while
        // the unchanged position raises no delta.
        _w.Frames(1);
        Assert.Equal(new[] { "h 0.1", "v 0", "offset" }, _events);

        _events.Clear();
        _src.Release(); _w.Frames(2);
        Assert.Empty(_events);
    }

    [Fact]
    public void A_touch_whose_start_was_missed_is_measured_from_the_pointer_at_start_in_pixels()
    {
        _src.Press(540, 960); _w.Frames(1);  // touched down before the component existed
        // Make also runs the first frame, so the event checked below is (0.5 − 540) × 7 = −3776.5.
        Make(TouchPositionHandlingType.Relative);
        // Its first frame is stationary: relative p (0.5, 0.889) minus the start taken in pixels (540, 960).
        Assert.Equal($"h {(0.5f - 540f) * 7f:0.###}", _events[0]);
    }

    [Fact]
    public void The_sensitivity_is_set_from_text_reset_and_saved_for_the_next_start()
    {
        var input = Make(TouchPositionHandlingType.Relative);
        var changes = new List<float>();
        input.onChangeOffsetRelativeMultiplier.AddListener(changes.Add);

        input.SetRelativeSensitive("12.5");
        input.SetRelativeSensitive("fast");  // not a number: unchanged, no event
        Assert.Equal(new[] { 12.5f }, changes);
        // Saving comes before the reset, so 12.5 stays stored while the live value returns to 7.
        input.SaveDevSettings();
        input.SetDefaultDevSettings();       // not saved
        Assert.Equal(7f, input.OffsetRelativeMultiplier);

        var next = new GameObject("next").AddComponent<SimpleTouchInput>();
        var loaded = new List<float>();
        // The listener must be added before the frame, because the stored value is loaded and
        // announced in Start.
        next.onChangeOffsetRelativeMultiplier.AddListener(loaded.Add);
        _w.Frames(1);
        Assert.Equal(new[] { 12.5f }, loaded);
        Assert.Equal(12.5f, Prefs.GetFloat("DevMenu_Sensitive"));
    }
}
