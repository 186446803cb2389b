using System.Numerics;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.UI;

/// <summary>
/// Where a UI element sits inside its parent's rectangle. The anchors are fractions of the parent's rectangle
/// (0,0 bottom-left, 1,1 top-right); when both anchors of an axis are equal the element has the size
/// <see cref="sizeDelta"/> on that axis, otherwise it stretches between the anchors and <see cref="sizeDelta"/>
/// adds to that. <see cref="anchoredPosition"/> moves the <see cref="pivot"/> away from the anchor point.
/// The object's local scale scales the rectangle about the pivot. Units are canvas units (see <see cref="Canvas"/>).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100f, 100f);
    public Vector2 anchoredPosition;

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }
    public Vector2 Pivot { get => pivot; set => pivot = value; }
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = value; }
    public Vector2 AnchoredPosition { get => anchoredPosition; set => anchoredPosition = value; }

    /// <summary>Stretches over the whole parent (anchors 0..1, no size change, no offset).</summary>
    public RectTransform Stretch()
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; sizeDelta = Vector2.Zero; anchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>This element's rectangle given its parent's, both in canvas units.</summary>
    public UIRect Resolve(UIRect parent)
    {
        var aMin = new Vector2(parent.X + parent.Width * anchorMin.X, parent.Y + parent.Height * anchorMin.Y);
        var aMax = new Vector2(parent.X + parent.Width * anchorMax.X, parent.Y + parent.Height * anchorMax.Y);
        var size = aMax - aMin + sizeDelta;
        var anchorRef = aMin + (aMax - aMin) * pivot;
        var pivotPos = anchorRef + anchoredPosition;
        var s = Transform.LocalScale;
        size = new Vector2(size.X * s.X, size.Y * s.Y);
        return new UIRect(pivotPos.X - size.X * pivot.X, pivotPos.Y - size.Y * pivot.Y, size.X, size.Y);
    }

    /// <summary>The canvas this element belongs to (the nearest one above it), or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is Canvas c) return c;
            return null;
        }
    }

    /// <summary>The rectangle in canvas units, worked out through the parents up to the canvas.</summary>
    public UIRect GetCanvasRect()
    {
        var own = GameObject.GetComponent<Canvas>();
        if (own != null) return own.CanvasRect;
        var parent = Transform.Parent;
        if (parent == null) return Resolve(new UIRect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        var prt = parent.GameObject.GetComponent<RectTransform>();
        var pc = parent.GameObject.GetComponent<Canvas>();
        UIRect pr = pc != null ? pc.CanvasRect : prt != null ? prt.GetCanvasRect() : ParentFallback(parent);
        return Resolve(pr);
    }

    private static UIRect ParentFallback(Transform parent)
    {
        for (var t = parent.Parent; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c != null) return c.CanvasRect;
            var r = t.GameObject.GetComponent<RectTransform>();
            if (r != null) return r.GetCanvasRect();
        }
        return new UIRect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
    }

    /// <summary>The rectangle in screen pixels (origin bottom-left).</summary>
    public UIRect GetScreenRect()
    {
        var c = Canvas;
        return GetCanvasRect().Scaled(c != null ? c.ScaleFactor : 1f);
    }

    /// <summary>Moves the element (through <see cref="anchoredPosition"/>) so that its pivot sits on a screen point in pixels.</summary>
    public void SetScreenPosition(Vector2 screen)
    {
        var c = Canvas;
        float scale = c != null ? c.ScaleFactor : 1f;
        var parent = Transform.Parent;
        UIRect pr;
        if (parent == null) pr = c != null ? c.CanvasRect : new UIRect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        else if (parent.GameObject.GetComponent<Canvas>() is Canvas pc) pr = pc.CanvasRect;
        else if (parent.GameObject.GetComponent<RectTransform>() is RectTransform prt) pr = prt.GetCanvasRect();
        else pr = ParentFallback(parent);
        var aMin = new Vector2(pr.X + pr.Width * anchorMin.X, pr.Y + pr.Height * anchorMin.Y);
        var aMax = new Vector2(pr.X + pr.Width * anchorMax.X, pr.Y + pr.Height * anchorMax.Y);
        var anchorRef = aMin + (aMax - aMin) * pivot;
        anchoredPosition = screen / scale - anchorRef;
    }
}
