namespace Railhaul.Desktop.Rendering;

/// <summary>
/// Breaks a text into the lines it is drawn on: at each '\n', then at spaces so that a line fits the width.
/// Markup tags take no room, and a size a tag sets counts for the words after it, on later lines too.
/// The lines go into a span the caller provides (the renderer's is on the stack), so nothing is allocated.
/// </summary>
internal static class TextLayout
{
    /// <summary>
    /// Writes the lines of <paramref name="text"/> into <paramref name="lines"/> and returns how many there are; text
    /// beyond the span's length is dropped. An empty text has no line, an empty paragraph an empty one. A width of 0
    /// or less wraps nothing. A word wider than the line gets a line of its own (and overflows it) rather than being cut.
    /// The space a line is broken at belongs to no line.
    /// </summary>
    internal static int Wrap(ReadOnlySpan<char> text, bool rich, TextStyle style, float width, ITextMeasure measure, Span<Range> lines)
    {
        if (text.IsEmpty) return 0;
        int count = 0;
        var state = new MarkupState(style);
        int start = 0;
        while (count < lines.Length)
        {
            int nl = text[start..].IndexOf('\n');
            int end = nl < 0 ? text.Length : start + nl;
            WrapParagraph(text, start, end, rich, style, width, measure, ref state, lines, ref count);
            if (nl < 0) break;
            start = end + 1;
        }
        return count;
    }

    private static void WrapParagraph(ReadOnlySpan<char> text, int start, int end, bool rich, TextStyle style, float width,
        ITextMeasure measure, ref MarkupState state, Span<Range> lines, ref int count)
    {
        if (start == end) { lines[count++] = new Range(start, end); return; }
        while (start < end && count < lines.Length)
        {
            var atStart = state;
            var rest = atStart;
            if (width <= 0f || TextMarkup.Width(text, start, end, rich, style, ref rest, measure) <= width)
            {
                lines[count++] = new Range(start, end);
                state = rest;
                return;
            }
            int cut = BreakBefore(text, start, end, rich, style, width, measure, atStart);
            lines[count++] = new Range(start, cut);
            // Carry the tags of the line (and of the space it breaks at) into the next one.
            TextMarkup.Width(text, start, cut, rich, style, ref state, measure);
            start = cut < end ? cut + 1 : end;
        }
    }

    /// <summary>The space to break the line at: the last one the line still fits before, else the first one, else the paragraph's end.</summary>
    private static int BreakBefore(ReadOnlySpan<char> text, int start, int end, bool rich, TextStyle style, float width,
        ITextMeasure measure, MarkupState atStart)
    {
        int best = -1;
        int first = -1;
        var scratch = atStart;
        for (int k = start; k < end; k++)
        {
            if (rich)
            {
                // A space inside a tag is no place to break.
                int tag = TextMarkup.TagAt(text, k, end, style, ref scratch);
                if (tag > 0) { k += tag - 1; continue; }
            }
            if (k == start || text[k] != ' ') continue;
            if (first < 0) first = k;
            var s = atStart;
            if (TextMarkup.Width(text, start, k, rich, style, ref s, measure) > width) break;
            best = k;
        }
        if (best > start) return best;
        return first > start ? first : end;
    }
}
