/*
 * Checks when an advert rewards, when it ends without a reward and when it refuses to start, each
 * test on a fresh rig. A test starts an advert through the placement, the service or a tap, plays
 * an exact number of frames, then compares the placement's outcome counts and the service's state.
 * The rig keeps the service's default duration, five seconds, which is 300 frames at the default
 * step; the frame counts below are derived from that. Waits of 400 frames outlast a whole advert,
 * so a late or repeated outcome would show.
 */
using Railhaul.Engine.Adverts;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Timing;

namespace Railhaul.Engine.Tests.Adverts;

/// <summary>The rewarded advert from the placement's request to its outcome, headless and frame-exact.</summary>
public sealed class RewardedAdvertTests : IDisposable
{
    private readonly AdvertRig _r = new();

    public void Dispose() => _r.Dispose();

    /// <summary>
    /// Gives the index of the card switched on, or -1 if there is none. It reads each card's own
    /// flag, so the result does not depend on whether the overlay is active.
    /// </summary>
    private int ActiveCard()
    {
        int active = -1;
        for (int i = 0; i < _r.Cards.Length; i++)
            if (_r.Cards[i].ActiveSelf)
            {
                Assert.Equal(-1, active); // never two cards at once
                active = i;
            }
        return active;
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0f, 60)]   // the game paused behind the card
    [InlineData(3f, 60)]   // game time running fast does not shorten it
    [InlineData(1f, 30)]
    public void The_reward_comes_once_after_the_duration_of_unscaled_time_and_not_before(float timeScale, int fps)
    {
        Time.TimeScale = timeScale;
        float dt = 1f / fps;
        // Five seconds in frames: 300 at 60 fps, 150 at 30 fps. The time scale is left out on
        // purpose, as the advert must not follow it.
        int frames = fps * 5;
        _r.Bonus.Component.Show();
        Assert.True(_r.Service.IsShowing);
        Assert.True(_r.Overlay.ActiveSelf);

        _r.Frames(frames - 1, dt);
        Assert.Equal((0, 0), _r.Bonus.Outcome);
        Assert.True(_r.Service.IsShowing);
        // One frame should be left, 1/60 s at 60 fps. Half a frame of room either way absorbs the
        // rounding of hundreds of added steps without hiding a frame too many or too few.
        Assert.InRange(_r.Service.SecondsLeft, 0.5f * dt, 1.5f * dt);

        _r.Frames(1, dt);
        Assert.Equal((1, 0), _r.Bonus.Outcome);
        Assert.False(_r.Service.IsShowing);
        Assert.False(_r.Overlay.ActiveSelf);
        Assert.Equal(0f, _r.Service.SecondsLeft);

        // Six more seconds, longer than a whole advert, would expose a second reward.
        _r.Frames(fps * 6, dt);
        Assert.Equal((1, 0), _r.Bonus.Outcome);
    }

    [Fact]
    public void The_countdown_steps_down_whole_seconds_and_the_bar_runs_down()
    {
        var shown = new List<string>();
        _r.Bonus.Component.Show();
        // Stays negative if the advert ends before frame 150, which then fails the check at the
        // end.
        float halfway = -1f;
        for (int frame = 0; _r.Service.IsShowing; frame++)
        {
            // Compares string instances and not their contents: a text rebuilt with the same words
            // would be listed twice and fail the comparison below. The first entry is read before
            // any frame, so Show itself must set the text.
            if (shown.Count == 0 || !ReferenceEquals(shown[^1], _r.Countdown.text)) shown.Add(_r.Countdown.text);
            // The bar is read before this round's frame is played, so exactly 150 frames have
            // passed: 2.5 of 5 seconds, half the bar.
            if (frame == 150) halfway = _r.Bar.FillAmount;
            _r.Frames(1);
        }
        Assert.Equal(new[] { "Reward in 5", "Reward in 4", "Reward in 3", "Reward in 2", "Reward in 1" }, shown);
        Assert.Equal(0.5f, halfway, 0.01f);
    }

    [Fact]
    public void The_close_button_ends_it_at_once_without_a_reward_and_the_next_advert_still_rewards()
    {
        // onFinished is raised for an early close and for a completed advert alike, so the count
        // reaches 2 by the end although only one reward is given.
        int finished = 0;
        _r.Service.onFinished.AddListener(() => finished++);
        _r.Tap(_r.BonusButton);
        Assert.True(_r.Service.IsShowing);
        _r.Frames(120);

        _r.Tap(_r.CloseButton);
        Assert.Equal((0, 1), _r.Bonus.Outcome);
        Assert.Equal(1, finished);
        Assert.False(_r.Overlay.ActiveSelf);
        // About 180 frames of the closed advert were left, so a timer still running would have
        // rewarded by now.
        _r.Frames(400);
        Assert.Equal((0, 1), _r.Bonus.Outcome);

        _r.Tap(_r.BonusButton);
        _r.Frames(300);
        Assert.Equal((1, 1), _r.Bonus.Outcome);
        Assert.Equal(2, finished);
    }

    [Fact]
    public void A_second_request_while_one_shows_is_ignored_and_the_first_keeps_its_time()
    {
        var grid = new AdvertRig.Placement("Grid Item");
        Assert.True(_r.Service.Show(_r.Bonus.Component));
        _r.Frames(150);
        // The refusal is checked both ways: the service's Show reports it as false, while the
        // placement's Show just has no effect.
        Assert.False(_r.Service.Show(grid.Component));
        grid.Component.Show();
        // 150 + 149 = 299 frames, one short of the end. Had the refused request restarted the
        // time, the reward would not come on the next frame.
        _r.Frames(149);
        Assert.Equal((0, 0), _r.Bonus.Outcome);
        _r.Frames(1);
        Assert.Equal((1, 0), _r.Bonus.Outcome);
        // Long enough for another full advert, so a refused request that had been queued would
        // show up as an outcome here.
        _r.Frames(400);
        Assert.Equal((0, 0), grid.Outcome);
    }

    [Fact]
    public void Each_advert_shows_the_next_card_in_turn()
    {
        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            _r.Bonus.Component.Show();
            seen.Add(ActiveCard());
            // Closing without playing a frame still moves on to the next card; with three cards
            // the fourth advert wraps round to index 0.
            _r.Service.Close();
        }
        Assert.Equal(new[] { 0, 1, 2, 0 }, seen);
    }

    /// <summary>
    /// The ways a service can stop in mid-advert without Close being called.
    /// </summary>
    public enum Interruption { ServiceDestroyed, ServiceObjectDeactivated, ServiceDisabled }

    [Theory]
    [InlineData(Interruption.ServiceDestroyed)]
    [InlineData(Interruption.ServiceObjectDeactivated)]
    [InlineData(Interruption.ServiceDisabled)]
    public void An_advert_cut_short_by_its_service_grants_nothing_and_leaves_no_card_up(Interruption how)
    {
        int finished = 0;
        _r.Service.onFinished.AddListener(() => finished++);
        _r.Bonus.Component.Show();
        _r.Frames(120);
        switch (how)
        {
            case Interruption.ServiceDestroyed: EngineObject.Destroy(_r.Service.GameObject); break;
            case Interruption.ServiceObjectDeactivated: _r.Service.GameObject.SetActive(false); break;
            case Interruption.ServiceDisabled: _r.Service.Enabled = false; break;
        }
        // One more frame is played before looking, so the overlay must be down by then in all
        // three cases.
        _r.Frames(1);
        Assert.False(_r.Overlay.ActiveSelf);
        Assert.False(_r.Service.IsShowing);

        // Switched back on, it neither resumes the old advert nor lost its ability to show a new one.
        if (how == Interruption.ServiceObjectDeactivated) _r.Service.GameObject.SetActive(true);
        if (how == Interruption.ServiceDisabled) _r.Service.Enabled = true;
        _r.Frames(400);
        // Unlike the close button, an interruption reports nothing at all: no early close to the
        // placement and no onFinished.
        Assert.Equal((0, 0), _r.Bonus.Outcome);
        Assert.Equal(0, finished);
        // A destroyed service cannot show anything again, so only the two that were switched back
        // on are tried.
        if (how != Interruption.ServiceDestroyed)
        {
            _r.Bonus.Component.Show();
            _r.Frames(300);
            Assert.Equal((1, 0), _r.Bonus.Outcome);
        }
    }

    [Fact]
    public void An_advert_whose_placement_went_away_ends_without_telling_it()
    {
        int finished = 0;
        _r.Service.onFinished.AddListener(() => finished++);
        _r.Bonus.Component.Show();
        _r.Frames(60);
        // Destroyed after one second. The service keeps running for the remaining 240 frames, then
        // takes down the card and raises onFinished, but the placement hears nothing.
        EngineObject.Destroy(_r.Bonus.Component.GameObject);
        _r.Frames(240);
        Assert.False(_r.Service.IsShowing);
        Assert.False(_r.Overlay.ActiveSelf);
        Assert.Equal(1, finished);
        Assert.Equal((0, 0), _r.Bonus.Outcome);
    }

    [Fact]
    public void A_placement_uses_its_own_service_else_the_first_one_loaded()
    {
        // This service has an overlay but no cards, countdown text or progress object, and must
        // show an advert all the same.
        var other = new GameObject("Other Adverts").AddComponent<RewardedAdvertService>();
        other.overlay = new GameObject("Other Overlay");
        other.overlay.SetActive(false);
        var grid = new AdvertRig.Placement("Grid Item");
        grid.Component.service = other;

        _r.Bonus.Component.Show();
        grid.Component.Show();
        Assert.True(_r.Service.IsShowing);
        // Each service tracks its own advert, so one that is showing does not block another.
        Assert.True(other.IsShowing);
        // The bonus placement was made without a service; Show stores the one it found in the
        // field.
        Assert.Same(_r.Service, _r.Bonus.Component.service);
    }

    public enum Refusal { NoPlacement, NoOverlay, ServiceInactive }

    [Theory]
    [InlineData(Refusal.NoPlacement)]
    [InlineData(Refusal.NoOverlay)]
    [InlineData(Refusal.ServiceInactive)]
    public void A_service_that_cannot_show_an_advert_refuses_and_grants_nothing(Refusal why)
    {
        // A valid placement by default, so in the other two cases the refusal can only come from
        // the state of the service.
        var placement = _r.Bonus.Component;
        switch (why)
        {
            case Refusal.NoPlacement: placement = null!; break;
            case Refusal.NoOverlay: _r.Service.overlay = null; break;
            case Refusal.ServiceInactive: _r.Service.GameObject.SetActive(false); break;
        }
        int shown = 0;
        // Counts onShown, which a refused request must not raise.
        _r.Service.onShown.AddListener(() => shown++);
        Assert.False(_r.Service.Show(placement));
        Assert.False(_r.Service.IsShowing);
        _r.Frames(400);
        Assert.Equal(0, shown);
        Assert.Equal((0, 0), _r.Bonus.Outcome);
    }

    [Fact]
    public void A_running_advert_allocates_nothing_a_frame()
    {
        _r.Bonus.Component.Show();
        _r.Frames(300); // the first advert makes the countdown texts once
        _r.Bonus.Component.Show();
        _r.Frames(1);
        // Taken one frame in, when the text still reads "Reward in 5"; after 90 more frames, 1.5
        // seconds, it must have changed.
        string first = _r.Countdown.text;
        // Stretches of 90 frames, three at most inside the advert's five seconds: a one-off growth elsewhere in the
        // process lands in one of them, garbage made every frame in all.
        long allocated = SteadyAllocation.Measure(() => _r.Frames(90), out var report);
        // Even three stretches make 1 + 270 = 271 frames of the 300, so the advert is still up and
        // the frames measured were those of a running one.
        Assert.True(_r.Service.IsShowing);
        Assert.NotEqual(first, _r.Countdown.text); // the countdown ran, its texts changed, during the measure
        Assert.True(allocated == 0, report);
    }
}
