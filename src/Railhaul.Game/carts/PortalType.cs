/// <summary>What a portal does to the cargo that drives through it. Stored as numbers in scene data: never renumber.</summary>
public enum PortalType
{
    OreSmelter = 0,
    ArmorAnvil = 1,
    PickaxeAnvil = 2,
    IngotUpgrader = 3,
    SwordAnvil = 4,
    /// <summary>The recipe list is authored by hand and never rewritten.</summary>
    Custom = 5,
}
