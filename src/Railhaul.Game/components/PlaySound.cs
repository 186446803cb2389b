/*
 * Caches one audio source and reuses it, so each request replaces the source's clip.
 */
using Railhaul.Engine.Audio;

/// <summary>Plays a given clip on its own audio source.</summary>
public class PlaySound : Component
{
    private AudioSource? _audioSource;

    protected override void Start() => _audioSource = GetComponent<AudioSource>();

    public void Play(AudioClip audioClip)
    {
        // Looks again because a call can come before Start or after the cached source died.
        if (!_audioSource.IsAlive()) _audioSource = GetComponent<AudioSource>();
        if (!_audioSource.IsAlive()) return;
        _audioSource.clip = audioClip;
        _audioSource.Play();
    }
}
