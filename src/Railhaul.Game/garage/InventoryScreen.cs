/// <summary>The garage screen: the grid of random-purchase vehicles and the grid of fill-box vehicles.</summary>
public class InventoryScreen : Component
{
    public InventoryVolume? randomCars;
    public InventoryVolume? fillboxCars;
    /// <summary>[<see cref="randomCars"/>, <see cref="fillboxCars"/>]: the order of every search over the grids.</summary>
    [NonSerialized] public InventoryVolume?[] volumes = Array.Empty<InventoryVolume?>();
    /// <summary>The garage inventory, for the colour command.</summary>
    public Inventory? inventory;
    /// <summary>Kept for the editor; nothing reads them.</summary>
    public GameObject? buttonBuyCar, colorsScrollSnap;

    protected override void Awake() => BuildVolumes();

    // The screen may be hidden (never awoken) while the inventory already moves markers.
    private InventoryVolume?[] Volumes
    {
        get
        {
            if (volumes.Length == 0) BuildVolumes();
            return volumes;
        }
    }

    private void BuildVolumes() => volumes = new[] { randomCars, fillboxCars };

    /// <summary>Turns the chosen marker of the item's cell on or off, in the first grid that has one.</summary>
    public void SetChosenItem(Item item, bool value)
    {
        var list = Volumes;
        for (int i = 0; i < list.Length; i++)
        {
            var volume = list[i];
            if (volume.IsAlive() && volume.SetChosenState(item, value)) return;
        }
    }

    /// <summary>The item's cell in the first grid that has one, or null.</summary>
    public GridElement? GetGridElement(Item item)
    {
        var list = Volumes;
        for (int i = 0; i < list.Length; i++)
        {
            var volume = list[i];
            if (!volume.IsAlive()) continue;
            var cell = volume.GetGridElementByItem(item);
            if (cell != null) return cell;
        }
        return null;
    }

    /// <summary>Scrolls the colour carousel to the chosen vehicle's colour.</summary>
    public void SetActualColor()
    {
        if (inventory.IsAlive()) inventory.SwitchToActualColor();
    }

    /// <summary>Refreshes the cells of the random-purchase grid only.</summary>
    public void RefreshGridElements()
    {
        if (randomCars.IsAlive()) randomCars.RefreshGridElements();
    }
}
