/// <summary>One page of a garage grid: a panel of its scroll view holding up to the volume's number of cells.</summary>
public class InventoryPage : Component
{
    /// <summary>The cells of the page, in order.</summary>
    public List<GridElement> childs = new();
    /// <summary>Cells added; counted only.</summary>
    public int countElements;
    /// <summary>A cell; carries a <see cref="GridElement"/>.</summary>
    public GameObject? elementPrefab;
    /// <summary>Kept for the editor; nothing reads it.</summary>
    public Vector3 toRotate;

    /// <summary>Adds a cell for <paramref name="item"/> showing whether it is owned, unlockable by an advert, or closed.</summary>
    public GridElement AddItem(Item item)
    {
        if (elementPrefab == null) throw new InvalidOperationException($"Inventory page '{Name}' has no element prefab");
        var cellObject = Instantiate(elementPrefab, Transform);
        var cell = cellObject.GetComponent<GridElement>();
        if (cell == null) throw new InvalidOperationException($"Inventory page '{Name}': its element prefab '{elementPrefab.Name}' has no GridElement");
        // The item first: the advert state reads its badge from it.
        cell.item = item;
        cell.SetState(item.isAvailableCar ? GridElementState.Opened
            : item.isAvailableToGetByRewardedAds ? GridElementState.AvailableByWatchingAds
            : GridElementState.Closed);
        cell.SetData(item);
        childs.Add(cell);
        countElements++;
        return cell;
    }

    /// <summary>Removes the cells' <see cref="GridElement"/> components (their objects stay) and forgets them.</summary>
    public void Clear()
    {
        for (int i = 0; i < childs.Count; i++) Destroy(childs[i]);
        childs.Clear();
    }
}
