using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;

namespace Railhaul.Engine.UI;

/// <summary>
/// Something the canvas draws in its object's rectangle (an image, a text). With <see cref="raycastTarget"/>
/// it also catches the pointer: the topmost such graphic under the pointer receives the pointer events,
/// and the world behind it does not.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    /// <summary>A multiplier on <see cref="color"/> for transient feedback (a pressed button), kept apart so that colour tweens are not disturbed.</summary>
    [NonSerialized] public Color tint = Color.White;

    public Color Color { get => color; set => color = value; }

    /// <summary>The colour to draw with: colour × tint × the alpha of enclosing canvas groups is applied by the renderer.</summary>
    public Color DrawColor => new(color.r * tint.r, color.g * tint.g, color.b * tint.b, color.a * tint.a);

    public RectTransform? RectTransform => GameObject.GetComponent<RectTransform>();
}
