using System.Globalization;
using Railhaul.Desktop.Autoplay;
using Railhaul.Engine.Audio;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Storage;
using Railhaul.Engine.UI;
using Vantor_Template;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// The shipped game's finish as a player follows it, headless, with the pilot driving the richest level: what the
/// HUD's money, the win panel and the speakers do from the count to the next level.
/// </summary>
[Collection(GameInProcessCollection.Name)]
public sealed class PayoutPresentationTests : IDisposable
{
    private readonly TempFolder _dir = new("railhaul-payout-");

    public void Dispose() => _dir.Dispose();

    /// <summary>Keeps every sound the game asks for, with the frame it asked in; plays nothing.</summary>
    private sealed class RecordingSpeaker : IAudioPlayer
    {
        public readonly List<(string Sound, int Frame)> Asked = new();
        public int Frame;

        public void Play(AudioSource source, AudioClip clip, float volume, bool loop) => Asked.Add((Path.GetFileNameWithoutExtension(clip.file), Frame));
        public void Stop(AudioSource source) { }
        public bool IsPlaying(AudioSource source) => false;
        public void SetVolume(AudioSource source, float volume) { }

        public List<int> FramesOf(string sound) => Asked.Where(a => a.Sound == sound).Select(a => a.Frame).ToList();
    }

    private sealed record Sample(int Frame, int Hud, int Stored, bool PanelOpen, int PanelAmount, string PanelText);

    [Fact]
    public void The_hud_money_and_the_win_panel_count_up_with_the_coins_and_the_sounds_come_in_order()
    {
        var monitor = new AutoplayMonitor(1, HeadlessRunner.AutoplayLevelTimeLimit, TextWriter.Null);
        var speaker = new RecordingSpeaker();
        var samples = new List<Sample>();
        int earnedAt = -1, paidAt = -1;
        using var game = new GameDriver(Path.Combine(_dir.Path, "data"), new AutoPilot(), "--level", "3");
        game.World.SetService<IAudioPlayer>(speaker);
        game.RunUntil(() => EngineObject.FindFirstObjectOfType<MoneyCounter>(includeInactive: true) is not null, "the HUD loading");
        var hud = EngineObject.FindFirstObjectOfType<MoneyCounter>(includeInactive: true)!;
        var hudText = hud.text!;
        var panel = EngineObject.FindFirstObjectOfType<WinPanelShow>(includeInactive: true)!;
        game.AfterFrame = () =>
        {
            monitor.AfterFrame();
            speaker.Frame = game.FrameCount;
            if (earnedAt < 0 && monitor.Earned.Count == 0 && EngineObject.FindFirstObjectOfType<Score>() is { } score && score.CurrentEarnedMoney > 0)
                earnedAt = game.FrameCount;
            int stored = Prefs.GetInt(PlayerPrefsConstants.Money.Key(), 0);
            if (paidAt < 0 && stored > 0) paidAt = game.FrameCount;
            if (earnedAt >= 0)
                samples.Add(new Sample(game.FrameCount, int.Parse(hudText.text, CultureInfo.CurrentCulture), stored,
                    panel.GameObject.ActiveInHierarchy, panel.Shown, panel.amount!.text));
        };
        game.RunUntil(() => monitor.LevelsPassed == 1 || monitor.Failure is not null, "the pilot passing Level 3", 60 * 120);
        Assert.Null(monitor.Failure);
        // A player who waits: the panel finishes its count.
        game.UseInput(new Railhaul.Engine.Input.ScriptedInputSource());
        game.Frames(120);
        int earned = monitor.Earned[0];
        Assert.True(earned >= 200, $"the level paid only {earned}: too little to see a count");
        Assert.Equal(earned, MoneyHelper.Money);

        // The HUD: from 0 to the stored money, never down, never more than a small step a frame, ending on the store.
        int maxStep = (int)Math.Ceiling(earned / 20.0);
        for (int i = 1; i < samples.Count; i++)
        {
            int step = samples[i].Hud - samples[i - 1].Hud;
            Assert.True(step >= 0 && step <= maxStep,
                $"the HUD money went {samples[i - 1].Hud} -> {samples[i].Hud} in frame {samples[i].Frame} (at most {maxStep} a frame)");
        }
        Assert.Equal(0, samples[0].Hud);
        Assert.Equal(earned, samples[^1].Hud);
        Assert.Equal(MoneyHelper.Money, samples[^1].Stored);
        Assert.True(samples.All(s => s.Hud <= earned), "the HUD showed more money than the level paid");
        Assert.True(paidAt > earnedAt, "the money was not stored after the count");

        // The panel: opens on +0 (or near it), counts up and settles on the earned amount.
        var open = samples.Where(s => s.PanelOpen).ToList();
        Assert.NotEmpty(open);
        Assert.True(open[0].PanelAmount < earned / 4, $"the win panel opened on {open[0].PanelAmount} of {earned}: it did not count up");
        Assert.True(open.Zip(open.Skip(1)).All(p => p.Second.PanelAmount >= p.First.PanelAmount), "the win panel's amount went down");
        Assert.True(open.Select(s => s.PanelAmount).Distinct().Count() >= 10, "the win panel's amount moved in fewer than ten steps");
        Assert.Equal(earned, open[^1].PanelAmount);
        Assert.Equal("+" + earned.ToString(CultureInfo.CurrentCulture), open[^1].PanelText);

        // The sounds, in the order a player hears them: the line, the steps, the top step, the coins, the panel.
        var finish = speaker.FramesOf("finish");
        var ticks = speaker.FramesOf("tick");
        var celebrate = speaker.FramesOf("celebrate");
        var coins = speaker.FramesOf("coin");
        var win = speaker.FramesOf("win");
        Assert.Single(finish);
        Assert.Single(celebrate);
        Assert.Single(win);
        Assert.NotEmpty(ticks);
        Assert.True(ticks.All(f => f > finish[0] && f <= celebrate[0]), $"ticks at {string.Join(", ", ticks)} outside the rise ({finish[0]}..{celebrate[0]})");
        Assert.True(coins.Count >= 3, $"only {coins.Count} coin sounds");
        Assert.True(coins.All(f => f > celebrate[0] && f < win[0]), $"coin sounds at {string.Join(", ", coins)} outside the payout ({celebrate[0]}..{win[0]})");
        int firstOpen = open[0].Frame;
        Assert.InRange(win[0], firstOpen - 1, firstOpen);
    }
}
