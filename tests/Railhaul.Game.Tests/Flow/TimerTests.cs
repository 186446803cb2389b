/*
 * Tests a countdown timer that writes its remaining time to a text as minutes and seconds. The
 * constructor builds both components on one object in a world made for the test, and the tests
 * then step that world with a chosen frame time. Tests that change startTime run a frame first and
 * then call ResetTime, so the new start value is applied after the timer's start-up.
 */
using Railhaul.Engine.Objects;
using Railhaul.Engine.Timing;
using Railhaul.Engine.UI;

namespace Railhaul.Game.Tests.Flow;

public sealed class TimerTests : IDisposable
{
    private readonly TestWorld _w = new();
    private readonly Timer _timer;
    private readonly RichText _text;

    public TimerTests()
    {
        var go = new GameObject("timer");
        _text = go.AddComponent<RichText>();
        _timer = go.AddComponent<Timer>();
        _timer.timeText = _text;
    }

    public void Dispose() => _w.Dispose();

    /// <summary>Runs frames until the timer stops (bounded) and returns each text shown, in order.</summary>
    private List<string> RunToEnd(float dt, int maxFrames = 100_000)
    {
        // The text already on screen is the first entry, and later entries are added on a change,
        // which folds the many frames of one second into one. The frame limit ends the loop if the
        // timer does not stop by itself.
        var shown = new List<string> { _text.text };
        for (int i = 0; i < maxFrames && _timer.TimerIsRunning; i++)
        {
            _w.Frames(1, dt);
            if (_text.text != shown[^1]) shown.Add(_text.text);
        }
        return shown;
    }

    [Fact]
    public void Shows_the_time_before_the_first_frame_without_running()
    {
        _w.Frames(1, 0.1f);
        Assert.Equal("02:00", _text.text);
        Assert.False(_timer.TimerIsRunning);
        _w.Frames(20, 0.1f);
        Assert.Equal(119.9f, _timer.time, 3);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 60f)]
    [InlineData(0.7f)]
    public void Counts_down_second_by_second_to_00_01_and_stops(float dt)
    {
        _timer.startTime = 65f;
        _w.Frames(1, dt);
        _timer.ResetTime();
        Assert.Equal("01:05", _text.text);
        _timer.TimerIsRunning = true;
        var shown = RunToEnd(dt);

        var expected = Enumerable.Range(1, 65).Reverse().Select(s => $"{s / 60:00}:{s % 60:00}").ToList();
        if (dt > 0.5f) Assert.Subset(expected.ToHashSet(), shown.ToHashSet()); // big steps may jump over a second
        else Assert.Equal(expected, shown);
        Assert.Equal("00:01", shown[^1]);
        Assert.DoesNotContain("00:00", shown);
        Assert.Equal(0f, _timer.time);
        Assert.False(_timer.TimerIsRunning);

        // Stopped: further frames change nothing until a reset.
        _w.Frames(10, dt);
        Assert.Equal("00:01", _text.text);
        _timer.ResetTime();
        Assert.Equal("01:05", _text.text);
        Assert.False(_timer.TimerIsRunning);
    }

    [Fact]
    public void Pausing_holds_the_time_and_game_time_scale_applies()
    {
        _timer.startTime = 10f;
        _w.Frames(1, 0.1f);
        _timer.ResetTime();
        _timer.TimerIsRunning = true;
        Time.TimeScale = 0.5f;
        _w.Frames(20, 0.1f);
        // The count began at 9.9, not 10: 20 frames of 0.1 s at half speed take off 1.0, which
        // leaves 8.9.
        Assert.Equal(8.9f, _timer.time, 3);
        _timer.TimerIsRunning = false;
        _w.Frames(20, 0.1f);
        Assert.Equal(8.9f, _timer.time, 3);
        Assert.Equal("00:09", _text.text);
    }

    /// <summary>
    /// The text is the time plus one with the fraction dropped: 58.99 becomes 59.99 and shows
    /// 00:59, while 59 becomes 60 and shows 01:00. So 0 shows 00:01, and 3599 shows 60:00 because
    /// minutes do not roll over into hours.
    /// </summary>
    [Theory]
    [InlineData(119.99f, "02:00")]
    [InlineData(59f, "01:00")]
    [InlineData(58.99f, "00:59")]
    [InlineData(0.5f, "00:01")]
    [InlineData(0f, "00:01")]
    [InlineData(3599f, "60:00")]
    public void Display_adds_one_second(float t, string expected)
    {
        _timer.DisplayTime(t);
        Assert.Equal(expected, _text.text);
    }
}
