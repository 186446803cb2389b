using System.Numerics;
using Railhaul.Engine.UI;

namespace Railhaul.Engine.Tests.UI;

public sealed class GridLayoutTests
{
    [Theory]
    // cells, then the expected centre of the first and the last active cell (canvas units, from the grid's centre)
    [InlineData(6, -110f, 55f, 110f, -55f)]   // two full rows of three
    [InlineData(4, -110f, 55f, -110f, -55f)]  // the second row starts at the left
    [InlineData(2, -55f, 0f, 55f, 0f)]        // one short row is centred
    public void Cells_fill_rows_left_to_right_from_the_top_centred_as_a_block(int cells, float x0, float y0, float xn, float yn)
    {
        using var s = new UITestScene();
        var page = s.Rect("page", null, new Vector2(600, 400), Vector2.Zero, graphic: false);
        var grid = page.GameObject.AddComponent<GridLayout>();
        grid.cellSize = new Vector2(100, 100);
        grid.spacing = new Vector2(10, 10);
        grid.columns = 3;
        var hidden = s.Rect("hidden", page.Transform, new Vector2(5, 5), Vector2.Zero);
        hidden.GameObject.SetActive(false);
        var made = new List<RectTransform>();
        for (int i = 0; i < cells; i++) made.Add(s.Rect("cell " + i, page.Transform, new Vector2(5, 5), Vector2.Zero));
        s.W.Frames(1);

        Assert.Equal(new Vector2(x0, y0), made[0].anchoredPosition);
        Assert.Equal(new Vector2(xn, yn), made[^1].anchoredPosition);
        Assert.Equal(new Vector2(100, 100), made[0].sizeDelta);
        Assert.Equal(Vector2.Zero, hidden.anchoredPosition); // an inactive child keeps no slot
    }
}
