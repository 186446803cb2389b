using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Audio;

/// <summary>A sound file under content (WAV or OGG), named by its content-relative path.</summary>
public sealed class AudioClip : EngineObject
{
    public AudioClip(string path)
    {
        Path = path ?? throw new ArgumentNullException(nameof(path));
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
    }

    public string Path { get; }
}
