using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;

namespace Railhaul.Engine.UI;

/// <summary>
/// The root of a screen-space UI. Layout happens in canvas units designed for the 1080×1920 reference portrait
/// screen; the canvas scales them to the real window by <see cref="ScaleFactor"/>, chosen between fitting the
/// width and fitting the height by <see cref="matchWidthOrHeight"/> (0 width, 1 height, blended in log space).
/// Canvases draw in order of <see cref="sortingOrder"/>; inside one, children draw after (over) their parents,
/// later siblings over earlier ones.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public Vector2 referenceResolution = new(ReferenceWidth, ReferenceHeight);
    public float matchWidthOrHeight = 0.5f;
    public int sortingOrder;

    /// <summary>Canvas units to pixels for a screen of the given size.</summary>
    public static float ComputeScale(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float lw = MathF.Log2(screen.X / reference.X), lh = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(match, 0f, 1f));
    }

    public float ScaleFactor => ComputeScale(new Vector2(Input.Screen.Width, Input.Screen.Height), referenceResolution, matchWidthOrHeight);

    /// <summary>The whole screen in canvas units.</summary>
    public UIRect CanvasRect
    {
        get
        {
            float s = ScaleFactor;
            return new UIRect(0, 0, Input.Screen.Width / s, Input.Screen.Height / s);
        }
    }

    /// <summary>A screen point in pixels as canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    protected internal override void OnEnable() => RenderRegistry.Add(RenderRegistry.Current.Canvases, this);

    protected internal override void OnDisable() => RenderRegistry.Current.Canvases.Remove(this);
}
