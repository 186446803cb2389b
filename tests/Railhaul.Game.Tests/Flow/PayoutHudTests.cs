/*
 * Checks the HUD parts that show money and cargo by feeding them amounts and reading what they
 * display frame by frame. MoneyCounter holds a stored amount and can run ahead of it with a lead,
 * which CoinFlight starts so that the count rises as its coins land. CargoCounter can hold a value
 * while the train changes, and WinPanelShow counts up the earnings each time it is opened. Each
 * test builds its own world, and SoundLog records the sounds where they matter.
 */
using System.Numerics;
using Railhaul.Engine.Audio;
using Railhaul.Engine.Objects;
using Railhaul.Engine.UI;

namespace Railhaul.Game.Tests.Flow;

/// <summary>The HUD during a payout: the money counter, the flying coins, the cargo box and the win panel.</summary>
public sealed class PayoutHudTests
{
    private static MoneyCounter Counter(out Text text)
    {
        var go = new GameObject("money");
        text = go.AddComponent<Text>();
        // A lambda cannot capture an out parameter, so the text is copied to a local first.
        var t = text;
        return go.AddConfigured<MoneyCounter>(c => c.text = t);
    }

    /// <summary>What the counter shows after each of <paramref name="frames"/> frames.</summary>
    private static List<int> Watch(TestWorld w, MoneyCounter counter, int frames)
    {
        var shown = new List<int>();
        for (int i = 0; i < frames; i++)
        {
            w.Frames(1);
            shown.Add(counter.Shown);
        }
        return shown;
    }

    /// <summary>
    /// Includes the jump from the starting value to the first entry. From 1000 with 1010 and 1030
    /// the steps are 10 and 20, so the result is 20. The list must not be empty, as its first entry
    /// is read.
    /// </summary>
    private static int LargestStep(List<int> values, int from) =>
        values.Zip(values.Skip(1)).Select(p => Math.Abs(p.Second - p.First)).Prepend(Math.Abs(values[0] - from)).Max();

    [Theory]
    [InlineData(500, 1500)]   // a bonus or a payout without coins: counted up
    [InlineData(500, 501)]
    [InlineData(500, 0)]      // spending: at once
    [InlineData(0, int.MaxValue)]
    public void The_counter_shows_the_first_amount_at_once_counts_a_rise_up_and_shows_a_fall_at_once(int first, int next)
    {
        using var w = new TestWorld();
        var counter = Counter(out var text);
        counter.SetMoney(first);
        Assert.Equal(first.ToString(), text.text);

        counter.SetMoney(next);
        // A fall shows within the call. A rise still shows the old amount here, because the count
        // moves only as frames run.
        if (next < first) Assert.Equal(next, counter.Shown);
        else Assert.Equal(first, counter.Shown);
        var shown = Watch(w, counter, 40);
        Assert.Equal(next, shown[^1]);
        Assert.Equal(next.ToString(), text.text);
        // For the rise to int.MaxValue this also catches an overflow on the way, which would show
        // as a drop to a negative number.
        Assert.True(shown.Zip(shown.Skip(1)).All(p => p.Second >= p.First), "the count went down on the way");
        // The cast makes the subtraction 64-bit, so it cannot overflow for large amounts. The rise
        // from 500 to 501 is left out, as a single unit cannot be spread over five frames.
        if (next - (long)first > 100) Assert.True(shown.Count(s => s != next) >= 5, "a rise showed in fewer than five frames");
    }

    [Theory]
    [InlineData(true)]    // the store catches up as the level is passed: nothing moves
    [InlineData(false)]   // a new level before the store did: back to the stored amount
    public void A_lead_counts_the_coins_in_ahead_of_the_store_in_small_steps(bool storeCatchesUp)
    {
        using var w = new TestWorld();
        var counter = Counter(out _);
        counter.SetMoney(1000);
        w.Frames(1);

        // The store still holds 1000. The lead adds 600 on top for display only, starting after
        // half a second and spread over one second.
        counter.Lead(600, delay: 0.5f, duration: 1f);
        var waiting = Watch(w, counter, 25);
        Assert.All(waiting, s => Assert.Equal(1000, s));   // until the first coin lands
        var counting = Watch(w, counter, 90);
        Assert.Equal(1600, counting[^1]);
        // 600 / 20 gives 30, the largest change allowed between two frames, so the amount has to
        // climb smoothly and not jump with each coin.
        Assert.True(LargestStep(counting, 1000) <= 600 / 20, $"a step of {LargestStep(counting, 1000)} in a count of 600 over a second");

        if (storeCatchesUp)
        {
            // The stored amount now equals what the lead already shows, so the lead ends with
            // nothing to count, and the display must stay at 1600.
            counter.SetMoney(1600);
            Assert.False(counter.IsLeading);
            Assert.All(Watch(w, counter, 30), s => Assert.Equal(1600, s));
        }
        else
        {
            // Without a matching store the extra 600 is dropped, and the display returns to 1000
            // within the call.
            counter.EndLead();
            Assert.Equal(1000, counter.Shown);
        }
    }

    [Fact]
    public void Coins_fly_from_the_world_point_to_the_hud_coin_one_sound_per_landing_frame_and_bring_the_count_with_them()
    {
        using var w = new TestWorld();
        var sounds = new SoundLog();
        w.World.SetService<IAudioPlayer>(sounds);
        var canvas = new GameObject("hud");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var target = new GameObject("hud coin");
        target.Transform.SetParent(canvas.Transform, false);
        // The target sits 100 units in from the top right corner, while the coins are anchored
        // bottom left, so a coin has a clear distance to cover. The canvas is stretched to give
        // both anchors a full area to refer to.
        var targetRect = target.AddConfigured<RectTransform>(r => { r.anchorMin = r.anchorMax = new Vector2(1f, 1f); r.sizeDelta = new Vector2(80, 80); r.anchoredPosition = new Vector2(-100, -100); });
        var coins = new List<RectTransform>();
        for (int i = 0; i < 4; i++)
        {
            var c = new GameObject($"coin {i}");
            c.Transform.SetParent(canvas.Transform, false);
            coins.Add(c.AddConfigured<RectTransform>(r => { r.anchorMin = r.anchorMax = Vector2.Zero; r.sizeDelta = new Vector2(50, 50); }));
            c.SetActive(false);
        }
        var counter = Counter(out _);
        counter.SetMoney(0);
        // The audio source is added first, and its GameObject property leads back to the same
        // object, which then receives the CoinFlight.
        var flight = new GameObject("payout").AddComponent<AudioSource>().GameObject.AddConfigured<CoinFlight>(f =>
        {
            f.coins = coins;
            f.target = targetRect;
            f.counter = counter;
            f.coinSound = new AudioClip("sounds/coin.wav");
            f.flightTime = 0.5f;
            // The gap between coins keeps their landings in different frames. As there is one
            // sound per landing frame, four coins give the four sounds checked below.
            f.interval = 0.2f;
        });
        flight.audioSource = flight.GetComponent<AudioSource>();
        w.Frames(1);

        flight.SetEarned(0);
        flight.Launch(target);
        Assert.False(flight.IsFlying);          // a payout of 0 sends nothing

        flight.SetEarned(400);
        flight.Launch(target);
        Assert.True(flight.IsFlying);
        var landingAt = targetRect.GetScreenRect().Center;
        var seen = new List<Vector2>();
        while (flight.IsFlying && seen.Count < 200)
        {
            w.Frames(1);
            var c0 = coins[0];
            // Positions are kept only while the first coin is active, so the last entry is where
            // it was seen just before it was put away.
            if (c0.GameObject.ActiveSelf) seen.Add(c0.GetScreenRect().Center);
        }
        Assert.False(flight.IsFlying);
        Assert.Equal(4, flight.Landed);
        Assert.Equal(4, sounds.Count("sounds/coin.wav"));
        Assert.All(coins, c => Assert.False(c.GameObject.ActiveSelf));
        // The first coin closed in on the HUD coin as it flew.
        Assert.True(Vector2.Distance(seen[^1], landingAt) < Vector2.Distance(seen[0], landingAt) / 3, "the coin did not head for the HUD coin");
        // The count may still be running when the last coin lands, so it gets 30 more frames to
        // reach 400.
        Watch(w, counter, 30);
        Assert.Equal(400, counter.Shown);
    }

    [Fact]
    public void The_cargo_box_holds_the_counted_train_while_its_carts_leave_and_follows_the_train_again_in_the_next_level()
    {
        using var w = new TestWorld();
        var go = new GameObject("cargo");
        var text = go.AddComponent<Text>();
        var box = go.AddConfigured<CargoCounter>(c => c.text = text);
        box.SetTrainValue(90);
        // From here the box keeps showing 90, though it still takes in the 60 and the 0. Release
        // then shows the latest of them, 0, without a further SetTrainValue.
        box.Hold(90);
        box.SetTrainValue(60);
        box.SetTrainValue(0);
        Assert.Equal("90", text.text);
        box.Release();
        Assert.Equal("0", text.text);
        box.SetTrainValue(20);
        Assert.Equal("20", text.text);
    }

    [Theory]
    [InlineData(640, "LEVEL COMPLETE!", "YOU EARNED")]
    [InlineData(0, "EMPTY TRAIN", "FILL CARTS TO EARN MONEY")]
    public void The_win_panel_says_what_fits_the_earnings_counts_up_and_puts_the_play_hud_away(int earned, string title, string caption)
    {
        using var w = new TestWorld();
        var sounds = new SoundLog();
        w.World.SetService<IAudioPlayer>(sounds);
        var hint = new GameObject("hint");
        var panelObject = new GameObject("win panel");
        // The panel stays inactive while it is put together, because opening it is what sets the
        // texts, hides the hint and plays the sound. The earnings and the audio source must be in
        // place before it is activated.
        panelObject.SetActive(false);
        var texts = new[] { "title", "caption", "amount" }.Select(n => { var g = new GameObject(n); g.Transform.SetParent(panelObject.Transform, false); return g.AddComponent<Text>(); }).ToArray();
        var panel = panelObject.AddConfigured<WinPanelShow>(p =>
        {
            p.title = texts[0]; p.caption = texts[1]; p.amount = texts[2];
            p.winSound = new AudioClip("sounds/win.wav");
            p.hideOnOpen.Add(hint);
            p.countTime = 1f;
        });
        panelObject.AddComponent<AudioSource>();
        panel.audioSource = panelObject.GetComponent<AudioSource>();

        panel.SetEarned(earned);
        panelObject.SetActive(true);
        // Checked before any frame has run: title and caption are set at once, while the amount
        // starts at +0 even for 640.
        Assert.Equal((title, caption, "+0"), (texts[0].text, texts[1].text, texts[2].text));
        Assert.False(hint.ActiveSelf);
        Assert.Equal(1, sounds.Count("sounds/win.wav"));

        var shown = new List<int>();
        // Seventy frames are enough for the one-second count to finish.
        for (int i = 0; i < 70; i++) { w.Frames(1); shown.Add(panel.Shown); }
        Assert.Equal(earned, shown[^1]);
        Assert.Equal($"+{earned}", texts[2].text);
        Assert.True(shown.Zip(shown.Skip(1)).All(p => p.Second >= p.First), "the amount went down");
        // With earnings of 0 the amount never changes, so the step count is checked only for a
        // real payout.
        if (earned > 0) Assert.True(shown.Distinct().Count() >= 20, "the amount counted in fewer than twenty steps");

        // Opened again (the next level's win): counts from 0 again, one more sound.
        panelObject.SetActive(false);
        panel.SetEarned(0);
        panelObject.SetActive(true);
        // After the 640 case this also shows that title and caption are chosen anew on each
        // opening and do not keep the earlier text.
        Assert.Equal(("EMPTY TRAIN", "+0"), (texts[0].text, texts[2].text));
        Assert.Equal(2, sounds.Count("sounds/win.wav"));
    }
}
