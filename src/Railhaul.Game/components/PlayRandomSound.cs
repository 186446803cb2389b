using Railhaul.Engine.Audio;

/// <summary>Plays one of <see cref="clips"/> at random on its own audio source; also before the first frame with <see cref="useOnStart"/>.</summary>
public class PlayRandomSound : Component
{
    public AudioClip[] clips = Array.Empty<AudioClip>();
    private AudioSource? _audioSource;
    public bool useOnStart;

    protected override void Awake() => _audioSource = GetComponent<AudioSource>();

    protected override void Start()
    {
        if (useOnStart) PlayRandom();
    }

    public void PlayRandom()
    {
        if (!_audioSource.IsAlive() || clips.Length == 0) return;
        _audioSource.clip = clips[GameRandom.Range(0, clips.Length)];
        _audioSource.Play();
    }
}
