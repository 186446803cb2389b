using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Audio;

/// <summary>
/// Plays its <see cref="clip"/> through the world's <see cref="AudioMixer"/>: play, stop, volume, loop. With
/// <see cref="playOnEnable"/> it plays each time its object is enabled (a music source under a screen plays while the
/// screen is shown); it stops whenever it is disabled.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    public bool loop;
    public bool playOnAwake;
    public bool playOnEnable;
    public bool mute;

    public AudioClip? Clip { get => clip; set => clip = value; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            Mixer?.SetVolume(this, mute ? 0f : volume);
        }
    }

    public bool IsPlaying => Mixer?.IsPlaying(this) ?? false;

    private static AudioMixer? Mixer => World.HasCurrent ? AudioMixer.Of(World.Current) : null;

    protected internal override void Awake()
    {
        if (playOnAwake && !playOnEnable) Play();
    }

    protected internal override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    protected internal override void OnDisable() => Stop();

    public void Play()
    {
        if (!clip) return;
        Mixer?.Play(this, clip!, mute ? 0f : volume, loop);
    }

    /// <summary>Plays <paramref name="oneShot"/> without changing <see cref="clip"/>.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        if (!oneShot) return;
        Mixer?.Play(this, oneShot, mute ? 0f : volume * volumeScale, false);
    }

    public void Stop() => Mixer?.Stop(this);
}
