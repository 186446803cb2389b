using Railhaul.Engine.UI;
using Color = Railhaul.Engine.Rendering.Color;

/// <summary>Sets a UI graphic's colour to <c>colors[value]</c>; the index must be inside the list (outside it the call fails and changes nothing).</summary>
public class GraphicColorSwitcher : Component
{
    public Graphic? target;
    public Color[] colors = Array.Empty<Color>();

    public void SetColor(int value)
    {
        var c = colors[value];
        if (target.IsAlive()) target.color = c;
    }
}
