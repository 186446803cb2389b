using Railhaul.Engine.Hosting;

namespace Railhaul.Engine.Audio;

/// <summary>
/// Between the audio sources of a world and its <see cref="IAudioPlayer"/>: applies the player's switches
/// (<see cref="FeedbackSettings"/>) and keeps music to one track at a time. Effects are dropped while sound is off,
/// and the ones sounding stop when it is switched off. Music sources that asked to play form a stack: the newest
/// sounds and holds the others until it stops, when the one below starts again (the garage's music over the level's).
/// With music off the stack is kept but nothing of it sounds, and switching music on starts its top again.
/// </summary>
public sealed class AudioMixer
{
    private readonly World _world;
    private readonly List<MusicRequest> _music = new();
    private readonly List<AudioSource> _effects = new();

    private struct MusicRequest
    {
        public AudioSource Source;
        public AudioClip Clip;
        public float Volume;
        public bool Loop;
    }

    private AudioMixer(World world) => _world = world;

    /// <summary>The mixer of <paramref name="world"/>, made on first use.</summary>
    public static AudioMixer Of(World world) => world.GetOrAddService(static w => new AudioMixer(w));

    private IAudioPlayer? Player => _world.GetService<IAudioPlayer>();

    /// <summary>The music source that sounds (or would, with music on): the newest that asked to play and has not stopped.</summary>
    public AudioSource? CurrentMusic
    {
        get
        {
            PruneMusic();
            return _music.Count > 0 ? _music[^1].Source : null;
        }
    }

    public void Play(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        if (clip.music) PlayMusic(source, clip, volume, loop);
        else PlayEffect(source, clip, volume, loop);
    }

    public void Stop(AudioSource source)
    {
        int i = IndexOfMusic(source);
        if (i < 0)
        {
            _effects.Remove(source);
            Player?.Stop(source);
            return;
        }
        bool wasTop = i == _music.Count - 1;
        _music.RemoveAt(i);
        if (!wasTop) return;
        Player?.Stop(source);
        PruneMusic();
        if (_music.Count > 0 && FeedbackSettings.MusicOnIn(_world)) Sound(_music[^1]);
    }

    public bool IsPlaying(AudioSource source) => Player?.IsPlaying(source) ?? false;

    public void SetVolume(AudioSource source, float volume)
    {
        int i = IndexOfMusic(source);
        if (i >= 0)
        {
            var r = _music[i];
            r.Volume = volume;
            _music[i] = r;
        }
        Player?.SetVolume(source, volume);
    }

    /// <summary>After a switch changed: silences what it turned off, starts the music it turned on.</summary>
    public void ApplySettings()
    {
        var player = Player;
        if (!FeedbackSettings.SoundOnIn(_world))
        {
            foreach (var s in _effects) player?.Stop(s);
            _effects.Clear();
        }
        PruneMusic();
        if (_music.Count == 0 || player is null) return;
        var top = _music[^1];
        bool playing = player.IsPlaying(top.Source);
        if (!FeedbackSettings.MusicOnIn(_world)) player.Stop(top.Source);
        else if (!playing) Sound(top);
    }

    private void PlayEffect(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        if (!FeedbackSettings.SoundOnIn(_world)) return;
        var player = Player;
        if (player is null) return;
        // Forget sources that are gone or done, so the list stays as short as what sounds.
        for (int i = _effects.Count - 1; i >= 0; i--)
            if (!_effects[i] || !player.IsPlaying(_effects[i])) _effects.RemoveAt(i);
        player.Play(source, clip, volume, loop);
        if (!_effects.Contains(source)) _effects.Add(source);
    }

    private void PlayMusic(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        PruneMusic();
        int i = IndexOfMusic(source);
        if (i >= 0) _music.RemoveAt(i);
        var player = Player;
        // The track it replaces on top waits, silent, until this one stops.
        if (_music.Count > 0) player?.Stop(_music[^1].Source);
        var request = new MusicRequest { Source = source, Clip = clip, Volume = volume, Loop = loop };
        _music.Add(request);
        if (FeedbackSettings.MusicOnIn(_world)) Sound(request);
    }

    private void Sound(in MusicRequest r) => Player?.Play(r.Source, r.Clip, r.Volume, r.Loop);

    private int IndexOfMusic(AudioSource source)
    {
        for (int i = 0; i < _music.Count; i++)
            if (ReferenceEquals(_music[i].Source, source)) return i;
        return -1;
    }

    // A destroyed source has stopped through its OnDisable; this only guards against one that never got there.
    private void PruneMusic()
    {
        for (int i = _music.Count - 1; i >= 0; i--)
            if (!_music[i].Source) _music.RemoveAt(i);
    }
}
