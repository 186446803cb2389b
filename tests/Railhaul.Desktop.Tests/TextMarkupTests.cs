/*
 * Checks TextMarkup.ApplyTag, which takes a tag without its angle brackets, changes the colour and
 * size passed by reference, and returns whether it knew the tag.
 */
using Railhaul.Desktop.Rendering;
using EColor = Railhaul.Engine.Rendering.Color;

namespace Railhaul.Desktop.Tests;

public sealed class TextMarkupTests
{
    /// <summary>
    /// Half opaque, so a colour that keeps this alpha can be told from one that brings its own.
    /// </summary>
    private static readonly EColor Base = new(1, 1, 1, 0.5f);

    /// <summary>
    /// A plain size is scaled, 40 × 0.5 = 20, but a percentage is of the text's own size, 36 × 50%
    /// = 18. An unknown tag must leave both values untouched.
    /// </summary>
    [Theory]
    [InlineData("color=#FF0000", true, 1f, 0f, 0f, 0.5f, 36f)]     // colour keeps the text's alpha
    [InlineData("color=\"#00FF0000\"", true, 0f, 1f, 0f, 0f, 36f)]        // quoted, with its own alpha
    [InlineData("size=40", true, 1f, 1f, 1f, 0.5f, 20f)]           // reference pixels at half scale
    [InlineData("size=50%", true, 1f, 1f, 1f, 0.5f, 18f)]
    [InlineData("b", true, 1f, 1f, 1f, 0.5f, 36f)]
    [InlineData("color=red", false, 1f, 1f, 1f, 0.5f, 36f)]        // unknown forms are shown as text
    [InlineData("size=-3", false, 1f, 1f, 1f, 0.5f, 36f)]
    [InlineData("sprite=coin", false, 1f, 1f, 1f, 0.5f, 36f)]
    public void Tags_change_colour_and_size_or_are_left_as_text(string tag, bool known, float r, float g, float b, float a, float size)
    {
        var color = Base;
        float s = 36f;
        Assert.Equal(known, TextMarkup.ApplyTag(tag, Base, 36f, 0.5f, ref color, ref s));
        Assert.Equal(new EColor(r, g, b, a), color);
        Assert.Equal(size, s, 3);
    }

    [Fact]
    public void Closing_tags_return_to_the_text_own_colour_and_size()
    {
        // Both start away from the text's own values, so each closing tag has something to
        // restore.
        var color = EColor.Red;
        float s = 10f;
        Assert.True(TextMarkup.ApplyTag("/color", Base, 36f, 1f, ref color, ref s));
        Assert.True(TextMarkup.ApplyTag("/size", Base, 36f, 1f, ref color, ref s));
        Assert.Equal((Base, 36f), (color, s));
    }
}
