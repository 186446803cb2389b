/*
 * Tests StartGameCounter, which shows the start steps one after another, each for its interval,
 * and then raises its end event. The constructor sets up four step objects with their intervals,
 * and listeners write both events to a list, the end with its game time. Tests call StartCounter,
 * let Watch run fixed frames and compare the step changes and events with exact times. The cases
 * cover restarting, stopping, scaled time, and step and interval lists of unequal length.
 */
using Railhaul.Engine.Objects;
using Railhaul.Engine.Timing;
using Vantor_Template;

namespace Railhaul.Game.Tests.Flow;

public sealed class StartGameCounterTests : IDisposable
{
    private const float Dt = 0.05f;
    private readonly TestWorld _w = new();
    private readonly StartGameCounter _counter;
    private readonly GameObject[] _steps;
    private readonly List<string> _events = new();

    public StartGameCounterTests()
    {
        _counter = new GameObject("countdown").AddComponent<StartGameCounter>();
        _steps = new[] { "3", "2", "1", "GO" }.Select(n => new GameObject(n)).ToArray();
        _counter.steps = _steps;
        _counter.intervals = new[] { 1f, 1f, 1f, 0.5f };
        _counter.onEndEvent.AddListener(() => _events.Add($"end@{Time.GameTime:0.00}"));
        _counter.customStepEvent.AddListener(() => _events.Add($"custom:{Shown()}"));
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Joins the names of all active steps, so two steps visible together would read like "3+2" and
    /// fail a comparison. With nothing shown the result is empty.
    /// </summary>
    private string Shown() => string.Join("+", _steps.Where(s => s.ActiveSelf).Select(s => s.Name));

    /// <summary>Runs frames for <paramref name="seconds"/> and returns each change of the shown step with its time.</summary>
    private List<string> Watch(float seconds)
    {
        // The first entry is the step already visible at the call, with the time at that moment,
        // and not a change.
        var changes = new List<string> { $"{Shown()}@{Time.GameTime:0.00}" };
        string last = Shown();
        // Rounded because the float division can land just under a whole number, and truncating
        // would then lose a frame. For 1.9 seconds this gives 38 frames.
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            _w.Frames(1, Dt);
            if (Shown() == last) continue;
            last = Shown();
            changes.Add($"{last}@{Time.GameTime:0.00}");
        }
        return changes;
    }

    [Theory]
    [InlineData(new[] { 1f, 1f, 1f, 0.5f }, "end@3.55")]
    // More intervals than steps: the last step stays for the last interval given, not for its own entry.
    [InlineData(new[] { 1f, 1f, 1f, 0.5f, 2f }, "end@5.05")]
    public void Shows_each_step_for_its_interval_then_ends_with_the_last_step_shown(float[] intervals, string end)
    {
        _counter.intervals = intervals;
        // One frame before the start moves the clock to 0.05, which is why each expected time
        // carries that offset: 0.05 + 1 + 1 + 1 + 0.5 = 3.55.
        _w.Frames(1, Dt);
        _counter.StartCounter();
        var changes = Watch(6f);
        Assert.Equal(new[] { "3@0.05", "2@1.05", "1@2.05", "GO@3.05" }, changes);
        Assert.Equal(new[] { end }, _events);
        Assert.Equal("GO", Shown());
    }

    [Theory]
    [InlineData(3, "custom:GO")]
    [InlineData(1, "custom:2")]
    [InlineData(0, null)]
    [InlineData(9, null)]
    public void Custom_step_event_fires_when_its_step_is_shown(int id, string? expected)
    {
        // The id is a zero-based index into the steps: 3 is GO and 1 is the step named "2". Index
        // 0 raises nothing although its step is shown, and 9 lies outside the list.
        _counter.customStepEventId = id;
        _counter.StartCounter();
        Watch(5f);
        var custom = _events.Where(e => e.StartsWith("custom")).ToArray();
        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, custom);
    }

    [Fact]
    public void Starting_again_mid_countdown_restarts_from_the_first_step()
    {
        _counter.StartCounter();
        Watch(1.5f);
        Assert.Equal("2", Shown());
        _counter.StartCounter();
        Assert.Equal("3", Shown());
        var changes = Watch(4f);
        Assert.Equal(new[] { "3@1.50", "2@2.50", "1@3.50", "GO@4.50" }, changes);
        // The restart at 1.50 runs the full 3.5 seconds to 5.00. A first countdown still alive
        // would have added its own end at 3.50.
        Assert.Equal(new[] { "end@5.00" }, _events);
    }

    [Fact]
    public void Stop_hides_everything_ends_at_once_and_the_old_countdown_stays_dead()
    {
        _counter.StartCounter();
        Watch(1.2f);
        _counter.StopCounter();
        Assert.Equal("", Shown());
        Assert.Equal(new[] { "end@1.20" }, _events);
        // Runs well past 3.50, when the stopped countdown would have ended, to show that it
        // neither shows a step nor raises a second end.
        Watch(5f);
        Assert.Equal("", Shown());
        Assert.Single(_events);
    }

    [Fact]
    public void Countdown_follows_game_time()
    {
        Time.TimeScale = 0.5f;
        _counter.StartCounter();
        // At half scale 1.9 seconds of frames are 0.95 of game time, just short of the first
        // interval. The next 0.2 seconds bring it to 1.05, past the change.
        Watch(1.9f);
        Assert.Equal("3", Shown());
        Watch(0.2f);
        Assert.Equal("2", Shown());
    }

    [Fact]
    public void A_single_step_ends_at_once()
    {
        _counter.steps = new[] { _steps[0] };
        // Shown looks at all four objects, so the ones no longer in the list are hidden by hand.
        // The end is raised inside StartCounter, with no frame run and the step's interval not
        // waited for.
        foreach (var s in _steps) s.SetActive(false);
        _counter.StartCounter();
        Assert.Equal("3", Shown());
        Assert.Single(_events);
    }

    [Fact]
    public void No_steps_still_ends_so_play_can_start()
    {
        _counter.steps = Array.Empty<GameObject>();
        _counter.StartCounter();
        Assert.Single(_events);
    }

    [Fact]
    public void Too_few_intervals_still_reaches_the_end()
    {
        _counter.intervals = new[] { 1f };
        _counter.StartCounter();
        // 1 s for the first step, 0 for the two without an interval, then the last interval again for GO.
        Watch(2.5f);
        // The whole countdown takes 1 + 0 + 0 + 1 = 2 seconds, which fits in the 2.5 watched.
        Assert.Equal("GO", Shown());
        Assert.Single(_events, e => e.StartsWith("end"));
    }
}
