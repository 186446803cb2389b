using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Audio;

/// <summary>
/// A sound file under content (WAV or OGG). In data it is an asset naming its file:
/// <c>{ "type": "AudioClip", "fields": { "file": "sounds/click.wav" } }</c>. A clip with <see cref="music"/> set is
/// a music track: it streams from its file instead of being held in memory, the player's music switch governs it
/// instead of the sound switch, and one music plays at a time (see <see cref="AudioMixer"/>).
/// </summary>
public sealed class AudioClip : DataAsset
{
    /// <summary>Content-relative path of the sound file.</summary>
    public string file = "";

    /// <summary>A music track rather than an effect.</summary>
    public bool music;

    public AudioClip() { }

    public AudioClip(string path, bool isMusic = false)
    {
        file = path ?? throw new ArgumentNullException(nameof(path));
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
        music = isMusic;
    }

    public string Path => file;

    public bool IsMusic => music;
}
