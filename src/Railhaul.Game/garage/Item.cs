using System.Xml.Serialization;

/// <summary>The player's state of one vehicle, one record of the item file.</summary>
[Serializable]
public class Item
{
    public int id;
    public bool isAvailableCar;
    /// <summary>The definition's vehicle name; left out of the item file when empty.</summary>
    public string? itemName;
    public SkinData[]? skinData;
    public int skinId;
    public int carPrice;
    public bool toShowInventory;
    /// <summary>Whether the money covered the price when the record was made; stored, read by nothing.</summary>
    public bool isBuyable;
    public bool isAvailableToGetByRewardedAds;
    public ItemObtainingType itemObtainingType = ItemObtainingType.Random;

    public Item() { }

    public Item(int id, bool isAvailableCar, string? itemName, int skinId, int carPrice, SkinData[]? skinData,
        bool toShowInventory, ItemObtainingType itemObtainingType, bool isBuyable, bool isAvailableToGetByRewardedAds)
    {
        this.id = id;
        this.isAvailableCar = isAvailableCar;
        this.itemName = itemName;
        this.skinId = skinId;
        this.carPrice = carPrice;
        // Own copies: buying a colour must never touch the definition's offer.
        var skins = skinData ?? Array.Empty<SkinData>();
        this.skinData = new SkinData[skins.Length];
        for (int i = 0; i < skins.Length; i++) this.skinData[i] = new SkinData(skins[i]);
        this.toShowInventory = toShowInventory;
        this.itemObtainingType = itemObtainingType;
        this.isBuyable = isBuyable;
        this.isAvailableToGetByRewardedAds = isAvailableToGetByRewardedAds;
    }

    public virtual string? GetName() => itemName;

    // An empty name is written like a missing one: the item file leaves the element out for both.
    [XmlIgnore] public bool itemNameSpecified => !string.IsNullOrEmpty(itemName);
}
