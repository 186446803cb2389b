using EColor = Railhaul.Engine.Rendering.Color;

namespace Railhaul.Desktop.Rendering;

/// <summary>The colour and size in force at a point of a text, as the tags before it left them.</summary>
internal struct MarkupState
{
    public EColor Color;
    public float Size;

    public MarkupState(TextStyle style)
    {
        Color = style.Color;
        Size = style.Size;
    }
}
