using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;

namespace Railhaul.Engine.UI;

/// <summary>
/// The richer interface text: fractional size, alignment and inline markup (colour and size tags)
/// when <see cref="richText"/> is on. Data only; the desktop layer lays it out.
/// </summary>
public sealed class RichText : Graphic
{
    public string text = "";

    /// <summary>Size in pixels of the reference screen.</summary>
    public float fontSize = 36f;

    /// <summary>Whether markup tags in <see cref="text"/> are read rather than shown.</summary>
    public bool richText = true;

    public TextAlignment alignment = TextAlignment.Center;
}

/// <summary>Horizontal placement of a text line inside its rectangle.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
