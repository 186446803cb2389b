using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Audio;

/// <summary>
/// A sound file under content (WAV or OGG). In data it is an asset naming its file:
/// <c>{ "type": "AudioClip", "fields": { "file": "sounds/click.wav" } }</c>.
/// </summary>
public sealed class AudioClip : DataAsset
{
    /// <summary>Content-relative path of the sound file.</summary>
    public string file = "";

    public AudioClip() { }

    public AudioClip(string path)
    {
        file = path ?? throw new ArgumentNullException(nameof(path));
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
    }

    public string Path => file;
}
