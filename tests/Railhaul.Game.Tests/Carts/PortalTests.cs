/*
 * Checks that a portal swaps a cart's cargo by the first recipe that accepts it, and that the swap
 * reaches the cargo type, the model, the cart's value and the published train cost. The theory
 * sends a table of portal types and cargo through portals built by MakePortal; the facts cover
 * recipe order, missing models and where the recipe list comes from. Each test opens its TestWorld
 * before building scene objects. TrainScene.Couple clears the recorded costs, so what Costs holds
 * afterwards was raised by the portal.
 */
using Railhaul.Engine.Objects;

namespace Railhaul.Game.Tests.Carts;

public sealed class PortalTests
{
    /// <summary>
    /// Every item type, Empty included, so portals from MakePortal do not miss a model for whatever
    /// a recipe yields.
    /// </summary>
    private static readonly ItemType[] s_outputs = Enum.GetValues<ItemType>();

    /// <summary>A portal of <paramref name="type"/> with a model for every kind it could produce.</summary>
    private static Portal MakePortal(PortalType type)
    {
        var portal = new GameObject($"{type}").AddComponent<Portal>();
        portal.portalType = type;
        // The type was set after the component was added, so the recipe list has to be rebuilt
        // from it here.
        portal.OnSettingsEdited();
        portal.itemTypePrefabPairs = s_outputs.Select(k => new ItemTypePrefabPair(k, TrainScene.Template($"{k} model"))).ToArray();
        return portal;
    }

    /// <summary>
    /// Rows with the same cargo before and after are those the portal has no recipe for. The values
    /// show the scale: a sword is worth 1.6 times its metal (50 to 80), armor 1.4 times (20 to 28),
    /// and a pickaxe nothing.
    /// </summary>
    [Theory]
    [InlineData(PortalType.OreSmelter, ItemType.Ore, ItemType.Iron, 10, 20)]
    [InlineData(PortalType.IngotUpgrader, ItemType.Ore, ItemType.Ore, 10, 10)]
    [InlineData(PortalType.IngotUpgrader, ItemType.Iron, ItemType.Gold, 20, 50)]
    [InlineData(PortalType.IngotUpgrader, ItemType.Gold, ItemType.Diamond, 50, 100)]
    [InlineData(PortalType.IngotUpgrader, ItemType.Diamond, ItemType.Diamond, 100, 100)]
    [InlineData(PortalType.SwordAnvil, ItemType.Gold, ItemType.GoldSword, 50, 80)]
    [InlineData(PortalType.SwordAnvil, ItemType.Diamond, ItemType.DiamondSword, 100, 160)]
    [InlineData(PortalType.PickaxeAnvil, ItemType.Gold, ItemType.GoldPickaxe, 50, 0)]
    [InlineData(PortalType.PickaxeAnvil, ItemType.Iron, ItemType.IronPickaxe, 20, 0)]
    [InlineData(PortalType.ArmorAnvil, ItemType.Iron, ItemType.IronArmor, 20, 28)]
    [InlineData(PortalType.ArmorAnvil, ItemType.Diamond, ItemType.DiamondArmor, 100, 140)]
    [InlineData(PortalType.ArmorAnvil, ItemType.GoldSword, ItemType.GoldSword, 80, 80)]
    [InlineData(PortalType.OreSmelter, ItemType.Empty, ItemType.Empty, 0, 0)]
    [InlineData(PortalType.SwordAnvil, ItemType.Empty, ItemType.Empty, 0, 0)]
    public void A_cart_through_a_portal(PortalType type, ItemType before, ItemType after, int valueBefore, int valueAfter)
    {
        using var w = new TestWorld();
        var scene = new TrainScene();
        var cart = scene.Couple(before)[0];
        var portal = MakePortal(type);
        // Held from before the pass, since the cargo's own reference points to the new model
        // afterwards.
        var oldModel = cart.cargo!.spawnedCargo;
        Assert.Equal(valueBefore, cart.GetCost());

        portal.DoTransform(cart.GameObject);
        // One frame lets the destruction of the old model take effect before it is checked.
        w.Frames(1);

        Assert.Equal(after, cart.cargo.itemType);
        Assert.Equal(valueAfter, cart.GetCost());
        if (after != before)
        {
            Assert.False(oldModel);
            Assert.Equal($"{after} model(Clone)", cart.cargo.spawnedCargo!.Name);
            // One cost event per swap, even when the new total is 0, as for a pickaxe.
            Assert.Equal([valueAfter], scene.Costs);
        }
        else
        {
            Assert.Empty(scene.Costs);
        }
    }

    [Fact]
    public void Each_pass_applies_one_recipe_the_first_that_accepts()
    {
        using var w = new TestWorld();
        var scene = new TrainScene();
        var cart = scene.Couple(ItemType.Iron)[0];
        var portal = MakePortal(PortalType.Custom);
        // Iron skips the gold recipe and meets two that accept it, so the earlier one wins. The
        // gold recipe stands first, so it can apply on the second pass.
        portal.availableRecipes = [new(ItemType.Gold, ItemType.Diamond), new(ItemType.Iron, ItemType.Gold), new(ItemType.Iron, ItemType.IronSword)];

        portal.DoTransform(cart.GameObject);
        Assert.Equal(ItemType.Gold, cart.cargo!.itemType); // not diamond in the same pass, not a sword
        portal.DoTransform(cart.GameObject);
        Assert.Equal(ItemType.Diamond, cart.cargo.itemType);
        Assert.Equal([50, 100], scene.Costs);
    }

    [Fact]
    public void Without_a_model_for_the_output_the_cart_passes_unchanged_and_a_model_less_entry_empties_it()
    {
        using var w = new TestWorld();
        var scene = new TrainScene();
        var carts = scene.Couple(ItemType.Ore, ItemType.Ore);
        var portal = new GameObject("smelter").AddComponent<Portal>();
        // No model pairs are set yet, so the ore recipe finds no entry for iron and the swap is
        // dropped.
        portal.DoTransform(carts[0].GameObject);
        Assert.Equal(ItemType.Ore, carts[0].cargo!.itemType);

        // An entry that exists but holds no model is a different case: the swap goes ahead and
        // leaves the cargo Empty, with the old model object still referenced.
        portal.itemTypePrefabPairs = [new(ItemType.Iron, null)];
        var model = carts[1].cargo!.spawnedCargo;
        portal.DoTransform(carts[1].GameObject);
        Assert.Equal(ItemType.Empty, carts[1].cargo!.itemType);
        Assert.Same(model, carts[1].cargo!.spawnedCargo);
        // Two ore carts were worth 20; emptying the second leaves 10. The single entry also shows
        // that the first cart's pass published nothing.
        Assert.Equal([10], scene.Costs);

        portal.DoTransform(new GameObject("rock")); // not a cart: ignored
    }

    [Fact]
    public void The_recipe_list_follows_the_type_when_edited_and_custom_keeps_the_last()
    {
        using var w = new TestWorld();
        var portal = new GameObject("anvil").AddComponent<Portal>();
        portal.portalType = PortalType.SwordAnvil;
        portal.OnSettingsEdited();
        Assert.Equal([ItemType.IronSword, ItemType.GoldSword, ItemType.DiamondSword], portal.availableRecipes.Select(r => r.outcoming));

        portal.portalType = PortalType.ArmorAnvil;
        portal.OnSettingsEdited();
        Assert.Equal([ItemType.IronArmor, ItemType.GoldArmor, ItemType.DiamondArmor], portal.availableRecipes.Select(r => r.outcoming));
        Assert.Equal([ItemType.Iron, ItemType.Gold, ItemType.Diamond], portal.availableRecipes.Select(r => r.incoming));

        portal.portalType = PortalType.Custom;
        portal.OnSettingsEdited();
        // Custom brings no recipes of its own, so the three armor recipes stay as a starting point
        // for editing.
        Assert.Equal(3, portal.availableRecipes.Length);
        Assert.Equal(ItemType.IronArmor, portal.availableRecipes[0].outcoming);
    }

    [Fact]
    public void A_stored_list_is_used_as_stored_and_a_missing_one_is_filled_from_the_type()
    {
        using var w = new TestWorld();
        var template = new GameObject("upgrader template");
        // Inactive before the portals are added, so they do not wake until the clone is activated,
        // after the fields below are set.
        template.SetActive(false);
        var stored = template.AddComponent<Portal>();
        stored.portalType = PortalType.IngotUpgrader;
        stored.availableRecipes = [new(ItemType.Ore, ItemType.Gold)];
        var blank = template.AddComponent<Portal>();
        blank.portalType = PortalType.IngotUpgrader;

        var clone = EngineObject.Instantiate(template);
        clone.SetActive(true);
        var portals = clone.GetComponents<Portal>();

        // An upgrader's own list starts from iron and gold, as the blank portal shows next; a lone
        // ore recipe proves the stored list was not overwritten.
        Assert.Equal([ItemType.Ore], portals[0].availableRecipes.Select(r => r.incoming));
        Assert.Equal([ItemType.Iron, ItemType.Gold], portals[1].availableRecipes.Select(r => r.incoming));
    }
}
