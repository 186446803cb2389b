namespace Railhaul.Engine.Audio;

/// <summary>
/// Plays sounds for audio sources. The window registers one as a world service; without it (headless, tests,
/// or no sound device) sources play silently and report not playing.
/// </summary>
public interface IAudioPlayer
{
    void Play(AudioSource source, AudioClip clip, float volume, bool loop);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);
    void SetVolume(AudioSource source, float volume);
}
