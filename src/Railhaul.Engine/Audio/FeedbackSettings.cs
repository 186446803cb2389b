using Railhaul.Engine.Hosting;
using Railhaul.Engine.Storage;

namespace Railhaul.Engine.Audio;

/// <summary>
/// The player's switches for sound effects, music and vibration, kept in the preference store as ints (1 on, 0 off;
/// a missing key reads as on) under <see cref="SoundKey"/>, <see cref="MusicKey"/> and <see cref="VibrationKey"/>.
/// A change is stored and applied at once: effects and music that it turns off stop sounding.
/// </summary>
public static class FeedbackSettings
{
    public const string SoundKey = "SoundOn";
    public const string MusicKey = "MusicOn";
    public const string VibrationKey = "VibrationOn";

    public static bool SoundOn { get => SoundOnIn(World.Current); set => Write(SoundKey, value); }

    public static bool MusicOn { get => MusicOnIn(World.Current); set => Write(MusicKey, value); }

    public static bool VibrationOn { get => Read(World.Current.Preferences, VibrationKey); set => Write(VibrationKey, value); }

    internal static bool SoundOnIn(World world) => Read(world.Preferences, SoundKey);

    internal static bool MusicOnIn(World world) => Read(world.Preferences, MusicKey);

    private static bool Read(PreferenceStore store, string key) => store.GetInt(key, 1) != 0;

    private static void Write(string key, bool on)
    {
        var world = World.Current;
        world.Preferences.SetInt(key, on ? 1 : 0);
        AudioMixer.Of(world).ApplySettings();
    }
}
