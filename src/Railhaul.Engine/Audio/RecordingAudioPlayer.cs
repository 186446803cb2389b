using Railhaul.Engine.Hosting;

namespace Railhaul.Engine.Audio;

/// <summary>
/// An audio player without a device, for headless runs and tests: notes every clip it is asked to play, by frame,
/// and every stop. A looping clip counts as playing until it is stopped; a one-shot only in the frame it started,
/// since nothing here knows how long its file lasts.
/// </summary>
public sealed class RecordingAudioPlayer : IAudioPlayer
{
    private readonly Dictionary<AudioSource, (AudioClip Clip, bool Loop, long Frame)> _sounding = new();

    /// <summary>A play request: the frame it came in, the clip's asset name, the source's object name.</summary>
    public readonly record struct Played(long Frame, string Clip, string Source, bool Loop, bool Music, float Volume);

    public readonly record struct Stopped(long Frame, string Clip, string Source);

    public List<Played> Plays { get; } = new();

    public List<Stopped> Stops { get; } = new();

    private static long Frame => World.HasCurrent ? World.Current.Clock.FrameCount : 0;

    public void Play(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        Plays.Add(new Played(Frame, clip.Name, source.GameObject.Name, loop, clip.music, volume));
        _sounding[source] = (clip, loop, Frame);
    }

    public void Stop(AudioSource source)
    {
        if (_sounding.Remove(source, out var s)) Stops.Add(new Stopped(Frame, s.Clip.Name, source.GameObject.Name));
    }

    public bool IsPlaying(AudioSource source) =>
        _sounding.TryGetValue(source, out var s) && (s.Loop || s.Frame == Frame);

    public void SetVolume(AudioSource source, float volume) { }

    /// <summary>The clip a looping source sounds now (music), by asset name; null when none loops.</summary>
    public string? LoopingClip
    {
        get
        {
            foreach (var s in _sounding.Values)
                if (s.Loop) return s.Clip.Name;
            return null;
        }
    }

    /// <summary>How many times the clip of that asset name was asked for.</summary>
    public int CountOf(string clip)
    {
        int n = 0;
        foreach (var p in Plays)
            if (p.Clip == clip) n++;
        return n;
    }
}
