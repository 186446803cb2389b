using System.Numerics;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.UI;

/// <summary>
/// Lays the active children of its object out in rows of <see cref="columns"/> cells, left to right and top to
/// bottom, the whole block centred in the object's rectangle. Children added at run time (cloned cells) are placed
/// on the next layout, which runs after every frame's updates, so a cell never shows one frame out of place
/// to anyone reading positions after the frame.
/// </summary>
public sealed class GridLayout : Component
{
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing = new(10f, 10f);
    public int columns = 3;

    protected internal override void Start() => Layout();

    protected internal override void LateUpdate() => Layout();

    /// <summary>Places the children now.</summary>
    public void Layout()
    {
        var t = Transform;
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++) if (t.GetChild(i).GameObject.ActiveSelf) n++;
        if (n == 0) return;
        int cols = Math.Max(1, columns);
        int rows = (n + cols - 1) / cols;
        int usedCols = Math.Min(n, cols);
        float width = usedCols * cellSize.X + (usedCols - 1) * spacing.X;
        float height = rows * cellSize.Y + (rows - 1) * spacing.Y;
        int k = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt == null) { k++; continue; }
            int col = k % cols, row = k / cols;
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = cellSize;
            // Canvas y grows upwards: the first row is the top one.
            rt.anchoredPosition = new Vector2(
                -width * 0.5f + cellSize.X * 0.5f + col * (cellSize.X + spacing.X),
                height * 0.5f - cellSize.Y * 0.5f - row * (cellSize.Y + spacing.Y));
            k++;
        }
    }
}
