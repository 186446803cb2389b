using Raylib_cs;

namespace Railhaul.Desktop.Rendering;

/// <summary>
/// A TTF font's glyphs rasterised at one size and packed into one image with its mipmaps: the CPU side of loading a
/// font, which may run on any thread (rasterising a few hundred large glyphs is most of a font's load). The thread
/// with the GL context turns it into a raylib font with <see cref="Upload"/>.
/// </summary>
internal sealed unsafe class FontAtlas
{
    // raylib's own padding around each glyph in a TTF atlas, which its font drawing expects.
    private const int GlyphPadding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private readonly int _count, _size;
    private Image _image;

    private FontAtlas(GlyphInfo* glyphs, Rectangle* recs, int count, int size, Image image)
    {
        _glyphs = glyphs;
        _recs = recs;
        _count = count;
        _size = size;
        _image = image;
    }

    /// <summary>The glyphs of <paramref name="codepoints"/> from the font file at <paramref name="path"/>; null when the file is missing or is no font.</summary>
    public static FontAtlas? Rasterise(string path, int size, int[] codepoints)
    {
        if (!File.Exists(path)) return null;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        if (!Raylib.IsImageValid(image))
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (recs != null) Raylib.MemFree(recs);
            return null;
        }
        BoxMipmaps.Generate(ref image);
        return new FontAtlas(glyphs, recs, codepoints.Length, size, image);
    }

    /// <summary>Uploads the atlas (on the GL thread) and gives its glyphs to the font, which <see cref="Raylib.UnloadFont"/> frees.</summary>
    public Font Upload()
    {
        if (_glyphs == null) throw new InvalidOperationException("The atlas was uploaded already");
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = GlyphPadding,
            Glyphs = _glyphs,
            Recs = _recs,
            Texture = Raylib.LoadTextureFromImage(_image),
        };
        Raylib.UnloadImage(_image);
        _image = default;
        _glyphs = null;
        _recs = null;
        return font;
    }
}
