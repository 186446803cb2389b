/*
 * Pins the money value of each item kind and the numbers behind the enum, which the other cart
 * tests rely on for their totals.
 */
namespace Railhaul.Game.Tests.Carts;

public sealed class ItemValuesTests
{
    /// <summary>
    /// Armor is worth 1.4 times its material and a sword 1.6 times, so gold at 50 gives 70 and 80.
    /// Pickaxes and undefined numbers, negative ones included, are worth 0.
    /// </summary>
    [Theory]
    [InlineData(ItemType.Empty, 0)]
    [InlineData(ItemType.Ore, 10)]
    [InlineData(ItemType.Iron, 20)]
    [InlineData(ItemType.Gold, 50)]
    [InlineData(ItemType.Diamond, 100)]
    [InlineData(ItemType.IronPickaxe, 0)]
    [InlineData(ItemType.GoldPickaxe, 0)]
    [InlineData(ItemType.DiamondPickaxe, 0)]
    [InlineData(ItemType.IronArmor, 28)]
    [InlineData(ItemType.GoldArmor, 70)]
    [InlineData(ItemType.DiamondArmor, 140)]
    [InlineData(ItemType.IronSword, 32)]
    [InlineData(ItemType.GoldSword, 80)]
    [InlineData(ItemType.DiamondSword, 160)]
    [InlineData((ItemType)14, 0)]
    [InlineData((ItemType)(-1), 0)]
    [InlineData((ItemType)int.MinValue, 0)]
    public void Value_of_each_kind(ItemType type, int value) => Assert.Equal(value, ItemValues.ValueOf(type));

    [Fact]
    public void Numbers_of_the_kinds_are_stable()
    {
        // Scene data and recipes store the numbers; a reordering would silently change every level.
        Assert.Equal(13, (int)ItemType.DiamondSword);
        // The count catches a kind added at the end, which the fixed numbers would miss.
        Assert.Equal(14, Enum.GetValues<ItemType>().Length);
        Assert.Equal(5, (int)ItemType.IronPickaxe);
        Assert.Equal(8, (int)ItemType.IronArmor);
    }
}
