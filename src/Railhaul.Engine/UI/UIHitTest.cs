using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;

namespace Railhaul.Engine.UI;

/// <summary>Finds the topmost pointer-catching graphic under a screen point, over all canvases (no allocation).</summary>
public static class UIHitTest
{
    /// <summary>The object of the topmost graphic under <paramref name="screen"/> (pixels), or null.</summary>
    public static GameObject? Topmost(RenderRegistry registry, Vector2 screen)
    {
        GameObject? best = null;
        int bestOrder = int.MinValue;
        var canvases = registry.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c || !c.IsActiveAndEnabled || (best != null && c.sortingOrder < bestOrder)) continue;
            var p = c.ScreenToCanvas(screen);
            var rect = c.CanvasRect;
            var hit = HitChildren(c.Transform, rect, rect, p);
            if (hit != null && (best == null || c.sortingOrder >= bestOrder))
            {
                best = hit;
                bestOrder = c.sortingOrder;
            }
        }
        return best;
    }

    // Later siblings draw over earlier ones and children over parents, so search backwards, children first.
    private static GameObject? HitChildren(Transform parent, UIRect parentRect, UIRect clip, Vector2 p)
    {
        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            var go = parent.GetChild(i).GameObject;
            if (!go.ActiveSelf) continue;
            var hit = HitObject(go, parentRect, clip, p);
            if (hit != null) return hit;
        }
        return null;
    }

    private static GameObject? HitObject(GameObject go, UIRect parentRect, UIRect clip, Vector2 p)
    {
        var rt = go.GetComponent<RectTransform>();
        var rect = rt != null ? rt.Resolve(parentRect) : parentRect;
        if (!BlocksRaycasts(go)) return null;
        if (go.GetComponent<RectMask>() is RectMask m && m.Enabled) clip = clip.Intersect(rect);
        var child = HitChildren(go.Transform, rect, clip, p);
        if (child != null) return child;
        if (!clip.Contains(p) || !rect.Contains(p)) return null;
        for (int i = 0; i < go.ComponentCount; i++)
            if (go.ComponentAtIndex(i) is Graphic g && g.Enabled && g.raycastTarget && !g.IsDestroyed) return go;
        return null;
    }

    /// <summary>A canvas group on this object that does not block raycasts hides the whole subtree from the pointer.</summary>
    private static bool BlocksRaycasts(GameObject go)
    {
        for (int i = 0; i < go.ComponentCount; i++)
            if (go.ComponentAtIndex(i) is IRaycastFilter f && !f.BlocksRaycasts) return false;
        return true;
    }
}

/// <summary>A component that can hide its object's subtree from the pointer (a canvas group with blocking off).</summary>
public interface IRaycastFilter
{
    bool BlocksRaycasts { get; }
}
