namespace Railhaul.Engine.Audio;

/// <summary>
/// Plays sounds for audio sources: the device end of the <see cref="AudioMixer"/>, which has already applied the
/// player's sound and music switches. The window registers one as a world service when a sound device opened; tests
/// register a <see cref="RecordingAudioPlayer"/>; without one (headless, no sound device) sources play silently and
/// report not playing.
/// </summary>
public interface IAudioPlayer
{
    void Play(AudioSource source, AudioClip clip, float volume, bool loop);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);
    void SetVolume(AudioSource source, float volume);
}
