/*
 * Tests how the garage grids spread vehicles over pages of six and how cells show their vehicle's
 * state. The tests start a garage from a small catalogue, then read the pages and cells or call
 * RefreshItems and the screen's methods directly. Removed pages and cells are checked after one
 * more frame, when their destruction has taken effect.
 */
using Railhaul.Engine.Objects;

namespace Railhaul.Game.Tests.Garage;

/// <summary>How the garage grids lay their vehicles out on pages and how each cell looks.</summary>
public sealed class GridTests : IDisposable
{
    private readonly GarageSandbox _g = new();
    public void Dispose() => _g.Dispose();

    /// <summary>
    /// <paramref name="random"/> random vehicles with ids 1.. (named so that name order is the reverse of id order), the
    /// ones in <paramref name="hidden"/> without a cell, plus one fill-box vehicle.
    /// </summary>
    private static Vehicle[] Catalogue(int random, params int[] hidden) => Enumerable.Range(1, random)
        .Select(id => new Vehicle($"R{100 - id:000}", id, 10 * id, Default: id == 1, Show: !hidden.Contains(id)))
        .Append(new Vehicle("Box", 50, 900, Type: ItemObtainingType.FillBox))
        .ToArray();

    /// <summary>
    /// Counts the cells page by page, so a page without cells shows up as 0.
    /// </summary>
    private static int[] CellsPerPage(InventoryVolume v) => v.pages.Select(p => p.childs.Count).ToArray();

    /// <summary>
    /// Pages are counted before hidden vehicles are skipped: 13 vehicles at 6 a page need 3 pages,
    /// but with id 5 hidden the 12 cells fill two and leave the third empty. A hidden value of 0
    /// hides nothing, since ids start at 1.
    /// </summary>
    [Theory]
    [InlineData(13, 5, new[] { 6, 6, 0 })] // the hidden vehicle counts for the pages but takes no cell
    [InlineData(12, 0, new[] { 6, 6 })]
    [InlineData(7, 0, new[] { 6, 1 })]
    [InlineData(1, 0, new[] { 1 })]
    public void Vehicles_are_laid_out_on_pages_in_id_order(int random, int hidden, int[] expected)
    {
        var s = _g.Start(Catalogue(random, hidden));
        var grid = s.Screen.randomCars!;
        Assert.Equal(expected, CellsPerPage(grid));
        Assert.Equal(expected.Length, grid.inventoryScrollSnap!.PanelCount);
        Assert.All(grid.pages, p => Assert.Same(grid.Transform, p.Transform.Parent));
        // Names run against the ids (id 1 is R099, id 2 is R098), so a grid sorted by name would
        // fail here.
        var ids = grid.GridElements.Select(c => c.item!.id).ToArray();
        Assert.Equal(Enumerable.Range(1, random).Where(id => id != hidden).ToArray(), ids);
        Assert.All(grid.GridElements, c => Assert.Contains(c.item!, s.Items)); // the very records of the list

        // The fill-box grid keeps only its own vehicle; a grid with nothing of its type makes no page.
        Assert.Equal(new[] { 1 }, CellsPerPage(s.Screen.fillboxCars!));
        // The type is changed on the live grid, so RefreshItems must filter by the current value;
        // no vehicle in the catalogue is Common.
        s.Screen.fillboxCars!.itemObtainingType = ItemObtainingType.Common;
        s.Screen.fillboxCars.RefreshItems(s.Items.ToArray());
        Assert.Empty(s.Screen.fillboxCars.pages);
        Assert.Equal(0, s.Screen.fillboxCars.inventoryScrollSnap!.PanelCount);
    }

    [Fact]
    public void Laying_out_again_replaces_the_pages_of_the_previous_layout()
    {
        var s = _g.Start(Catalogue(7));
        var grid = s.Screen.randomCars!;
        // Must still hold the earlier pages after RefreshItems, or the check below would look at
        // the new ones.
        var old = grid.pages;
        grid.RefreshItems(s.Items.ToArray());
        s.Frames(1);
        // The references in the list are not null themselves; the engine's == reports a destroyed
        // object as equal to null.
        Assert.All(old, p => Assert.True(p == null));
        Assert.Equal(new[] { 6, 1 }, CellsPerPage(grid));
        Assert.Equal(2, grid.inventoryScrollSnap!.PanelCount);
        Assert.Equal(7, grid.GridElements.Count);
    }

    [Theory]
    [InlineData(true, false, GridElementState.Opened, false)]
    [InlineData(false, true, GridElementState.AvailableByWatchingAds, true)]
    [InlineData(false, false, GridElementState.Closed, false)]
    public void A_cell_shows_owned_advert_or_closed_with_the_vehicle_s_icon_and_price(bool owned, bool rewarded, GridElementState state, bool badge)
    {
        var vehicles = new[]
        {
            new Vehicle("Car A", 1, 0, Default: true),
            new Vehicle("Car B", 2, 1250, Default: owned, Rewarded: rewarded),
        };
        var s = _g.Start(vehicles);
        var cell = s.Cell("Car B")!;
        Assert.Equal(state, cell.State);
        var looks = SceneData.Get<GameObject?[]>(cell, "states");
        // Exactly one look may be active, the one whose index equals the state's number.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == (int)state), looks.Select(o => o!.ActiveSelf));
        Assert.Equal(badge, cell.availableToGetByRewardedAdsGo!.ActiveSelf);
        Assert.Equal("1250", cell.priceText!.text);
        Assert.Equal("Car B", cell.itemName);
        Assert.Equal("Car B", cell.icons[0]!.sprite!.Name);
    }

    [Fact]
    public void Markers_and_look_ups_go_to_the_random_grid_first_and_only_it_is_refreshed_by_the_screen()
    {
        var s = _g.Start(Catalogue(3));
        var item = s.Item("R098"); // id 2
        var fillbox = s.Screen.fillboxCars!;
        // Turns the second grid into another random one, so that the same vehicle has a cell in
        // both.
        fillbox.itemObtainingType = ItemObtainingType.Random;
        fillbox.RefreshItems(s.Items.ToArray());
        var inRandom = s.Screen.randomCars!.GetGridElementByItem(item)!;
        var inFillbox = fillbox.GetGridElementByItem(item)!;

        s.Screen.SetChosenItem(item, true);
        Assert.True(inRandom.isChosen!.ActiveSelf);
        Assert.False(inFillbox.isChosen!.ActiveSelf);
        Assert.Same(inRandom, s.Screen.GetGridElement(item));
        Assert.Null(s.Screen.GetGridElement(new Item())); // a record of no grid

        // The price was 10 times the id, so 20. Both cells belong to this record, but the screen
        // refreshes the random grid, so the other cell keeps showing 20.
        item.carPrice = 777;
        s.Screen.RefreshGridElements();
        Assert.Equal("777", inRandom.priceText!.text);
        Assert.Equal("20", inFillbox.priceText!.text);
    }

    [Fact]
    public void Clearing_a_page_removes_its_cells_components_and_keeps_their_objects()
    {
        var s = _g.Start(Catalogue(2));
        var page = s.Screen.randomCars!.pages[0];
        // Copied first, because Clear empties childs and the cells would be out of reach
        // afterwards.
        var cells = page.childs.ToArray();
        page.Clear();
        s.Frames(1);
        Assert.Empty(page.childs);
        Assert.All(cells, c => Assert.True(c == null));
        // The cell components are gone, but the two objects that carried them are still children
        // of the page.
        Assert.Equal(2, page.Transform.ChildCount);
    }
}
