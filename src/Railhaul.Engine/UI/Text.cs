using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;

namespace Railhaul.Engine.UI;

/// <summary>The basic interface text: one string in one colour and size, no markup. Data only.</summary>
public sealed class Text : Graphic
{
    public Text() => color = Color.Black;

    public string text = "";

    public TextAlignment alignment = TextAlignment.Center;


    /// <summary>Size in pixels of the reference screen.</summary>
    public int fontSize = 14;
}
