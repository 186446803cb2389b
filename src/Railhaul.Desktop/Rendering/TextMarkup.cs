using EColor = Railhaul.Engine.Rendering.Color;

namespace Railhaul.Desktop.Rendering;

/// <summary>
/// The text markup the UI understands: &lt;color=#RRGGBB[AA]&gt;, &lt;size=N&gt; or &lt;size=N%&gt;, their closing tags,
/// and &lt;b&gt;/&lt;i&gt; (read and not shown). Anything else between angle brackets is shown as it stands.
/// All of it works on spans, so laying out and drawing a text every frame allocates nothing.
/// </summary>
internal static class TextMarkup
{
    /// <summary>
    /// Applies one markup tag (the text between '&lt;' and '&gt;') to the running colour and size; false when it is not
    /// a tag this renderer knows, and the text is then shown as it stands. Sizes are reference pixels × <paramref name="scale"/>.
    /// </summary>
    internal static bool ApplyTag(ReadOnlySpan<char> tag, EColor baseColor, float baseSize, float scale, ref EColor color, ref float size)
    {
        if (tag.SequenceEqual("b") || tag.SequenceEqual("/b") || tag.SequenceEqual("i") || tag.SequenceEqual("/i")) return true;
        if (tag.SequenceEqual("/color")) { color = baseColor; return true; }
        if (tag.SequenceEqual("/size")) { size = baseSize; return true; }
        if (tag.StartsWith("color="))
        {
            var v = tag[6..].Trim('"');
            if (v.Length is 7 or 9 && v[0] == '#' && uint.TryParse(v[1..], System.Globalization.NumberStyles.HexNumber, null, out uint hex))
            {
                if (v.Length == 7) hex = (hex << 8) | 0xFF;
                color = new EColor(((hex >> 24) & 0xFF) / 255f, ((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, ((hex & 0xFF) / 255f) * baseColor.a);
                return true;
            }
            return false;
        }
        if (tag.StartsWith("size="))
        {
            var v = tag[5..].Trim('"');
            bool percent = v.EndsWith("%");
            if (percent) v = v[..^1];
            if (float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float n) && n > 0)
            {
                size = percent ? baseSize * n / 100f : n * scale;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The length of the known tag that starts at <paramref name="at"/> (its brackets included) and the state after it;
    /// 0, and the state untouched, when no known tag starts there. A tag never reaches past <paramref name="end"/>.
    /// </summary>
    internal static int TagAt(ReadOnlySpan<char> text, int at, int end, TextStyle style, ref MarkupState state)
    {
        if (at >= end || text[at] != '<') return 0;
        int close = text[at..end].IndexOf('>');
        if (close <= 0) return 0;
        var color = state.Color;
        float size = state.Size;
        if (!ApplyTag(text.Slice(at + 1, close - 1), style.Color, style.Size, style.Scale, ref color, ref size)) return 0;
        state.Color = color;
        state.Size = size;
        return close + 1;
    }

    /// <summary>Width of <c>text[from..to]</c> as drawn: tags take no room, each run at the size in force; <paramref name="state"/> ends as the range leaves it.</summary>
    internal static float Width(ReadOnlySpan<char> text, int from, int to, bool rich, TextStyle style, ref MarkupState state, ITextMeasure measure)
    {
        float width = 0f;
        var runs = new MarkupRuns(text, from, to, rich, style, state);
        while (runs.MoveNext()) width += measure.Width(runs.Current, runs.State.Size);
        state = runs.State;
        return width;
    }
}
