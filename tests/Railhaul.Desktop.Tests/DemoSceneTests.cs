using Railhaul.Desktop;
using Railhaul.Engine.Audio;
using Railhaul.Engine.Input;
using Railhaul.Engine.Objects;
using Railhaul.Engine.UI;

namespace Railhaul.Desktop.Tests;

/// <summary>The demo scene as data, driven headless through scripted input: what the player touches reaches the game.</summary>
public sealed class DemoSceneTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "railhaul-demo-" + Guid.NewGuid().ToString("N"));
    private readonly ScriptedInputSource _input = new(1080, 1920);
    private readonly RecordingPlayer _audio = new();
    private readonly ShowcaseSession _session;

    private sealed class RecordingPlayer : IAudioPlayer
    {
        public readonly List<string> Played = new();
        public void Play(AudioSource source, AudioClip clip, float volume, bool loop) => Played.Add(clip.Path);
        public void Stop(AudioSource source) { }
        public bool IsPlaying(AudioSource source) => false;
        public void SetVolume(AudioSource source, float volume) { }
    }

    public DemoSceneTests()
    {
        var options = CommandLine.Parse(["--headless", "--demo", "--data-dir", _dataDir]);
        _session = ShowcaseSession.Start(options, world =>
        {
            InputSystem.Install(world, _input);
            PointerRouter.Install(world);
            world.SetService<IAudioPlayer>(_audio);
        });
        Frames(10);
        Assert.Null(_session.LoadError);
    }

    public void Dispose()
    {
        _session.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _session.Frame(1f / 60f);
    }

    private void Tap(float x, float y)
    {
        _input.Press(x, y); Frames(1);
        _input.Release(); Frames(1);
    }

    [Fact]
    public void Tapping_play_clicks_its_sound()
    {
        Tap(540, 140);   // the PLAY button: 40 above the panel's bottom, which is 40 above the screen's
        Assert.Equal(new[] { "sounds/click.wav" }, _audio.Played);
    }

    [Fact]
    public void The_tabs_switch_panels_and_the_carousel_snaps_to_the_panel_it_is_swiped_to()
    {
        var tabs = EngineObject.FindFirstObjectOfType<TabController>()!;
        var snap = EngineObject.FindFirstObjectOfType<ScrollSnap>()!;
        Assert.Equal(0, tabs.SelectedIndex);
        Assert.Equal(1, snap.CurrentPanel);          // its starting panel

        _input.Press(540, 500); Frames(1);            // swipe the carousel left, slowly
        for (int i = 1; i <= 30; i++) { _input.MoveTo(540 - 12 * i, 500); Frames(1); }
        _input.Release(); Frames(40);
        Assert.Equal(2, snap.CurrentPanel);

        Tap(540, 720);   // the middle tab: the bar spans 660..780, 20 below the top of the panel (40..800)
        Assert.Equal(1, tabs.SelectedIndex);
        Assert.False(snap.GameObject.ActiveInHierarchy);
    }
}
