using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;

namespace Railhaul.Engine.UI;

/// <summary>
/// An interface image: a sprite tinted by <see cref="Graphic.color"/>, optionally drawn only in part
/// (<see cref="FillAmount"/>, for bars and radial timers). Data only; the desktop layer draws it.
/// </summary>
public sealed class Image : Graphic
{
    [Saved] private float fillAmount = 1f;

    /// <summary>The sprite shown; empty draws a plain rectangle in the colour (<see cref="Graphic.color"/>, the tint multiplied into the sprite).</summary>
    public Sprite? sprite;

    /// <summary>Share 0..1 of the image that is drawn; values outside are clamped.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
