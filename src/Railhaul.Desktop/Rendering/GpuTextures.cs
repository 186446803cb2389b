using Raylib_cs;
using Railhaul.Engine.Diagnostics;

namespace Railhaul.Desktop.Rendering;

/// <summary>Textures by content-relative path, loaded once with mipmaps and trilinear filtering; a missing file is reported once and drawn white.</summary>
internal sealed class GpuTextures : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new();
    private readonly string _contentRoot;
    private readonly ImageDecoder? _decoder;

    /// <param name="decoder">Images decoded ahead on workers; without it each is decoded as it is first asked for.</param>
    public GpuTextures(string contentRoot, ImageDecoder? decoder = null)
    {
        _contentRoot = contentRoot;
        _decoder = decoder;
    }

    public Texture2D? Get(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (_textures.TryGetValue(path, out var t)) return t;
        var full = Path.Combine(_contentRoot, path);
        Texture2D? loaded = null;
        // Mipmaps come with the decoded image: the GPU's own mipmap pass is slow under software GL.
        if ((_decoder is not null ? _decoder.Take(path) : ImageDecoder.Decode(full)) is Image image)
        {
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            if (Raylib.IsTextureValid(tex))
            {
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
                loaded = tex;
            }
        }
        if (loaded is null) Log.Warning($"Texture '{path}' could not be loaded from {full}; drawn without it");
        _textures[path] = loaded;
        return loaded;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t is Texture2D tex) Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}
