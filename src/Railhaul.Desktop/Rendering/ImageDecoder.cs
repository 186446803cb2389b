using Raylib_cs;

namespace Railhaul.Desktop.Rendering;

/// <summary>
/// Image files (content-relative paths) decoded with their mipmaps on worker threads, so that the thread with the GL
/// context only uploads them: decoding a picture and filtering its smaller sizes is most of a texture's load, and
/// under software GL the GPU's own mipmap pass costs more still. A path asked for before it was prefetched is decoded
/// on the caller's thread.
/// </summary>
internal sealed class ImageDecoder : IDisposable
{
    private readonly string _contentRoot;
    private readonly Dictionary<string, Task<Image?>> _pending = new();
    private readonly HashSet<string> _taken = new();
    private bool _disposed;

    public ImageDecoder(string contentRoot) => _contentRoot = contentRoot;

    /// <summary>Starts decoding <paramref name="path"/> on a worker, unless it is under way or was taken already.</summary>
    public void Prefetch(string path)
    {
        lock (_pending)
        {
            if (_disposed || _taken.Contains(path) || _pending.ContainsKey(path)) return;
            var full = Path.Combine(_contentRoot, path);
            _pending[path] = Task.Run(() => Decode(full));
        }
    }

    /// <summary>
    /// The decoded image of <paramref name="path"/>, which the caller then owns (<see cref="Raylib.UnloadImage"/>):
    /// its prefetch waited for, or decoded now. Null when the file is missing or is no image.
    /// </summary>
    public Image? Take(string path)
    {
        Task<Image?>? pending;
        lock (_pending)
        {
            _taken.Add(path);
            if (_pending.Remove(path, out pending)) { }
        }
        return pending is not null ? pending.GetAwaiter().GetResult() : Decode(Path.Combine(_contentRoot, path));
    }

    /// <summary>The file's image with its full chain of mipmaps, or null when it cannot be read as one.</summary>
    public static Image? Decode(string fullPath)
    {
        if (!File.Exists(fullPath)) return null;
        var image = Raylib.LoadImage(fullPath);
        if (!Raylib.IsImageValid(image)) return null;
        BoxMipmaps.Generate(ref image);
        return image;
    }

    /// <summary>Waits for the decodes still under way and frees every image nobody took.</summary>
    public void Dispose()
    {
        Task<Image?>[] left;
        lock (_pending)
        {
            _disposed = true;
            left = [.. _pending.Values];
            _pending.Clear();
        }
        foreach (var task in left)
            if (task.GetAwaiter().GetResult() is Image image) Raylib.UnloadImage(image);
    }
}
