/*
 * Runs a CustomStopwatch in simulated frames and checks when, and how often, it expires. The
 * constructor subscribes to onEndStopwatch, so an expiry adds its Time.GameTime to _ends. The
 * tests then step the TestWorld and compare that list with the expected times.
 */
using Railhaul.Engine.Objects;
using Railhaul.Engine.Timing;
using Vantor_Template;

namespace Railhaul.Game.Tests.Flow;

public sealed class CustomStopwatchTests : IDisposable
{
    private readonly TestWorld _w = new();
    private readonly CustomStopwatch _watch;
    private readonly List<float> _ends = new();

    public CustomStopwatchTests()
    {
        _watch = new GameObject("stopwatch").AddComponent<CustomStopwatch>();
        _watch.onEndStopwatch.AddListener(() => _ends.Add(Time.GameTime));
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Two_starts_a_second_apart_expire_twice()
    {
        // Starts do not replace each other: this one ends at 2 s, and the one made after ten 0.1 s
        // frames ends at 1 + 2 = 3 s.
        _watch.StartStopwatch(2f);
        _w.Frames(10, 0.1f);
        _watch.StartStopwatch(2f);
        _w.Frames(40, 0.1f);
        Assert.Equal(2, _ends.Count);
        Assert.Equal(2f, _ends[0], 3);
        Assert.Equal(3f, _ends[1], 3);
    }

    [Fact]
    public void Stop_in_between_cancels_both()
    {
        _watch.StartStopwatch(2f);
        _w.Frames(10, 0.1f);
        _watch.StartStopwatch(2f);
        _w.Frames(5, 0.1f);
        _watch.StopStopwatch();
        _w.Frames(40, 0.1f);
        Assert.Empty(_ends);
    }

    [Fact]
    public void Expiry_is_in_game_time()
    {
        Time.TimeScale = 0.5f;
        _watch.StartStopwatch(1f);
        // At half scale a frame adds 0.05 s, so 19 frames reach 0.95 s and 21 reach 1.05 s.
        _w.Frames(19, 0.1f);
        Assert.Empty(_ends);
        _w.Frames(2, 0.1f);
        Assert.Single(_ends);
    }
}
