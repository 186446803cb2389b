using Railhaul.Engine.UI;

/// <summary>
/// The garage's fill box: offers the first vehicle of the box order that the player neither owns nor can unlock by
/// an advert yet. Accepting it (after the advert has paid out) makes that vehicle unlockable from its grid cell.
/// The offer hides itself while there is nothing left to offer.
/// </summary>
public class FillBoxOffer : Component
{
    public Inventory? inventory;
    public Text? label;
    /// <summary>The offer's caption, with the vehicle's name as its only argument.</summary>
    public string labelFormat = "{0}";

    private string? _offered;

    /// <summary>The name of the vehicle on offer, or null when the box is empty.</summary>
    public string? OfferedItemName => _offered;

    /// <summary>Picks the vehicle on offer again and shows or hides the offer.</summary>
    public void Refresh()
    {
        _offered = null;
        if (inventory.IsAlive() && inventory.inventoryData.IsAlive() && inventory.items != null)
        {
            foreach (var definition in inventory.inventoryData.itemsFillBoxOrder)
            {
                if (!definition) continue;
                var item = inventory.FindItemByName(definition.vehicleName);
                if (item != null && !item.isAvailableCar && !item.isAvailableToGetByRewardedAds)
                {
                    _offered = definition.vehicleName;
                    break;
                }
            }
        }
        if (_offered != null && label.IsAlive()) label.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, labelFormat, _offered.ToUpperInvariant());
        GameObject.SetActive(_offered != null);
    }

    /// <summary>The advert for the box has paid out: the offered vehicle becomes unlockable from its cell.</summary>
    public void Accept()
    {
        if (_offered == null || !inventory.IsAlive()) return;
        inventory.OnClickContinueFillBox(_offered);
        Refresh();
    }
}
