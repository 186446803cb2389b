using System.Numerics;
using Raylib_cs;

namespace Railhaul.Desktop.Rendering;

/// <summary>
/// A band at the foot (or the top) of the window: while progress cannot be saved, with the reason the preference
/// store gives; for a moment after a screenshot, with where it went; while edited content does not load, with why. The text is wrapped to the window's width. It is wrapped again only when the text or the window changes, so drawing it
/// allocates nothing.
/// </summary>
internal sealed class SaveNotice
{
    private const float Margin = 10f;
    public static readonly Color Background = new(110, 20, 20, 225);
    public static readonly Color Confirmation = new(20, 70, 40, 225);

    private readonly Color _background;
    private readonly bool _atTop;

    private readonly List<(int Start, int Length)> _lines = new();
    private string? _text;
    private int _width;
    private float _size;

    public SaveNotice(Color background, bool atTop = false)
    {
        _background = background;
        _atTop = atTop;
    }

    public void Draw(FontSet fonts, string text)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float size = MathF.Max(13f, h / 64f);
        if (!ReferenceEquals(text, _text) || w != _width || size != _size) Wrap(fonts, text, w, size);
        float lineHeight = size * 1.25f;
        float band = _lines.Count * lineHeight + Margin;
        float top = _atTop ? 0f : h - band;
        Raylib.DrawRectangle(0, (int)top, w, (int)MathF.Ceiling(band), _background);
        for (int i = 0; i < _lines.Count; i++)
            fonts.Draw(text.AsSpan(_lines[i].Start, _lines[i].Length), new Vector2(Margin, top + Margin / 2 + i * lineHeight), size, Color.RayWhite);
    }

    /// <summary>Breaks <paramref name="text"/> at spaces into lines that fit; a word wider than the window keeps a line of its own.</summary>
    private void Wrap(FontSet fonts, string text, int width, float size)
    {
        _text = text;
        _width = width;
        _size = size;
        _lines.Clear();
        float room = width - 2 * Margin;
        int start = 0, lastSpace = -1;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != ' ') continue;
            if (lastSpace > start && fonts.Measure(text.AsSpan(start, i - start), size).X > room)
            {
                _lines.Add((start, lastSpace - start));
                start = lastSpace + 1;
            }
            lastSpace = i;
        }
        if (start < text.Length) _lines.Add((start, text.Length - start));
    }
}
