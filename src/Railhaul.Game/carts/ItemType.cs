/// <summary>What a cart carries. The numbers are stored in scene data and recipes: never renumber.</summary>
public enum ItemType
{
    Empty = 0,
    Ore = 1,
    Iron = 2,
    Gold = 3,
    Diamond = 4,
    IronPickaxe = 5,
    GoldPickaxe = 6,
    DiamondPickaxe = 7,
    IronArmor = 8,
    GoldArmor = 9,
    DiamondArmor = 10,
    IronSword = 11,
    GoldSword = 12,
    DiamondSword = 13,
}
