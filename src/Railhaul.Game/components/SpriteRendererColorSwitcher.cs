using Railhaul.Engine.Rendering;
using Color = Railhaul.Engine.Rendering.Color;

/// <summary>Sets a sprite renderer's colour to <c>colors[value]</c>; the index must be inside the list.</summary>
public class SpriteRendererColorSwitcher : Component
{
    public SpriteRenderer? spriteRendererTarget;
    public Color[] colors = Array.Empty<Color>();

    public void SetColor(int value)
    {
        var c = colors[value];
        if (spriteRendererTarget.IsAlive()) spriteRendererTarget.color = c;
    }
}
