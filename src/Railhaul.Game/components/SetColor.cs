using Railhaul.Engine.UI;
using Color = Railhaul.Engine.Rendering.Color;

/// <summary>Sets a UI graphic's colour to one of <see cref="colors"/> by index; an index outside the list changes nothing.</summary>
public class SetColor : Component
{
    public Color[] colors = Array.Empty<Color>();
    public Graphic? target;

    public void SetById(int id)
    {
        if (id < 0 || id >= colors.Length || !target.IsAlive()) return;
        target.color = colors[id];
    }
}
