/*
 * Checks how text is wrapped into lines and measured, with and without markup tags. A fake measure
 * makes each character half its size wide, so expected widths can be worked out by hand.
 * TextLayout.Wrap fills a caller's span with ranges into the source text and returns their count.
 * Tags stay inside those ranges, so whoever measures or draws line by line must carry a
 * MarkupState from one line to the next, as the colour test does.
 */
using Railhaul.Desktop.Rendering;
using EColor = Railhaul.Engine.Rendering.Color;

namespace Railhaul.Desktop.Tests;

public sealed class TextLayoutTests
{
    /// <summary>Every character is half the size wide: at size 10 a character takes 5 pixels.</summary>
    private sealed class HalfPitch : ITextMeasure
    {
        public float Width(ReadOnlySpan<char> text, float size) => text.Length * size * 0.5f;
    }

    private static readonly ITextMeasure Measure = new HalfPitch();
    private static readonly TextStyle Style = new(EColor.White, 10f, 1f);
    private static readonly EColor Red = new(1f, 0f, 0f, 1f);

    private static string[] Lines(string text, bool rich, float width)
    {
        // Room for 32 lines, more than any case needs; Wrap drops what does not fit.
        Span<Range> lines = stackalloc Range[32];
        int n = TextLayout.Wrap(text, rich, Style, width, Measure, lines);
        var result = new string[n];
        for (int i = 0; i < n; i++) result[i] = text[lines[i]];
        return result;
    }

    /// <summary>
    /// At size 10 a width of 35 holds seven characters, so "one two" fits exactly, and the space at
    /// a break belongs to neither line. At 200% a character takes 10: "aa bb" is 50 wide and breaks
    /// at 40. Once the size is closed, "aa" at 20 and " bb" at 15 make 35 and stay together, while
    /// " cc" would bring it to 50.
    /// </summary>
    public static TheoryData<string, string, bool, float, string[]> Cases => new()
    {
        { "empty text has no line", "", false, 100f, [] },
        { "fits on one line", "one two", false, 35f, ["one two"] },
        { "breaks at the last space that fits", "one two three", false, 35f, ["one two", "three"] },
        { "no width wraps nothing", "one two three", false, 0f, ["one two three"] },
        { "a word longer than the line gets a line of its own", "a verylongword b", false, 20f, ["a", "verylongword", "b"] },
        { "a long first word", "verylongword b c", false, 20f, ["verylongword", "b c"] },
        { "a word with no space after it overflows", "verylongword", false, 20f, ["verylongword"] },
        { "explicit breaks, an empty paragraph kept", "a\n\nb", false, 100f, ["a", "", "b"] },
        { "a break inside a wrapped paragraph", "one two\nthree four", false, 20f, ["one", "two", "three", "four"] },
        { "plain text measures its brackets", "<b>one</b> two", false, 50f, ["<b>one</b>", "two"] },
        { "tags take no room", "<color=#FF0000>one</color> two", true, 35f, ["<color=#FF0000>one</color> two"] },
        { "a larger size breaks sooner", "<size=200%>aa bb</size> cc", true, 50f, ["<size=200%>aa bb</size>", "cc"] },
        { "the size runs on over the break", "<size=200%>aa bb cc dd", true, 40f, ["<size=200%>aa", "bb", "cc", "dd"] },
        { "a closed size does not", "<size=200%>aa</size> bb cc dd", true, 40f, ["<size=200%>aa</size> bb", "cc dd"] },
        { "the size runs on over a line end", "<size=200%>aa\nbb cc", true, 40f, ["<size=200%>aa", "bb", "cc"] },
        { "an unknown tag is text and takes room", "<x>one two", true, 30f, ["<x>one", "two"] },
        { "a space inside a tag is no place to break", "<size= 10>aaaa bb", true, 15f, ["<size= 10>aaaa", "bb"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Wraps_into_lines(string name, string text, bool rich, float width, string[] expected)
    {
        // The name only labels the case in the test results; the discard marks it as used.
        _ = name;
        Assert.Equal(expected, Lines(text, rich, width));
    }

    [Fact]
    public void Lines_beyond_the_span_are_dropped()
    {
        Span<Range> lines = stackalloc Range[2];
        // One character fills the width of 5, so the text would need four lines; the count
        // returned is what was stored, 2.
        Assert.Equal(2, TextLayout.Wrap("a b c d", false, Style, 5f, Measure, lines));
        Assert.Equal(("a", "b"), ("a b c d"[lines[0]], "a b c d"[lines[1]]));
    }

    [Fact]
    public void A_colour_opened_on_one_line_colours_the_next()
    {
        const string text = "<color=#FF0000>one two</color> three";
        Span<Range> lines = stackalloc Range[4];
        // "one two" would take 35 of the 20 allowed, and "three" at 25 overflows on a line of its
        // own, which makes three lines.
        Assert.Equal(3, TextLayout.Wrap(text, true, Style, 20f, Measure, lines));

        // The renderer carries the state of one line into the next, as the layout did.
        var state = new MarkupState(Style);
        var (from, length) = lines[0].GetOffsetAndLength(text.Length);
        // Three characters of 5 make 15, the tag adding nothing. The state goes in by reference
        // and comes back red, ready for the second line.
        Assert.Equal(15f, TextMarkup.Width(text, from, from + length, true, Style, ref state, Measure));
        Assert.Equal(Red, state.Color);

        (from, length) = lines[1].GetOffsetAndLength(text.Length);
        Assert.Equal("two</color>", text.Substring(from, length));
        // The runs start from the red state left by the first line, since the second has no
        // opening tag of its own.
        var runs = new MarkupRuns(text, from, from + length, true, Style, state);
        Assert.True(runs.MoveNext());
        Assert.Equal(("two", Red), (runs.Current.ToString(), runs.State.Color));
        Assert.False(runs.MoveNext());
        Assert.Equal(EColor.White, runs.State.Color); // the closing tag at the line's end is applied for the next line
    }

    /// <summary>
    /// Worked widths: "ab" at 200% is 20 and "cd" is 10, giving 30; the unclosed tag counts as
    /// text, so its 15 characters give 75.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF0000>ab", 10f, true)]                 // a tag at the start
    [InlineData("ab<b><i>", 10f, false)]                          // tags at the end are applied, and take no room
    [InlineData("<size=200%>ab</size>cd", 30f, false)]
    [InlineData("a<>b", 20f, false)]                              // an empty tag is text
    [InlineData("a<color=#FF0000", 75f, false)]                    // an unclosed tag is text
    public void Runs_are_measured_at_their_size_and_tags_left_out(string text, float width, bool endsRed)
    {
        var state = new MarkupState(Style);
        Assert.Equal(width, TextMarkup.Width(text, 0, text.Length, true, Style, ref state, Measure), 3);
        Assert.Equal(endsRed ? Red : EColor.White, state.Color);
        // Holds in each case, as the only tag that changes the size is closed again before the
        // end.
        Assert.Equal(10f, state.Size);
    }
}
