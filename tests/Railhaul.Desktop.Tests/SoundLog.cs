using Railhaul.Engine.Audio;

namespace Railhaul.Desktop.Tests;

/// <summary>An audio device that plays nothing and writes down every sound a source asks for, in order.</summary>
internal sealed class SoundLog : IAudioPlayer
{
    public readonly List<(AudioSource Source, AudioClip Clip)> Played = new();

    public void Play(AudioSource source, AudioClip clip, float volume, bool loop) => Played.Add((source, clip));

    public void Stop(AudioSource source) { }

    public bool IsPlaying(AudioSource source) => false;

    public void SetVolume(AudioSource source, float volume) { }

    /// <summary>How often <paramref name="clip"/> was asked for by a source on <paramref name="owner"/> or below it.</summary>
    public int Count(AudioClip clip, Railhaul.Engine.Objects.GameObject owner)
    {
        int n = 0;
        foreach (var (source, played) in Played)
            if (ReferenceEquals(played, clip) && source && source.Transform.IsChildOf(owner.Transform)) n++;
        return n;
    }
}
