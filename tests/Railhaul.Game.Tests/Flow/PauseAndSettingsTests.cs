/*
 * Drives PauseMenu and SettingsPanel through a scripted input source and a fake application host,
 * and checks the results in their state, the time scale and the stored preferences. The
 * constructor puts the game into a run, builds both panels inactive, links the menu to the
 * settings and runs one frame. Tests then press keys, change the focus or call the methods
 * directly, and run frames so that the components can react. The last tests leave the pause menu
 * aside and cover the switch rows and the reset, which needs an ask before a confirm.
 */
using Railhaul.Engine.Audio;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Storage;
using Railhaul.Engine.Timing;
using Railhaul.Engine.Input;
using Railhaul.Engine.UI;

namespace Railhaul.Game.Tests.Flow;

/// <summary>
/// The pause menu (what opens and closes it, the held clock, the settings panel's claim on the back keys) and the
/// settings panel's switch rows and reset confirmation, on small scenes of their own.
/// </summary>
public sealed class PauseAndSettingsTests : IDisposable
{
    private readonly TestWorld _w = new();
    private readonly ScriptedInputSource _input = new(1080, 1920);
    private readonly FakeHost _host = new();
    private readonly PauseMenu _pause;
    private readonly SettingsPanel _settings;
    private readonly GameObject _pausePanel, _settingsPanel, _confirm;

    /// <summary>
    /// Stands in for the application: a quit is only counted, and the focus is a field the tests
    /// set. It starts focused, so the frame run in the constructor does not pause the game.
    /// </summary>
    private sealed class FakeHost : IApplicationHost
    {
        public bool Focused = true;
        public int Quits;
        public void Quit() => Quits++;
        public bool IsFocused => Focused;
    }

    public PauseAndSettingsTests()
    {
        InputSystem.Install(_w.World, _input);
        _w.World.SetService<IApplicationHost>(_host);
        // The menu answers keys and focus loss only in a run that is not yet won, so both flags
        // are set here for the tests that expect a pause.
        GameStates.isPlayingGame = true;
        GameStates.HasWon = false;

        _settingsPanel = new GameObject("Settings Screen");
        _confirm = new GameObject("Confirm");
        _confirm.Transform.SetParent(_settingsPanel.Transform);
        _settingsPanel.SetActive(false);
        _settings = new GameObject("Settings").AddConfigured<SettingsPanel>(s =>
        {
            s.panel = _settingsPanel;
            s.confirmation = _confirm;
        });
        _pausePanel = new GameObject("Pause Screen");
        _pausePanel.SetActive(false);
        _pause = new GameObject("Pause").AddConfigured<PauseMenu>(p =>
        {
            p.panel = _pausePanel;
            p.settings = _settings;
        });
        _w.Frames(1);
    }

    public void Dispose()
    {
        GameStates.isPlayingGame = false;
        _w.Dispose();
    }

    /// <summary>Holds the key for one frame and lets it go in the next.</summary>
    private void Press(KeyCode key)
    {
        _input.SetKey(key, true);
        _w.Frames(1);
        _input.SetKey(key, false);
        _w.Frames(1);
    }

    public static TheoryData<KeyCode> OpeningKeys() => new() { KeyCode.P, KeyCode.Pause, KeyCode.Escape, KeyCode.GamepadStart };

    [Theory]
    [MemberData(nameof(OpeningKeys))]
    public void A_key_pauses_the_run_holding_the_clock_and_the_time_scale_comes_back_as_it_was(KeyCode key)
    {
        // A scale other than 1 shows that Resume restores the earlier value: a menu that simply
        // wrote 1 would fail here.
        Time.TimeScale = 0.5f;
        Press(key);
        Assert.True(_pause.IsPaused);
        Assert.True(_pausePanel.ActiveSelf);
        // The comparison is exact, since a held clock must not advance at all over the 30 frames.
        double before = Time.GameTimeDouble;
        _w.Frames(30);
        Assert.Equal(before, Time.GameTimeDouble);

        _pause.Resume();
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.False(_pausePanel.ActiveSelf);
    }

    /// <summary>
    /// The opening keys plus GamepadEast, which acts as a back key.
    /// </summary>
    public static TheoryData<KeyCode> ClosingKeys() => new() { KeyCode.P, KeyCode.Pause, KeyCode.Escape, KeyCode.GamepadStart, KeyCode.GamepadEast };

    [Theory]
    [MemberData(nameof(ClosingKeys))]
    public void A_key_resumes(KeyCode key)
    {
        // Paused by a direct call, so the key press under test meets a menu that is already open
        // and has to close it. The scale was 1 before the pause and is 1 again after it.
        _pause.Pause();
        Press(key);
        Assert.False(_pause.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// The text of each row serves as the message when the assertion fails.
    /// </summary>
    public static TheoryData<string, bool, bool> NotInPlay() => new()
    {
        // When, isPlayingGame, HasWon.
        { "the tap-to-play screen", false, false },
        { "the level was won", true, true },
    };

    [Theory]
    [MemberData(nameof(NotInPlay))]
    public void Outside_a_run_neither_keys_nor_the_focus_pause(string when, bool playing, bool won)
    {
        GameStates.isPlayingGame = playing;
        GameStates.HasWon = won;
        // Tries both routes into a pause in turn, first a key and then the loss of focus, and
        // neither may have worked by the end.
        Press(KeyCode.Escape);
        _host.Focused = false;
        _w.Frames(2);
        Assert.False(_pause.IsPaused, when);
    }

    [Fact]
    public void Losing_the_focus_pauses_once_and_getting_it_back_does_not_resume()
    {
        _host.Focused = false;
        _w.Frames(1);
        Assert.True(_pause.IsPaused);
        // Resuming while the focus is still away must hold: the menu reacts to the moment the
        // focus is lost, not to its absence, or the next frame would pause again.
        _pause.Resume();
        _w.Frames(3);
        Assert.False(_pause.IsPaused);
        _host.Focused = true;
        _w.Frames(2);
        Assert.False(_pause.IsPaused);
        // A pause made while the window has the focus also lasts, so being focused does not resume
        // the game either.
        _pause.Pause();
        _w.Frames(2);
        Assert.True(_pause.IsPaused);
    }

    [Fact]
    public void Back_keys_step_out_of_the_confirmation_then_the_settings_then_the_pause()
    {
        // Three layers are open, and each press may close just the top one. If a press also
        // reached the layer below, the first Escape would close the settings or resume the run
        // along with the confirmation.
        _pause.Pause();
        _pause.OpenSettings();
        _settings.AskReset();
        Assert.True(_settings.IsConfirming);

        Press(KeyCode.Escape);
        Assert.True(_settings.IsOpen && !_settings.IsConfirming && _pause.IsPaused);
        Press(KeyCode.GamepadEast);
        Assert.False(_settings.IsOpen);
        Assert.True(_pause.IsPaused);
        Press(KeyCode.Escape);
        Assert.False(_pause.IsPaused);
    }

    [Fact]
    public void Resume_closes_settings_left_open_and_quit_asks_the_host()
    {
        // The settings are never closed by the test, so Resume itself has to close them.
        _pause.Pause();
        _pause.OpenSettings();
        _pause.Resume();
        Assert.False(_settings.IsOpen);
        _pause.Quit();
        Assert.Equal(1, _host.Quits);
    }

    [Fact]
    public void A_pause_menu_that_goes_away_while_paused_gives_the_clock_back()
    {
        // The time scale is static and outlives the menu, so a menu destroyed while paused has to
        // put it back or the clock would stay held.
        _pause.Pause();
        EngineObject.Destroy(_pause.GameObject);
        _w.Frames(1);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Pairs each switch with the preference key it is stored under.
    /// </summary>
    public static TheoryData<FeedbackSwitch, string> Switches() => new()
    {
        { FeedbackSwitch.Sound, FeedbackSettings.SoundKey },
        { FeedbackSwitch.Music, FeedbackSettings.MusicKey },
        { FeedbackSwitch.Vibration, FeedbackSettings.VibrationKey },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_row_shows_the_stored_state_and_its_toggle_flips_and_stores_only_its_own(FeedbackSwitch which, string key)
    {
        // Stores "off" under this one key before the row exists, so the row has to read it when it
        // is created, and the other two keys stay absent for the check at the end.
        _w.World.Preferences.SetInt(key, 0);
        var state = new GameObject("State").AddComponent<Text>();
        var pill = new GameObject("Pill").AddComponent<Image>();
        var row = new GameObject("Row").AddConfigured<SettingToggle>(t =>
        {
            t.setting = which;
            t.state = state;
            t.pill = pill;
        });
        Assert.Equal(("OFF", row.offColor), (state.text, pill.color));
        row.Toggle();
        Assert.Equal(("ON", row.onColor), (state.text, pill.color));
        // The fallback of 9 differs from the expected 1, so a missing key cannot pass for a stored
        // "on".
        Assert.Equal(1, _w.World.Preferences.GetInt(key, 9));
        foreach (var other in new[] { FeedbackSettings.SoundKey, FeedbackSettings.MusicKey, FeedbackSettings.VibrationKey })
            if (other != key) Assert.False(_w.World.Preferences.HasKey(other), $"{which} stored {other}");
    }

    [Fact]
    public void Reset_is_only_asked_for_until_it_is_confirmed()
    {
        // The reset removes the item file of the data folder: one of the test's own.
        using var data = new TempFolder("railhaul-reset-");
        _w.World.PersistentDataPath = data.Path;
        // The content plays no part in the checks, which only ask whether the file exists.
        File.WriteAllText(ItemFile.PathIn(data.Path), "<ArrayOfItem />");
        var reset = new GameObject("Reset").AddComponent<ProgressReset>();
        _settings.progressReset = reset;
        Prefs.SetInt("Money", 500);
        _settings.Open();
        _settings.AskReset();
        _settings.CancelReset();
        // Cancelling withdrew the request, so this confirm has nothing to act on: the money stays
        // at 500 and the item file stays in place.
        _settings.ConfirmReset();
        Assert.False(reset.IsResetting);
        Assert.Equal(500, Prefs.GetInt("Money"));
        Assert.True(File.Exists(ItemFile.PathIn(data.Path)));

        // Asked and confirmed without a cancel in between, the reset runs within the call: no
        // frame passes before the money reads 0, the file is gone and the panel is closed.
        _settings.AskReset();
        _settings.ConfirmReset();
        Assert.True(reset.IsResetting);
        Assert.Equal(0, Prefs.GetInt("Money"));
        Assert.False(File.Exists(ItemFile.PathIn(data.Path)));
        Assert.False(_settings.IsOpen);
    }
}
