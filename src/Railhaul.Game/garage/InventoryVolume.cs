using Event_System;
using Railhaul.Engine.UI;

/// <summary>
/// A garage grid of the vehicles of one obtaining type, laid out on pages of <see cref="gridElementsPerPage"/> cells,
/// each page a panel of <see cref="inventoryScrollSnap"/>. Hidden vehicles take no cell but count for the page count.
/// Cells are cloned from a prefab, which cannot reference the scene's inventory: their clicks come out of
/// <see cref="onClickGridElement"/>, which scene data wires to the inventory.
/// </summary>
public class InventoryVolume : Component
{
    /// <summary>The pages of the last layout.</summary>
    [NonSerialized] public InventoryPage[] pages = Array.Empty<InventoryPage>();
    private readonly List<Item> items = new();
    private readonly List<GridElement> gridElements = new();
    public int gridElementsPerPage = 6;
    /// <summary>A page; carries an <see cref="InventoryPage"/>.</summary>
    public GameObject? pagePrefab;
    public ScrollSnap? inventoryScrollSnap;
    /// <summary>Which vehicles this grid keeps.</summary>
    public ItemObtainingType itemObtainingType;
    /// <summary>A cell of this grid was clicked, with the cell's object.</summary>
    public GameObjectEvent onClickGridElement = new();

    private Action<GameObject>? _forwardClick;

    /// <summary>The cells of the last layout, in layout order.</summary>
    public IReadOnlyList<GridElement> GridElements => gridElements;

    /// <summary>Keeps the given items of this grid's type, in the given order, and lays them out.</summary>
    public void RefreshItems(Item[] items)
    {
        this.items.Clear();
        for (int i = 0; i < items.Length; i++)
            if (items[i].itemObtainingType == itemObtainingType) this.items.Add(items[i]);
        SetItems();
    }

    private void SetItems()
    {
        if (gridElementsPerPage <= 0) throw new InvalidOperationException($"Inventory volume '{Name}' needs at least one cell per page");
        gridElements.Clear();
        if (inventoryScrollSnap.IsAlive()) inventoryScrollSnap.RemoveAllPanels();
        // Pages of an earlier layout that are not panels of the view go too.
        for (int i = 0; i < pages.Length; i++)
            if (pages[i]) Destroy(pages[i].GameObject);

        int pageCount = (items.Count + gridElementsPerPage - 1) / gridElementsPerPage;
        if (pageCount > 0 && pagePrefab == null) throw new InvalidOperationException($"Inventory volume '{Name}' has no page prefab");
        pages = new InventoryPage[pageCount];
        for (int i = 0; i < pageCount; i++)
        {
            var pageObject = Instantiate(pagePrefab!, Transform);
            var made = pageObject.GetComponent<InventoryPage>();
            if (made == null) throw new InvalidOperationException($"Inventory volume '{Name}': its page prefab '{pagePrefab!.Name}' has no InventoryPage");
            pages[i] = made;
            if (inventoryScrollSnap.IsAlive()) inventoryScrollSnap.AddPanel(pageObject);
        }

        _forwardClick ??= go => onClickGridElement.Invoke(go);
        int page = 0;
        for (int i = 0; i < items.Count; i++)
        {
            if (pages[page].childs.Count >= gridElementsPerPage) page++;
            if (!items[i].toShowInventory) continue;
            var cell = pages[page].AddItem(items[i]);
            cell.gameObjectEvent.AddListener(_forwardClick);
            gridElements.Add(cell);
        }
    }

    /// <summary>Shows each cell's item data again (prices, icons, advert badges).</summary>
    public void RefreshGridElements()
    {
        for (int i = 0; i < gridElements.Count; i++)
        {
            var cell = gridElements[i];
            if (cell && cell.item != null) cell.SetData(cell.item);
        }
    }

    /// <summary>The first cell showing this very item, or null.</summary>
    public GridElement? GetGridElementByItem(Item item)
    {
        for (int i = 0; i < gridElements.Count; i++)
        {
            var cell = gridElements[i];
            if (cell && ReferenceEquals(cell.item, item)) return cell;
        }
        return null;
    }

    /// <summary>Turns the chosen marker of the item's cell on or off; false when the item has no cell here.</summary>
    public bool SetChosenState(Item item, bool value)
    {
        var cell = GetGridElementByItem(item);
        if (cell == null) return false;
        cell.SetChosen(value);
        return true;
    }
}
