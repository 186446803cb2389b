using System.Numerics;
using System.Text;
using Raylib_cs;
using Railhaul.Engine.Diagnostics;

namespace Railhaul.Desktop.Rendering;

/// <summary>
/// The game's TTF fonts (content/fonts), rasterised once at a large size and scaled down when drawn, and text
/// drawing without per-frame garbage: strings are encoded into a reused buffer before they go to raylib.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    public const int AtlasSize = 96;
    private byte[] _utf8 = new byte[256];
    private readonly bool _owned;

    public FontSet(string contentRoot) : this(contentRoot, null) { }

    /// <param name="prepared">The atlas rasterised ahead on a worker (<see cref="RasteriseAhead"/>); null rasterises it here.</param>
    public FontSet(string contentRoot, Task<FontAtlas?>? prepared)
    {
        var path = FontPath(contentRoot);
        var atlas = prepared is not null ? prepared.GetAwaiter().GetResult() : Rasterise(path);
        if (atlas is null)
        {
            Log.Warning($"Font {path} could not be loaded; using raylib's built-in font");
            Font = Raylib.GetFontDefault();
        }
        else
        {
            _owned = true;
            Font = atlas.Upload();
            Raylib.SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
        }
    }

    /// <summary>Starts rasterising the game's font on a worker, for the window's renderer to upload once it is set up.</summary>
    public static Task<FontAtlas?> RasteriseAhead(string contentRoot) => Task.Run(() => Rasterise(FontPath(contentRoot)));

    private static string FontPath(string contentRoot) => Path.Combine(contentRoot, "fonts", "DejaVuSans.ttf");

    private static FontAtlas? Rasterise(string path)
    {
        // Latin-1 plus the few symbols the interface uses.
        var chars = new List<int>();
        for (int c = 32; c < 256; c++) chars.Add(c);
        chars.AddRange(new[] { 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x00D7 });
        return FontAtlas.Rasterise(path, AtlasSize, chars.ToArray());
    }

    public Font Font;

    public uint TextureId => Font.Texture.Id;

    /// <summary>
    /// A texel of the font's texture that is opaque white (the corner raylib leaves white in a generated atlas), for
    /// drawing shapes from the same texture as the text; null for the built-in font.
    /// </summary>
    public Rectangle? WhiteRect => _owned ? new Rectangle(Font.Texture.Width - 2, Font.Texture.Height - 2, 1, 1) : null;

    private sbyte* Encode(ReadOnlySpan<char> text, byte* into, int capacity)
    {
        int n = Encoding.UTF8.GetBytes(text, new Span<byte>(into, capacity - 1));
        into[n] = 0;
        return (sbyte*)into;
    }

    private void EnsureBuffer(ReadOnlySpan<char> text)
    {
        int need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < need) _utf8 = new byte[Math.Max(need, _utf8.Length * 2)];
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty) return new Vector2(0, size);
        EnsureBuffer(text);
        fixed (byte* p = _utf8) return Raylib.MeasureTextEx(Font, Encode(text, p, _utf8.Length), size, Spacing(size));
    }

    /// <summary>Draws one line with its top-left at <paramref name="topLeft"/> (raylib pixels, y down).</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        if (text.IsEmpty) return;
        EnsureBuffer(text);
        fixed (byte* p = _utf8) Raylib.DrawTextEx(Font, Encode(text, p, _utf8.Length), topLeft, size, Spacing(size), color);
    }

    private static float Spacing(float size) => size * 0.02f;

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
