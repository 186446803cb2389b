/*
 * Plays AudioSource components in a TestWorld whose audio service is a RecordingAudioPlayer, then
 * checks what reached that player. The constructor registers the recorder before a test body
 * creates any source. Plays and Stops hold the recorded calls, while LoopingClip tells which loop
 * is sounding now, or null for silence. The FeedbackSettings switches write to the world's
 * preferences, so the tests flip them in the middle of playback and look at both the recorder and
 * AudioMixer.CurrentMusic. xUnit builds a new instance for each case, which gives each one its own
 * world and recorder.
 */
using Railhaul.Engine.Audio;
using Railhaul.Engine.Input;
using Railhaul.Engine.Objects;
using Railhaul.Engine.UI;

namespace Railhaul.Engine.Tests.Audio;

/// <summary>
/// The mixer between audio sources and the device: the player's switches (stored, applied at once), one music at a
/// time with the older ones waiting under the newest, and the click every button plays.
/// </summary>
public sealed class AudioMixerTests : IDisposable
{
    private readonly TestWorld _w = new();
    private readonly RecordingAudioPlayer _player = new();
    private readonly AudioClip _beep = new("sounds/beep.wav") , _levelTune = new("sounds/level.wav", isMusic: true), _garageTune = new("sounds/garage.wav", isMusic: true);

    public AudioMixerTests() => _w.World.SetService<IAudioPlayer>(_player);

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The object is deactivated before the component is added, so a caller can still set
    /// playOnEnable ahead of the first enable. Clip and loop are assigned after AddComponent, so on
    /// an active object nothing may depend on them at enable time.
    /// </summary>
    private static AudioSource Source(string name, AudioClip clip, bool loop = false, bool active = true)
    {
        var go = new GameObject(name);
        if (!active) go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = loop;
        return s;
    }

    [Fact]
    public void Switches_read_as_on_until_stored_and_are_stored_under_their_keys()
    {
        Assert.True(FeedbackSettings.SoundOn && FeedbackSettings.MusicOn && FeedbackSettings.VibrationOn);
        FeedbackSettings.SoundOn = false;
        FeedbackSettings.VibrationOn = false;
        var prefs = _w.World.Preferences;
        // The fallback 7 differs from the expected 0, so a 0 can only be a stored value. Music was
        // not written and returns its fallback 1, and the HasKey check confirms that reading a
        // switch does not store it.
        Assert.Equal((0, 1, 0), (prefs.GetInt(FeedbackSettings.SoundKey, 7), prefs.GetInt(FeedbackSettings.MusicKey, 1), prefs.GetInt(FeedbackSettings.VibrationKey, 7)));
        Assert.False(prefs.HasKey(FeedbackSettings.MusicKey));
        Assert.False(FeedbackSettings.SoundOn);
        Assert.True(FeedbackSettings.MusicOn);
    }

    [Fact]
    public void Sound_off_drops_new_effects_and_stops_the_ones_sounding_but_leaves_music_alone()
    {
        // Both sources loop so that they are still sounding when the switch flips.
        var hum = Source("hum", _beep, loop: true);
        var music = Source("music", _levelTune, loop: true);
        hum.Play();
        music.Play();
        FeedbackSettings.SoundOn = false;
        Assert.Contains(_player.Stops, s => s.Source == "hum");
        Assert.DoesNotContain(_player.Stops, s => s.Source == "music");
        Assert.True(music.IsPlaying);

        Source("beeper", _beep).Play();
        Assert.Equal(0, _player.Plays.Count(p => p.Source == "beeper"));
        FeedbackSettings.SoundOn = true;
        // A second source with the same name: a total of 1 shows that the play dropped while sound
        // was off is not made up for later.
        Source("beeper", _beep).Play();
        Assert.Equal(1, _player.Plays.Count(p => p.Source == "beeper"));
    }

    [Fact]
    public void A_newer_music_holds_the_older_one_until_it_stops_and_music_off_keeps_the_order()
    {
        var level = Source("level", _levelTune, loop: true);
        var garage = Source("garage", _garageTune, loop: true);
        var mixer = AudioMixer.Of(_w.World);
        level.Play();
        Assert.Equal("level", _player.LoopingClip);

        garage.Play();
        Assert.Equal("garage", _player.LoopingClip);
        // Being held counts as not playing, although level was never stopped and keeps its place
        // in line.
        Assert.False(level.IsPlaying);
        Assert.Same(garage, mixer.CurrentMusic);

        FeedbackSettings.MusicOn = false;
        Assert.Null(_player.LoopingClip);
        // Stopping the top while music is off sounds nothing, but the level's track is next in line.
        garage.Stop();
        Assert.Null(_player.LoopingClip);
        // CurrentMusic follows the order of requests, not what is audible, so it names level
        // during silence.
        Assert.Same(level, mixer.CurrentMusic);

        FeedbackSettings.MusicOn = true;
        Assert.Equal("level", _player.LoopingClip);
        // Playing garage again puts it back on top, and stopping it hands the music to level
        // without another Play call.
        garage.Play();
        garage.Stop();
        Assert.Equal("level", _player.LoopingClip);
        level.Stop();
        Assert.Null(_player.LoopingClip);
        Assert.Null(mixer.CurrentMusic);
    }

    [Fact]
    public void A_music_source_that_plays_on_enable_follows_its_object_and_gives_the_music_back_when_hidden()
    {
        var level = Source("level", _levelTune, loop: true);
        level.Play();
        // Created inactive so that playOnEnable is set before SetActive(true) triggers the first
        // enable.
        var garage = Source("garage", _garageTune, loop: true, active: false);
        garage.playOnEnable = true;
        garage.GameObject.SetActive(true);
        Assert.Equal("garage", _player.LoopingClip);
        garage.GameObject.SetActive(false);
        Assert.Equal("level", _player.LoopingClip);
        EngineObject.Destroy(level.GameObject);
        // Destruction takes effect at the end of the frame, so one frame must pass before level
        // gives up the music.
        _w.Frames(1);
        Assert.Null(_player.LoopingClip);
    }

    [Fact]
    public void Music_asked_for_while_music_is_off_starts_when_it_is_switched_on()
    {
        FeedbackSettings.MusicOn = false;
        Source("level", _levelTune, loop: true).Play();
        // Nothing reaches the player yet, but the request is remembered: no second Play follows
        // the switch.
        Assert.Empty(_player.Plays);
        FeedbackSettings.MusicOn = true;
        Assert.Equal("level", _player.LoopingClip);
    }

    /// <summary>
    /// Counts the vibrations that get past the switch to the device.
    /// </summary>
    private sealed class CountingHaptics : IHaptics
    {
        public int Count;
        public void Vibrate() => Count++;
    }

    [Fact]
    public void Vibration_off_keeps_the_device_still()
    {
        var haptics = new CountingHaptics();
        _w.World.SetService<IHaptics>(haptics);
        Haptics.Vibrate();
        FeedbackSettings.VibrationOn = false;
        Haptics.Vibrate();
        // Two requests, one with the switch on and one with it off, leave a count of 1.
        Assert.Equal(1, haptics.Count);
    }

    public static TheoryData<string, bool, bool, bool, int> Clicks() => new()
    {
        // Which button, its click sound on, interactable, a click sound in the scene, clicks heard.
        { "an ordinary button", true, true, true, 1 },
        { "a tap area that is silent", false, true, true, 0 },
        { "a button that cannot be pressed", true, false, true, 0 },
        { "a scene without a click sound", true, true, false, 0 },
    };

    /// <summary>
    /// The first row meets every condition and each later row breaks one of them, so each condition
    /// is shown to silence the click by itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_button_click_plays_the_scenes_click_sound(string what, bool clickSound, bool interactable, bool soundInScene, int heard)
    {
        if (soundInScene)
        {
            var sounds = new GameObject("UI Sounds");
            sounds.AddComponent<AudioSource>();
            sounds.AddComponent<ButtonClickSound>().clip = new AudioClip("sounds/click.wav");
        }
        var button = new GameObject("Button").AddComponent<Button>();
        button.clickSound = clickSound;
        button.interactable = interactable;
        int clicked = 0;
        button.onClick.AddListener(() => clicked++);
        // The handler is called directly with no event data, so this test needs OnPointerClick to
        // work without reading its argument.
        button.OnPointerClick(null!);
        // The source is called UI Sounds, so "click" matches the clip sounds/click.wav.
        // Assert.True is used for its message, which names the failing row.
        Assert.True(heard == _player.CountOf("click"), what);
        // Listeners depend on interactable alone: the silent tap area and the scene without a
        // sound still report one click.
        Assert.Equal(interactable ? 1 : 0, clicked);
    }
}
