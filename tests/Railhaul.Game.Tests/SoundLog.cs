using Railhaul.Engine.Audio;

namespace Railhaul.Game.Tests;

/// <summary>A speaker that plays nothing and keeps the file of each sound asked for, in order.</summary>
internal sealed class SoundLog : IAudioPlayer
{
    public readonly List<string> Asked = new();
    public void Play(AudioSource source, AudioClip clip, float volume, bool loop) => Asked.Add(clip.Path);
    public void Stop(AudioSource source) { }
    public bool IsPlaying(AudioSource source) => false;
    public void SetVolume(AudioSource source, float volume) { }
    public int Count(string path) => Asked.Count(a => a == path);
}
