using Raylib_cs;
using Railhaul.Engine.Audio;
using Railhaul.Engine.Diagnostics;

namespace Railhaul.Desktop.Platform;

/// <summary>
/// Plays audio sources' clips through raylib. Only registered when a sound device opened. Effects: each clip file is
/// loaded once, and each source gets its own alias of it so that sources can play the same clip at once; looping
/// effects are restarted when they finish. Music clips stream from their file (one stream per file, loaded on first
/// use), raylib looping them itself; streams are fed once a frame by <see cref="Update"/>.
/// </summary>
internal sealed class RaylibAudioPlayer : IAudioPlayer, IDisposable
{
    private readonly string _contentRoot;
    private readonly Dictionary<string, Sound> _clips = new();
    private readonly Dictionary<string, Music> _streams = new();
    private readonly Dictionary<AudioSource, (Sound Alias, bool Loop)> _playing = new();
    private readonly Dictionary<AudioSource, (Music Stream, string Path)> _music = new();
    private readonly List<AudioSource> _finished = new();

    private int _effectsPlayed, _musicStarted;

    public RaylibAudioPlayer(string contentRoot) => _contentRoot = contentRoot;

    /// <summary>What went to the device, for the window's <c>--frames</c> report.</summary>
    public string Summary => $"audio: {_effectsPlayed} effects and {_musicStarted} music starts sent to the sound device, {_clips.Count} effect files and {_streams.Count} music files opened";

    public void Play(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        Stop(source);
        if (clip.music)
        {
            PlayMusic(source, clip, volume, loop);
            return;
        }
        if (!_clips.TryGetValue(clip.Path, out var sound))
        {
            var path = Path.Combine(_contentRoot, clip.Path);
            sound = File.Exists(path) ? Raylib.LoadSound(path) : default;
            if (!Raylib.IsSoundValid(sound)) Log.Warning($"Sound '{clip.Path}' could not be loaded from {path}");
            _clips[clip.Path] = sound;
        }
        if (!Raylib.IsSoundValid(sound)) return;
        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
        _playing[source] = (alias, loop);
        _effectsPlayed++;
    }

    private void PlayMusic(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        if (!_streams.TryGetValue(clip.Path, out var music))
        {
            var path = Path.Combine(_contentRoot, clip.Path);
            music = File.Exists(path) ? Raylib.LoadMusicStream(path) : default;
            if (!Raylib.IsMusicValid(music)) Log.Warning($"Music '{clip.Path}' could not be streamed from {path}");
            _streams[clip.Path] = music;
        }
        if (!Raylib.IsMusicValid(music)) return;
        // Another source streaming the same file takes it over: a file has one stream.
        foreach (var (other, m) in _music)
            if (m.Path == clip.Path) { _music.Remove(other); break; }
        music.Looping = loop;
        _streams[clip.Path] = music;
        Raylib.SetMusicVolume(music, volume);
        Raylib.PlayMusicStream(music);
        _music[source] = (music, clip.Path);
        _musicStarted++;
    }

    public void Stop(AudioSource source)
    {
        if (_playing.Remove(source, out var p))
        {
            Raylib.StopSound(p.Alias);
            Raylib.UnloadSoundAlias(p.Alias);
        }
        if (_music.Remove(source, out var m)) Raylib.StopMusicStream(m.Stream);
    }

    public bool IsPlaying(AudioSource source) =>
        (_playing.TryGetValue(source, out var p) && (p.Loop || Raylib.IsSoundPlaying(p.Alias)))
        || (_music.TryGetValue(source, out var m) && Raylib.IsMusicStreamPlaying(m.Stream));

    public void SetVolume(AudioSource source, float volume)
    {
        if (_playing.TryGetValue(source, out var p)) Raylib.SetSoundVolume(p.Alias, volume);
        if (_music.TryGetValue(source, out var m)) Raylib.SetMusicVolume(m.Stream, volume);
    }

    /// <summary>Once a frame: feed the music streams, restart looping effects, forget finished ones and sources that are gone.</summary>
    public void Update()
    {
        _finished.Clear();
        foreach (var (src, m) in _music)
        {
            if (!src) { _finished.Add(src); continue; }
            Raylib.UpdateMusicStream(m.Stream);
        }
        foreach (var (src, p) in _playing)
        {
            if (!src) { _finished.Add(src); continue; }
            if (Raylib.IsSoundPlaying(p.Alias)) continue;
            if (p.Loop) Raylib.PlaySound(p.Alias);
            else _finished.Add(src);
        }
        foreach (var s in _finished) Stop(s);
    }

    public void Dispose()
    {
        foreach (var p in _playing.Values) Raylib.UnloadSoundAlias(p.Alias);
        _playing.Clear();
        _music.Clear();
        foreach (var s in _clips.Values)
            if (Raylib.IsSoundValid(s)) Raylib.UnloadSound(s);
        _clips.Clear();
        foreach (var m in _streams.Values)
            if (Raylib.IsMusicValid(m)) Raylib.UnloadMusicStream(m);
        _streams.Clear();
    }
}
