using Railhaul.Desktop.Autoplay;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// The most a course can pay, from its carts, whether it has a loader, and its portals: rows of portals along the
/// track, written here as "smelter; upgrader | pickaxe" (a row every 30 m, portals of a row side by side).
/// </summary>
public sealed class RichestTrainTests
{
    private static readonly Dictionary<string, PortalType> s_types = new()
    {
        ["smelter"] = PortalType.OreSmelter, ["upgrader"] = PortalType.IngotUpgrader, ["armour"] = PortalType.ArmorAnvil,
        ["sword"] = PortalType.SwordAnvil, ["pickaxe"] = PortalType.PickaxeAnvil,
    };

    private static IEnumerable<(float Z, IReadOnlyList<Recipe> Recipes)> Course(string rows, bool reversed)
    {
        var list = new List<(float, IReadOnlyList<Recipe>)>();
        var split = rows.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        for (int i = 0; i < split.Length; i++)
            foreach (var name in split[i].Split('|', StringSplitOptions.TrimEntries))
                list.Add((30f * (i + 1), Portal.RecipesFor(s_types[name])!));
        // The order the level lists its portals in is not the order the track meets them.
        if (reversed) list.Reverse();
        return list;
    }

    [Theory]
    [InlineData("smelter; upgrader", false, ItemType.Empty)]                        // nothing fills the carts
    [InlineData("", true, ItemType.Ore)]
    [InlineData("upgrader; smelter", true, ItemType.Iron)]                          // an upgrader takes no ore
    [InlineData("smelter; upgrader; upgrader", true, ItemType.Diamond)]
    [InlineData("smelter; upgrader | upgrader", true, ItemType.Gold)]               // side by side: one of them
    [InlineData("smelter; upgrader; pickaxe", true, ItemType.Gold)]                 // a portal can be passed by
    [InlineData("smelter; pickaxe | sword", true, ItemType.IronSword)]
    [InlineData("smelter; sword | upgrader; upgrader", true, ItemType.Diamond)]     // passing the sword by pays more
    [InlineData("smelter; upgrader; upgrader; armour | sword", true, ItemType.DiamondSword)]
    public void Every_cart_ends_as_the_best_kind_the_course_can_make(string rows, bool hasLoader, ItemType best)
    {
        foreach (bool reversed in new[] { false, true })
        {
            var result = RichestTrain.Of(7, hasLoader, Course(rows, reversed));
            Assert.Equal((7, best, 7 * ItemValues.ValueOf(best)), (result.Carts, result.Kind, result.Value));
        }
    }

    [Fact]
    public void Portals_a_little_apart_on_one_row_count_as_side_by_side()
    {
        var upgrader = Portal.RecipesFor(PortalType.IngotUpgrader)!;
        var course = new (float, IReadOnlyList<Recipe>)[]
        {
            (10f, Portal.RecipesFor(PortalType.OreSmelter)!), (40.2f, upgrader), (39.9f, upgrader),
        };
        Assert.Equal(ItemType.Gold, RichestTrain.Of(3, true, course).Kind);
    }
}
