/// <summary>
/// A gate that rewrites the cargo of every cart driving through it by the first recipe that accepts it.
/// Smelters, upgraders and anvils differ only in their recipe list, which follows <see cref="portalType"/>.
/// </summary>
public sealed class Portal : Component
{
    public PortalType portalType = PortalType.OreSmelter;
    /// <summary>In priority order; stored with the scene and used as stored during play.</summary>
    public Recipe[] availableRecipes = Array.Empty<Recipe>();
    public ItemTypePrefabPair[] itemTypePrefabPairs = Array.Empty<ItemTypePrefabPair>();

    /// <summary>
    /// A hand-written level may leave the list out; fill it from the type then, the way the authoring tools
    /// would have stored it. A stored list is never touched.
    /// </summary>
    protected override void Awake()
    {
        if (availableRecipes.Length == 0) SetRecipes();
    }

    /// <summary>A cart entered the portal: apply the first recipe for its cargo, once. Called from contact rules.</summary>
    public void DoTransform(GameObject go)
    {
        if (!go) return;
        var cart = go.GetComponent<Cart>();
        if (!cart.IsAlive() || !cart.cargo) return;
        var cargo = cart.cargo!;
        ItemType kind = cargo.itemType;

        Recipe? recipe = null;
        for (int i = 0; i < availableRecipes.Length; i++)
        {
            var r = availableRecipes[i];
            if (r is not null && r.incoming == kind) { recipe = r; break; }
        }
        if (recipe is null) return;

        ItemType output = recipe.outcoming;
        for (int i = 0; i < itemTypePrefabPairs.Length; i++)
        {
            var pair = itemTypePrefabPairs[i];
            if (pair is null || pair.itemType != output) continue;
            cargo.SetCargo(pair.prefab, output);
            return;
        }
    }

    /// <summary>Authoring hook: the portal's settings were edited, so the stored list follows the chosen type.</summary>
    public void OnSettingsEdited() => SetRecipes();

    private void SetRecipes()
    {
        var recipes = RecipesFor(portalType);
        if (recipes is not null) availableRecipes = recipes;
    }

    /// <summary>A fresh copy of the fixed recipe list of <paramref name="type"/>; null for Custom and unknown types.</summary>
    public static Recipe[]? RecipesFor(PortalType type) => type switch
    {
        PortalType.OreSmelter => [new(ItemType.Ore, ItemType.Iron)],
        PortalType.ArmorAnvil => [new(ItemType.Iron, ItemType.IronArmor), new(ItemType.Gold, ItemType.GoldArmor), new(ItemType.Diamond, ItemType.DiamondArmor)],
        PortalType.PickaxeAnvil => [new(ItemType.Iron, ItemType.IronPickaxe), new(ItemType.Gold, ItemType.GoldPickaxe), new(ItemType.Diamond, ItemType.DiamondPickaxe)],
        PortalType.IngotUpgrader => [new(ItemType.Iron, ItemType.Gold), new(ItemType.Gold, ItemType.Diamond)],
        PortalType.SwordAnvil => [new(ItemType.Iron, ItemType.IronSword), new(ItemType.Gold, ItemType.GoldSword), new(ItemType.Diamond, ItemType.DiamondSword)],
        _ => null,
    };
}
