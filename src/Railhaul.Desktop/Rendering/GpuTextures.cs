using Raylib_cs;
using Railhaul.Engine.Diagnostics;

namespace Railhaul.Desktop.Rendering;

/// <summary>Textures by content-relative path, loaded once with mipmaps and trilinear filtering; a missing file is reported once and drawn white.</summary>
internal sealed class GpuTextures : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new();
    private readonly string _contentRoot;

    public GpuTextures(string contentRoot) => _contentRoot = contentRoot;

    public Texture2D? Get(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (_textures.TryGetValue(path, out var t)) return t;
        var full = Path.Combine(_contentRoot, path);
        Texture2D? loaded = null;
        if (File.Exists(full))
        {
            var tex = Raylib.LoadTexture(full);
            if (Raylib.IsTextureValid(tex))
            {
                Raylib.GenTextureMipmaps(ref tex);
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
