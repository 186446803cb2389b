using System.Numerics;
using Railhaul.Desktop.Rendering;

namespace Railhaul.Desktop.Tests;

/// <summary>The cells still scenery is kept in: who is in which, and the bounds a view tests them by.</summary>
public sealed class StillCellsTests
{
    private static List<int> Members(StillCells cells, int cell)
    {
        var list = new List<int>();
        for (int i = cells.First(cell); i >= 0; i = cells.Next(i)) list.Add(i);
        list.Sort();
        return list;
    }

    [Theory]
    // which of the five entries (all in one cell) leave, in that order; who is left
    [InlineData(new int[0], new[] { 0, 1, 2, 3, 4 })]
    [InlineData(new[] { 2 }, new[] { 0, 1, 3, 4 })]        // from the middle of the list
    [InlineData(new[] { 4 }, new[] { 0, 1, 2, 3 })]        // the last to join, first in the list
    [InlineData(new[] { 0, 4, 2 }, new[] { 1, 3 })]
    [InlineData(new[] { 1, 1, 3 }, new[] { 0, 2, 4 })]     // leaving twice changes nothing more
    public void Members_leave_their_cell_and_the_rest_stay(int[] leaving, int[] left)
    {
        var cells = new StillCells();
        cells.EnsureEntries(5);
        for (int i = 0; i < 5; i++) Assert.True(cells.Join(i, new Vector3(1f + i, 2f, 3f), 0.5f));
        foreach (int i in leaving) cells.Leave(i);

        Assert.Equal(1, cells.CellCount);
        Assert.Equal(left, Members(cells, 0));
        for (int i = 0; i < 5; i++) Assert.Equal(left.Contains(i), cells.Holds(i));
    }

    [Fact]
    public void A_cell_bounds_every_sphere_that_joined_it_until_it_is_empty()
    {
        var cells = new StillCells();
        cells.EnsureEntries(3);
        cells.Join(0, new Vector3(1f, 1f, 1f), 1f);
        cells.Join(1, new Vector3(15f, 1f, 1f), 2f);
        // Joining again somewhere else moves it to that place's cell.
        cells.Join(2, new Vector3(1f, 1f, 1f), 0.5f);
        cells.Join(2, new Vector3(1f, 1f, 40f), 0.5f);

        Assert.True(cells.Bounds(0, out var centre, out float radius));
        Assert.Equal(new[] { 0, 1 }, Members(cells, 0));
        foreach (var (c, r) in new[] { (new Vector3(1f, 1f, 1f), 1f), (new Vector3(15f, 1f, 1f), 2f) })
            Assert.True(Vector3.Distance(centre, c) + r <= radius + 1e-4f, $"({c}, {r}) sticks out of ({centre}, {radius})");
        Assert.Equal(new[] { 2 }, Members(cells, 1));

        cells.Leave(0);
        cells.Leave(1);
        Assert.False(cells.Bounds(0, out _, out _));
        // Emptied, it bounds only what joins it next.
        cells.Join(0, new Vector3(2f, 2f, 2f), 0.5f);
        Assert.True(cells.Bounds(0, out centre, out radius));
        Assert.Equal(new Vector3(2f, 2f, 2f), centre);
        Assert.Equal(MathF.Sqrt(0.75f), radius, 1e-4f);
    }

    [Theory]
    [InlineData(8f, true)]
    [InlineData(8.5f, false)]                  // wider than a cell: tested alone
    [InlineData(float.PositiveInfinity, false)]
    public void Only_what_fits_a_cell_joins_one(float radius, bool joins)
    {
        var cells = new StillCells();
        cells.EnsureEntries(1);
        Assert.Equal(joins, cells.Join(0, Vector3.Zero, radius));
        Assert.Equal(joins, cells.Holds(0));
    }
}
