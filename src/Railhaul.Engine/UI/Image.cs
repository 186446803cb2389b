using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;

namespace Railhaul.Engine.UI;

/// <summary>
/// An interface image: a sprite tinted by <see cref="color"/>, optionally drawn only in part
/// (<see cref="FillAmount"/>, for bars and radial timers). Data only; the desktop layer draws it.
/// </summary>
public sealed class Image : Component
{
    [Saved] private float fillAmount = 1f;

    /// <summary>Tint multiplied into the sprite; its alpha is the image's opacity.</summary>
    public Color color = Color.White;

    /// <summary>The sprite shown; empty draws a plain rectangle in <see cref="color"/>.</summary>
    public Sprite? sprite;

    /// <summary>Whether the image catches pointer hits.</summary>
    public bool raycastTarget = true;

    /// <summary>Share 0..1 of the image that is drawn; values outside are clamped.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
