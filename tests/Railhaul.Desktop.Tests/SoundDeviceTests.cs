using System.Text.RegularExpressions;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// The window's raylib audio with a sound device: ALSA's null device (which plays into nothing as fast as it is fed)
/// stands in for a sound card. Under autoplay the shipped effects load, the level's music streams and loops, and
/// nothing is reported as unplayable.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SoundDeviceTests : IDisposable
{
    private const string SystemAlsaConfig = "/usr/share/alsa/alsa.conf";

    private readonly TempFolder _dir = new("railhaul-sound-device-");

    public void Dispose() => _dir.Dispose();

    /// <summary>Needs a display for the window and ALSA's configuration to build a null device from.</summary>
    public sealed class SoundDeviceFactAttribute : FactAttribute
    {
        public SoundDeviceFactAttribute()
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = DisplayFactAttribute.NoDisplay;
            else if (!File.Exists(SystemAlsaConfig)) Skip = $"No {SystemAlsaConfig} to make a null sound device from";
        }
    }

    [SoundDeviceFact]
    public void Effects_and_streamed_music_play_through_raylib_without_errors()
    {
        // The system's configuration with the default device replaced by the null one, for the game's process alone.
        var config = Path.Combine(_dir.Path, "alsa.conf");
        File.WriteAllText(config, File.ReadAllText(SystemAlsaConfig) + "\npcm.!default { type null }\n");
        var env = new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = config };
        var (exit, output, errors) = GameProcess.Run(Path.Combine(_dir.Path, "data"), TimeSpan.FromMinutes(3), env, "--autoplay", "--frames", "700");
        Assert.True(exit == 0, $"exit {exit}\n{errors}\n{output}");
        Assert.DoesNotContain("could not be loaded", errors);
        Assert.DoesNotContain("could not be streamed", errors);
        var m = Regex.Match(output, @"audio: (\d+) effects and (\d+) music starts sent to the sound device, (\d+) effect files and (\d+) music files opened");
        Assert.True(m.Success, $"no audio report: the sound device did not open\n{output}");
        int effects = int.Parse(m.Groups[1].Value), music = int.Parse(m.Groups[2].Value), effectFiles = int.Parse(m.Groups[3].Value), musicFiles = int.Parse(m.Groups[4].Value);
        // The pilot's run: the countdown's three beeps and GO at the least, and the level's music.
        Assert.True(effects >= 4 && effectFiles >= 2, m.Value);
        Assert.True(music >= 1 && musicFiles >= 1, m.Value);
    }
}
