/*
 * Plays the whole game inside the test process, frame by frame, and checks it through what the
 * recorder logged, what the screen's labels and rectangles show, and what the preference and item
 * files hold. Each test builds a Game, which puts the recorder in place and returns once a level
 * is loaded; taps and key presses then move the frames on. Settings, money, preferences and object
 * lookups are reached through static members, so a test has one game alive at a time. A restart is
 * a second Game opened on the same data folder after the first is disposed.
 */
using Railhaul.Engine.Audio;
using Railhaul.Engine.Input;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Storage;
using Railhaul.Engine.Timing;
using Railhaul.Engine.UI;
using Vantor_Template;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// The shipped game in this process with a recording audio player and a finger: which sounds are asked for at which
/// moments (music, the countdown, button clicks), the settings panel's switches (applied at once, kept across a
/// restart), reset progress with and without its confirmation and after a crash between its two writes, and pause.
/// </summary>
[Collection(GameInProcessCollection.Name)]
public sealed class SoundAndSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case starts from an
    /// empty folder and never sees another's saved progress.
    /// </summary>
    private readonly TempFolder _dir = new("railhaul-sound-");

    public void Dispose() => _dir.Dispose();

    private string Data => Path.Combine(_dir.Path, "data");

    /// <summary>A game on the test's data folder with its recorder and finger, run until its first level is in.</summary>
    private sealed class Game : IDisposable
    {
        public readonly GameDriver Driver;
        public readonly RecordingAudioPlayer Audio = new();
        public readonly ScriptedInputSource Input = new(540, 960);
        public readonly Finger Finger;

        /// <summary>
        /// The order matters: the driver creates the world, the recorder is set as its audio
        /// service, and only then do frames run. When this returns LastLoadedLevel has a value,
        /// which is why the tests read it without a null check.
        /// </summary>
        public Game(string data, params string[] args)
        {
            Driver = new GameDriver(data, Input, args);
            // Before the first frame, in which the scenes (and their music) come in.
            Driver.World.SetService<IAudioPlayer>(Audio);
            Finger = new Finger(Driver, Input);
            Driver.RunUntil(() => Driver.Session.LastLoadedLevel is not null, "the first level loading");
        }

        /// <summary>
        /// The world's frame count, compared with the frame the recorder stamped on each sound.
        /// </summary>
        public long Frame => Driver.World.Clock.FrameCount;

        /// <summary>
        /// The key is down for one frame and up for the next, so the game sees both the press and
        /// the release. A press therefore costs two frames, and a second press of the same key
        /// counts as a new one.
        /// </summary>
        public void Press(KeyCode key)
        {
            Input.SetKey(key, true);
            Driver.Frame();
            Input.SetKey(key, false);
            Driver.Frame();
        }

        /// <summary>The text of the ON/OFF state of a settings row.</summary>
        public static string RowState(string row)
        {
            // The search leaves out inactive objects, so the settings panel must be open. The
            // label is called "State" in each row, so the row is told apart by the name of the
            // label's grandparent; Single throws unless exactly one label matches.
            var texts = new List<Text>();
            EngineObject.FindObjectsOfType(texts);
            return texts.Single(t => t.GameObject.Name == "State" && t.Transform.Parent!.Parent!.GameObject.Name == row).text;
        }

        public void Dispose() => Driver.Dispose();
    }

    [Fact]
    public void Music_the_countdown_and_button_clicks_are_asked_for_at_their_moments()
    {
        using var game = new Game(Data);
        var audio = game.Audio;
        Assert.Equal("Music Play", audio.LoopingClip);

        game.Finger.Tap(GameSession.GarageButtonName);
        // Read straight after the tap returns, because the click is expected in the very frame the
        // tap ended on.
        long garageClick = game.Frame;
        Assert.Equal("Music Garage", audio.LoopingClip);
        game.Finger.Tap("Close Garage Button");
        Assert.Equal("Music Play", audio.LoopingClip);
        // Comparing the whole list checks the number of clicks as well as their frames: one for
        // opening the garage, one for closing it, and none besides.
        Assert.Equal(new long[] { garageClick, game.Frame }, audio.Plays.Where(p => p.Clip == "Click").Select(p => p.Frame));

        // The full-screen tap area is no button to the player: it does not click, and the countdown beeps 3, 2, 1, GO
        // as each step shows, 0.4 s (24 frames) apart.
        game.Finger.Tap("Tap To Play");
        long tapped = game.Frame;
        // Three steps of 24 frames put GO 72 frames after the first beep, so 90 frames take in the
        // whole countdown with 18 to spare.
        game.Driver.Frames(90);
        var countdown = audio.Plays.Where(p => p.Clip is "Countdown" or "Go").ToList();
        Assert.Equal(new[] { "Countdown", "Countdown", "Countdown", "Go" }, countdown.Select(p => p.Clip));
        // The first beep belongs to the frame in which the tap ended, not the one after.
        Assert.Equal(0, countdown[0].Frame - tapped);
        // One frame either side of 24 is allowed, since a step timed in seconds can land on a
        // neighbouring frame.
        for (int i = 1; i < countdown.Count; i++)
            Assert.InRange(countdown[i].Frame - countdown[i - 1].Frame, 23, 25);
        // Still the two garage clicks, so the tap that started the run added none.
        Assert.Equal(2, audio.CountOf("Click"));

        // A button in play: RESUME of the pause panel.
        game.Press(KeyCode.Escape);
        game.Finger.Tap("Resume Button");
        Assert.Equal(game.Frame, audio.Plays.Last(p => p.Clip == "Click").Frame);
        Assert.Equal(3, audio.CountOf("Click"));
    }

    [Fact]
    public void Sound_off_silences_effects_at_once_music_off_stops_the_music_and_both_last_across_a_restart()
    {
        using (var game = new Game(Data))
        {
            var audio = game.Audio;
            game.Finger.Tap("Settings Button");
            Assert.Equal(("ON", "ON", "ON"), (Game.RowState("Sound"), Game.RowState("Music"), Game.RowState("Vibration")));
            game.Finger.Tap("Sound");
            Assert.Equal("OFF", Game.RowState("Sound"));
            // Counted after the tap on the Sound row, so any click made by that tap itself is
            // already included and only later ones would raise the number.
            int clicks = audio.CountOf("Click");
            game.Finger.Tap("Music");
            Assert.Equal("OFF", Game.RowState("Music"));
            Assert.Null(audio.LoopingClip);
            Assert.Contains(audio.Stops, s => s.Clip == "Music Play");
            game.Finger.Tap("Back Button");
            // Starting a run would normally sound the countdown, so this gives the silenced
            // effects a moment at which they would be heard.
            game.Finger.Tap("Tap To Play");
            game.Driver.Frames(90);
            Assert.Equal(clicks, audio.CountOf("Click"));
            Assert.Equal(0, audio.CountOf("Countdown") + audio.CountOf("Go"));
        }

        using (var again = new Game(Data))
        {
            // The recorder is in place before the first frame, so this covers the loading of the
            // scenes too: music must not start and then be stopped.
            Assert.DoesNotContain(again.Audio.Plays, p => p.Music);
            Assert.False(FeedbackSettings.SoundOn || FeedbackSettings.MusicOn);
            again.Finger.Tap("Settings Button");
            Assert.Equal(("OFF", "OFF", "ON"), (Game.RowState("Sound"), Game.RowState("Music"), Game.RowState("Vibration")));
            again.Finger.Tap("Music");
            // Switching music on starts the current screen's track at once, without waiting for a
            // level to load.
            Assert.Equal("Music Play", again.Audio.LoopingClip);
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void The_settings_button_of_the_tap_screen_is_on_screen_and_clear_of_the_garage_button_and_the_banner(int width, int height)
    {
        // The level loads at the default size and the screen is resized afterwards, so the layout
        // has to follow a change; the two frames let it do so before anything is measured.
        using var game = new Game(Data);
        game.Input.SetScreen(width, height);
        game.Driver.Frames(2);
        // Matching the parent's name as well limits the search to the tap screen's own children,
        // and Single makes a missing or doubled one fail the test.
        UIRect RectOf(string name)
        {
            var rects = new List<RectTransform>();
            EngineObject.FindObjectsOfType(rects);
            return rects.Single(r => r.GameObject.Name == name && r.Transform.Parent!.GameObject.Name == "Tap To Play").GetScreenRect();
        }
        var settings = RectOf("Settings Button");
        Assert.True(settings.X >= 0 && settings.Y >= 0 && settings.XMax <= width && settings.YMax <= height, $"the settings button {settings} is off the {width}x{height} screen");
        foreach (var other in new[] { GameSession.GarageButtonName, "Banner" })
        {
            var r = RectOf(other);
            // Two rectangles overlap only if they do so on both axes. The comparisons are strict,
            // so edges that just touch pass: one ending at x = 200 and another starting at 200 are
            // clear of each other.
            bool overlap = settings.X < r.XMax && r.X < settings.XMax && settings.Y < r.YMax && r.Y < settings.YMax;
            Assert.False(overlap, $"at {width}x{height} the settings button {settings} overlaps '{other}' {r}");
        }
        // Being in view is not enough, as something could still cover the button; null means the
        // driver found no reason why a tap would not reach it.
        Assert.Null(game.Driver.WhyNotTappable(GameDriver.ActiveButton("Settings Button"), out _));
    }

    /// <summary>
    /// Inactive objects are included because the garage is closed when the tests ask for its
    /// inventory.
    /// </summary>
    private static Inventory Garage() => EngineObject.FindFirstObjectOfType<Inventory>(includeInactive: true)!;

    private string ItemFilePath => ItemFile.PathIn(Data);

    /// <summary>
    /// Reads the item file from disk rather than the running game's inventory, so it shows what
    /// would survive a restart.
    /// </summary>
    private bool Owns(string vehicle) => ItemFile.Read(ItemFilePath).Single(i => i.itemName == vehicle).isAvailableCar;

    private const string Bought = "Steam Loco";

    /// <summary>A player on the third level with money, a vehicle bought, and music switched off.</summary>
    private void MakeProgress()
    {
        // This game is disposed when the method returns, so the caller can open its own on the
        // same folder. The stored level counts from zero, so 2 is the third level.
        using var game = new Game(Data);
        game.Driver.Frames(2);
        Garage().SetAvailableItem(Bought);
        MoneyHelper.Money = 700;
        Prefs.SetInt(PlayerPrefsConstants.CurrentLevel.Key(), 2);
        FeedbackSettings.MusicOn = false;
        game.Driver.Frames(1);
        // Guards the tests that follow: if the purchase had not reached the file, their checks
        // that a reset takes the vehicle away would pass without proving anything.
        Assert.True(Owns(Bought));
    }

    /// <summary>
    /// The two cases mirror each other: confirming must end with money 0, level 0 and the vehicle
    /// gone, cancelling with 700, 2 and the vehicle kept. The music setting must stay off in both.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reset_progress_resets_money_level_and_garage_only_once_confirmed_and_the_game_plays_on(bool confirm)
    {
        MakeProgress();
        using var game = new Game(Data);
        Assert.Equal(2, game.Driver.Session.LastLoadedLevel!.Value.LevelId);
        game.Finger.Tap("Settings Button");
        game.Finger.Tap("Reset Progress Button");
        Assert.True(GameDriver.ActiveButton("Confirm Reset Button"), "no confirmation was asked");
        game.Finger.Tap(confirm ? "Confirm Reset Button" : "Cancel Reset Button");
        // LastLoadedLevel already holds level 2 here, so the wait is for id 0 and not just for a
        // value. After a cancel there is no event to wait for, so 120 frames give an unwanted
        // reset time to show itself.
        if (confirm) game.Driver.RunUntil(() => game.Driver.Session.LastLoadedLevel is { LevelId: 0 }, "the game loading its first level again");
        else
        {
            game.Finger.Tap("Back Button");
            game.Driver.Frames(120);
        }

        Assert.Equal(confirm ? 0 : 700, MoneyHelper.Money);
        Assert.Equal(confirm ? 0 : 2, game.Driver.Session.LastLoadedLevel!.Value.LevelId);
        Assert.Equal(!confirm, Owns(Bought));
        Assert.False(FeedbackSettings.MusicOn, "a reset changed the player's settings");
        // The mark of an unfinished reset must be gone either way: removed once the reset is
        // complete, and not left behind by a cancel.
        Assert.False(Prefs.HasKey(ProgressReset.PendingKey));
        // The game goes on: the tap-to-play screen of the level is there to start a run.
        game.Finger.Tap("Tap To Play");
        Assert.True(GameStates.isPlayingGame);
    }

    [Fact]
    public void A_reset_cut_short_after_it_was_stored_is_finished_at_the_next_start()
    {
        MakeProgress();
        // What a crash right after the reset's first write leaves: the reset and its mark stored, the item file as it was.
        var stored = PreferenceStore.Open(Path.Combine(Data, AppPaths.PreferencesFileName));
        // The chosen vehicle is stored as text and the other keys as numbers, so it is left out of
        // the loop and set on its own.
        foreach (var key in Enum.GetValues<PlayerPrefsConstants>())
            if (key != PlayerPrefsConstants.ChosenVehicle) stored.SetInt(key.Key(), 0);
        stored.SetString(PlayerPrefsConstants.ChosenVehicle.Key(), "");
        stored.SetInt(ProgressReset.PendingKey, 1);
        stored.Flush();
        // Confirms the half-done state: the preferences are reset while the item file still lists
        // the vehicle. Otherwise the next start would have nothing to finish.
        Assert.True(Owns(Bought));

        using var next = new Game(Data);
        next.Driver.Frames(3);
        Assert.False(Owns(Bought));
        Assert.Equal(0, MoneyHelper.Money);
        Assert.Equal(0, next.Driver.Session.LastLoadedLevel!.Value.LevelId);
        Assert.False(Prefs.HasKey(ProgressReset.PendingKey));
    }

    [Fact]
    public void A_reset_is_written_with_its_mark_at_once_not_at_the_end_of_the_frame_with_the_item_file_already_gone()
    {
        MakeProgress();
        using var game = new Game(Data);
        var prefsFile = Path.Combine(Data, AppPaths.PreferencesFileName);
        // Called directly, with no frame run afterwards, so whatever is found on disk was written
        // inside the call and not by work left for the end of the frame.
        EngineObject.FindFirstObjectOfType<ProgressReset>()!.ResetProgress();
        Assert.False(File.Exists(ItemFilePath));
        var onDisk = PreferenceStore.Open(prefsFile);
        // A second store opened on the file shows what is on disk, not what the game holds in
        // memory. The default of -1 tells a stored zero from a key that was never written.
        Assert.Equal((1, 0, 0), (onDisk.GetInt(ProgressReset.PendingKey), onDisk.GetInt("Money", -1), onDisk.GetInt("CurrentLevel", -1)));
    }

    // In play: the tap-to-play screen behind the other way in makes garbage of its own, whatever is over it.
    [Theory]
    [InlineData("paused", false)]
    [InlineData("settings over pause", true)]
    public void An_open_panel_allocates_nothing_frame_after_frame(string what, bool settings)
    {
        using var game = new Game(Data);
        game.Finger.Tap("Tap To Play");
        game.Driver.Frames(120);
        game.Press(KeyCode.Escape);
        if (settings) game.Finger.Tap("Pause Settings Button");
        Assert.True(GameDriver.ActiveButton(settings ? "Back Button" : "Resume Button"), $"{what}: the panel is not open");
        // Opening a panel may allocate, so these frames let that settle before the measurement
        // starts.
        game.Driver.Frames(60);
        // This counter covers the current thread only, the one the driver's frames are run from,
        // so allocations on other threads do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Driver.Frames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{what}: {allocated} bytes in 120 frames");
    }

    [Fact]
    public void Pause_holds_the_game_clock_until_resume_and_quit_ends_the_run()
    {
        using var game = new Game(Data);
        game.Finger.Tap("Tap To Play");
        game.Driver.Frames(120);
        game.Press(KeyCode.Escape);
        Assert.True(GameDriver.ActiveButton("Resume Button"), "Escape in play did not open the pause panel");
        // Exact equality is right for the check below: a held clock gets nothing added to it, so
        // there is no rounding to allow for.
        double held = Time.GameTimeDouble;
        game.Driver.Frames(60);
        Assert.Equal(held, Time.GameTimeDouble);

        game.Finger.Tap("Resume Button");
        game.Driver.Frames(30);
        // Thirty frames are about half a second at 60 frames a second, so 0.4 leaves a margin of
        // some six frames.
        Assert.True(Time.GameTimeDouble > held + 0.4, "the clock did not run again after RESUME");

        // The P key must open the same panel as Escape, or there would be no Quit button to tap.
        // Checking QuitRequested first shows that the tap, not the pause, ends the run.
        game.Press(KeyCode.P);
        Assert.False(game.Driver.Session.QuitRequested);
        game.Finger.Tap("Quit Button");
        Assert.True(game.Driver.Session.QuitRequested);
    }
}
