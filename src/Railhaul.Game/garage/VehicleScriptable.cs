/// <summary>
/// One vehicle the garage offers, loaded from the resources folder "Vehicles". Its <see cref="vehicleName"/> joins it
/// to the player's <see cref="Item"/> and names its icon ("Images/UI/" + name).
/// </summary>
public class VehicleScriptable : DataAsset
{
    public int id;
    public string vehicleName = "";
    /// <summary>The vehicle's models; only the first is used, by the stand and by the player's rig.</summary>
    public GameObject[] views = Array.Empty<GameObject>();
    public int carPrice;
    public bool isDefaultItem;
    public SkinData[] skinData = Array.Empty<SkinData>();
    public bool toShowInventory = true;
    public ItemObtainingType itemObtainingType = ItemObtainingType.Random;
    public bool isAvailableToGetByRewardedAds;
}
