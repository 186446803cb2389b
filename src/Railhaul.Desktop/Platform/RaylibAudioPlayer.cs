using Raylib_cs;
using Railhaul.Engine.Audio;
using Railhaul.Engine.Diagnostics;

namespace Railhaul.Desktop.Platform;

/// <summary>
/// Plays audio sources' clips through raylib. Only registered when a sound device opened; each clip file is
/// loaded once, and each source gets its own alias of it so that sources can play the same clip at once.
/// Looping sounds are restarted when they finish (checked once a frame).
/// </summary>
internal sealed class RaylibAudioPlayer : IAudioPlayer, IDisposable
{
    private readonly string _contentRoot;
    private readonly Dictionary<string, Sound> _clips = new();
    private readonly Dictionary<AudioSource, (Sound Alias, bool Loop)> _playing = new();
    private readonly List<AudioSource> _finished = new();

    public RaylibAudioPlayer(string contentRoot) => _contentRoot = contentRoot;

    public void Play(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        if (!_clips.TryGetValue(clip.Path, out var sound))
        {
            var path = Path.Combine(_contentRoot, clip.Path);
            sound = File.Exists(path) ? Raylib.LoadSound(path) : default;
            if (!Raylib.IsSoundValid(sound)) Log.Warning($"Sound '{clip.Path}' could not be loaded from {path}");
            _clips[clip.Path] = sound;
        }
        if (!Raylib.IsSoundValid(sound)) return;
        Stop(source);
        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
        _playing[source] = (alias, loop);
    }

    public void Stop(AudioSource source)
    {
        if (_playing.Remove(source, out var p))
        {
            Raylib.StopSound(p.Alias);
            Raylib.UnloadSoundAlias(p.Alias);
        }
    }

    public bool IsPlaying(AudioSource source) => _playing.TryGetValue(source, out var p) && (p.Loop || Raylib.IsSoundPlaying(p.Alias));

    public void SetVolume(AudioSource source, float volume)
    {
        if (_playing.TryGetValue(source, out var p)) Raylib.SetSoundVolume(p.Alias, volume);
    }

    /// <summary>Once a frame: restart loops, forget finished one-shots and sources that are gone.</summary>
    public void Update()
    {
        _finished.Clear();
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
        foreach (var s in _clips.Values)
            if (Raylib.IsSoundValid(s)) Raylib.UnloadSound(s);
        _clips.Clear();
    }
}
