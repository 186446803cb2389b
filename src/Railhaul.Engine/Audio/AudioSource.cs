using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Audio;

/// <summary>Plays its <see cref="clip"/> through the world's <see cref="IAudioPlayer"/>: play, stop, volume, loop.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    public bool loop;
    public bool playOnAwake;
    public bool mute;

    public AudioClip? Clip { get => clip; set => clip = value; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            Player?.SetVolume(this, mute ? 0f : volume);
        }
    }

    public bool IsPlaying => Player?.IsPlaying(this) ?? false;

    private static IAudioPlayer? Player => World.HasCurrent ? World.Current.GetService<IAudioPlayer>() : null;

    protected internal override void Awake()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    public void Play()
    {
        if (!clip) return;
        Player?.Play(this, clip!, mute ? 0f : volume, loop);
    }

    /// <summary>Plays <paramref name="oneShot"/> without changing <see cref="clip"/>.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        if (!oneShot) return;
        Player?.Play(this, oneShot, mute ? 0f : volume * volumeScale, false);
    }

    public void Stop() => Player?.Stop(this);
}
