using Railhaul.Engine.Audio;

/// <summary>
/// Plays <see cref="clip"/> on <see cref="source"/> each time its object is enabled: a countdown step beeps as it
/// shows. The source lives elsewhere, so the sound rings on after the object is hidden again.
/// </summary>
public sealed class SoundOnEnable : Component
{
    public AudioClip? clip;
    public AudioSource? source;

    protected override void OnEnable()
    {
        if (source.IsAlive() && clip) source.PlayOneShot(clip!);
    }
}
