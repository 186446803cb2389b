using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Audio;

/// <summary>
/// The one click sound of every UI button: put it, with an <see cref="AudioSource"/>, on one object of the scene that
/// stays loaded, and every <see cref="UI.Button"/> whose <c>clickSound</c> is set plays <see cref="clip"/> through it
/// when clicked, without any button naming it. While it is disabled or gone, buttons click silently.
/// </summary>
public sealed class ButtonClickSound : Component
{
    public AudioClip? clip;

    private AudioSource? _source;

    protected internal override void Awake() => _source = GetComponent<AudioSource>();

    protected internal override void OnEnable() => World.Current.SetService(this);

    /// <summary>Plays the click of the current world's click sound, if it has an enabled one.</summary>
    public static void Play()
    {
        if (!World.HasCurrent) return;
        var sound = World.Current.GetService<ButtonClickSound>();
        if (!sound.IsAlive() || !sound.IsActiveAndEnabled || !sound._source.IsAlive() || !sound.clip) return;
        sound._source.PlayOneShot(sound.clip!);
    }
}
