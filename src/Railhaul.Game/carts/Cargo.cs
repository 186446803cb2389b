using Vantor_Template;

/// <summary>What one cart carries and the model that shows it; replaced by loaders and portals.</summary>
public sealed class Cargo : Component
{
    public GameObject? spawnedCargo;
    public ItemType itemType;
    public Cart? cart;
    /// <summary>The puff played when new cargo appears.</summary>
    public ParticleSystemHelper? particleSystemHelper;

    /// <summary>Reads and writes the kind only: no model, effect or total changes.</summary>
    public ItemType ItemType
    {
        get => itemType;
        set => itemType = value;
    }

    /// <summary>
    /// Shows a clone of <paramref name="go"/> (replacing the old model) and records <paramref name="type"/>,
    /// then the train publishes its total again. Without a template the kind becomes Empty and the old model
    /// stays where it is. Called by loaders (through the cart) and portals.
    /// </summary>
    public void SetCargo(GameObject? go, ItemType type)
    {
        if (go)
        {
            if (spawnedCargo) Destroy(spawnedCargo);
            spawnedCargo = Instantiate(go!, Transform, worldPositionStays: false);
            itemType = type;
            if (particleSystemHelper.IsAlive() && particleSystemHelper.particleSystem.IsAlive()) particleSystemHelper.particleSystem.Play();
        }
        else
        {
            itemType = ItemType.Empty;
        }
        if (cart.IsAlive()) cart.RefreshItem();
    }
}
