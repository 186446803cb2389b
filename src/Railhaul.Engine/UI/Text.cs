using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;

namespace Railhaul.Engine.UI;

/// <summary>The basic interface text: one string in one colour and size, no markup. Data only.</summary>
public sealed class Text : Component
{
    public string text = "";

    public Color color = Color.Black;

    /// <summary>Size in pixels of the reference screen.</summary>
    public int fontSize = 14;
}
