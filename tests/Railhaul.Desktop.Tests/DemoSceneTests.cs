/*
 * Starts the demo headless with scripted input and a recording audio player, then steps it in
 * frames of 1/60 s. The constructor installs those services through the session's start callback
 * and runs ten frames before checking for a load error. The drag test compares the crystal's spin
 * before, during and after a swipe across it.
 */
using Railhaul.Desktop;
using Railhaul.Engine.Audio;
using Railhaul.Engine.Input;
using Railhaul.Engine.Objects;
using Railhaul.Engine.UI;

namespace Railhaul.Desktop.Tests;

/// <summary>The demo scene as data, driven headless through scripted input: what the player touches reaches the game.</summary>
public sealed class DemoSceneTests : IDisposable
{
    private readonly TempFolder _temp = new("railhaul-demo-");
    private string _dataDir => _temp.Path;
    private readonly ScriptedInputSource _input = new(1080, 1920);
    private readonly RecordingPlayer _audio = new();
    private readonly ShowcaseSession _session;

    /// <summary>
    /// Takes the place of audio output: Play only notes the clip's path, and IsPlaying reports
    /// false for every source.
    /// </summary>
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
        _temp.Dispose();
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
    public void Dragging_across_the_crystal_takes_over_its_spin()
    {
        var crystal = EngineObject.FindFirstObjectOfType<RotateByDrag>()!;
        Frames(30);
        Assert.Equal(-40f, crystal.currentConstantRotateSpeed.Y, 3);
        // The touch point is projected through the main camera, so it follows the scene's layout
        // instead of fixed pixels.
        var at = Railhaul.Engine.Rendering.Camera.Main!.WorldToScreenPoint(crystal.Transform.Position);

        _input.Press(at.X, at.Y); Frames(1);
        // Forty moves of 6 pixels, one per frame, slide the finger 240 pixels right at constant
        // height.
        for (int i = 1; i <= 40; i++) { _input.MoveTo(at.X + 6 * i, at.Y); Frames(1); }
        // The drag fades the constant spin out; a miss would leave it at full speed.
        Assert.True(MathF.Abs(crystal.currentConstantRotateSpeed.Y) < 20f, $"spin while dragging: {crystal.currentConstantRotateSpeed.Y}");

        // Ninety frames give the spin 1.5 s to return to -40, checked to one decimal where the
        // start was checked to three.
        _input.Release(); Frames(90);
        Assert.Equal(-40f, crystal.currentConstantRotateSpeed.Y, 1);
    }
}
