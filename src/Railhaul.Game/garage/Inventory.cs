using System.Collections;
using Event_System;
using Railhaul.Engine.Data;
using Railhaul.Engine.UI;
using Vantor_Template;
using Color = Railhaul.Engine.Rendering.Color;

/// <summary>
/// The garage's logic: the item list and its file, the chosen vehicle (the one the player drives) and the shown one
/// (whose model stands on the garage stand), buying vehicles and colours, the random purchase, the rewarded unlocks,
/// the fill box and the shop's indicators. Money is the one amount of <see cref="MoneyHelper"/>: a payout made
/// elsewhere is announced here too, and nothing here can undo it.
/// It initialises itself one frame after it is created, or earlier at the first <see cref="SetBuyableItems"/> or
/// <see cref="SpawnPlayerCar"/>.
/// </summary>
public class Inventory : Component
{
    /// <summary>The resources folder of the vehicle definitions.</summary>
    public const string VehiclesFolder = "Vehicles";

    public InventoryScreen? inventoryScreen;
    public ItemViewHolder? itemViewHolder;
    public ScrollSnap? colorScrollSnap;
    public ColorContentController? colorContentController;
    public InventoryData? inventoryData;
    /// <summary>Kept for the editor; nothing reads them.</summary>
    public GameObject? currentViewItem;
    public LayerMask itemViewLayer;

    /// <summary>The chosen vehicle's model, to be put into the level as the player's vehicle.</summary>
    public GameObjectEvent onChangePlayerCar = new();
    /// <summary>Right after every <see cref="onChangePlayerCar"/>: the colour the chosen vehicle wears (white without colours).</summary>
    public InspectorEvent<Color> onChangePlayerCarColor = new();
    /// <summary>The money after every change, made here or anywhere else.</summary>
    public IntEvent onChangeMoney = new();

    public GameObjectEvent onPlayerGotNewRandomCar = new();
    /// <summary>The price of the next random purchase.</summary>
    public FloatEvent onChangeCurrentPurchaseRandomItem = new();
    public InspectorEvent onNotifyAvailableRandomBuy = new();
    public InspectorEvent onNotifyNotAvailableRandomBuy = new();
    public InspectorEvent onNotifyAvailableNewInShop = new();
    public InspectorEvent onNotifyNotAvailableNewInShop = new();
    public InspectorEvent onNotifyNewRareItems = new();
    public InspectorEvent onNotifyNotAvailableAllNewRareItems = new();
    /// <summary>The player asked to unlock a grid vehicle by watching a rewarded advert.</summary>
    public InspectorEvent onClickGridGetItemForReward = new();

    // What stands on the stand, for the garage's labels and buy button: announced whenever the shown vehicle
    // changes and whenever it becomes owned.
    public StringEvent onShownItemName = new();
    public IntEvent onShownItemPrice = new();
    public InspectorEvent onShownItemOwned = new();
    public InspectorEvent onShownItemNotOwned = new();

    /// <summary>The item list, in file order; null until initialised. Loaded from the item file, so not scene data.</summary>
    [NonSerialized] public List<Item>? items;
    private VehicleScriptable[] itemScriptables = Array.Empty<VehicleScriptable>();
    private Item? _currentChosenItem;
    private int currentShownItemId;
    private int _currentShownSkinId;
    private bool _isInitialized;

    private int currentRandomPurchasePriceId;
    private int currentRandomItemRandomId;
    private bool isAvailableRandomBuy;
    private int isAvailableRareItem;
    private Item? _currentItemWatchingRewardedAds;

    // Set while this component itself sets the money, so the holder's change notice is not announced twice.
    private bool _settingMoney;
    // The item file could not be written: said once, tried again at every save.
    private bool _saveProblemTold;
    // Set while the carousel is refilled, whose own settling must not count as the player centring a colour.
    private bool _refillingColors;
    private Action<int>? _onHolderMoneyChanged;

    // ---- properties

    public Item? CurrentChosenItem
    {
        get => _currentChosenItem;
        set
        {
            _currentChosenItem = value;
            Prefs.SetString(PlayerPrefsConstants.ChosenVehicle.Key(), value != null ? value.itemName ?? "" : "");
        }
    }

    public int CurrentShownItemId
    {
        get => currentShownItemId;
        set
        {
            currentShownItemId = value;
            var item = ItemAt(value);
            if (item == null) return;
            _currentShownSkinId = item.skinId;
            SpawnItemView(item);
            RefillColors(item);
            AnnounceShownItem();
        }
    }

    /// <summary>The money, held by <see cref="MoneyHelper"/> and stored under "Money".</summary>
    public int Money
    {
        get => MoneyHelper.Money;
        set
        {
            bool wasSetting = _settingMoney;
            _settingMoney = true;
            try { MoneyHelper.Money = value; }
            finally { _settingMoney = wasSetting; }
            onChangeMoney.Invoke(value);
            CheckIsAvailableRandomBuy();
        }
    }

    /// <summary>Index into the random-purchase prices; past the last price it stays at the last.</summary>
    public int CurrentRandomPurchasePriceId
    {
        get => currentRandomPurchasePriceId;
        set
        {
            int last = Prices.Length - 1;
            currentRandomPurchasePriceId = value > last ? last : value;
            Prefs.SetInt(PlayerPrefsConstants.CurrentRandomPurchasePriceId.Key(), currentRandomPurchasePriceId);
            CheckIsAvailableRandomBuy();
            onChangeCurrentPurchaseRandomItem.Invoke(CurrentRandomPrice);
        }
    }

    /// <summary>Index into the fixed order of random-purchase vehicles of the next one handed out.</summary>
    public int CurrentRandomItemRandomId
    {
        get => currentRandomItemRandomId;
        set
        {
            currentRandomItemRandomId = value;
            Prefs.SetInt(PlayerPrefsConstants.CurrentRandomItemRandomId.Key(), value);
        }
    }

    public bool IsAvailableRandomBuy
    {
        get => isAvailableRandomBuy;
        set
        {
            isAvailableRandomBuy = value;
            if (value) onNotifyAvailableRandomBuy.Invoke();
            else onNotifyNotAvailableRandomBuy.Invoke();
            CheckIsAvailableNewInShop();
        }
    }

    /// <summary>New rare items the player has not looked at; 0 or less means none.</summary>
    public int IsAvailableRareItem
    {
        get => isAvailableRareItem;
        set
        {
            isAvailableRareItem = value;
            Prefs.SetInt(PlayerPrefsConstants.IsAvailableRareItem.Key(), value);
            if (value <= 0) onNotifyNotAvailableAllNewRareItems.Invoke();
            else onNotifyNewRareItems.Invoke();
            CheckIsAvailableNewInShop();
        }
    }

    private int[] Prices => inventoryData.IsAlive() ? inventoryData.unlockRandomCarPrice : Array.Empty<int>();

    private VehicleScriptable[] RandomOrder => inventoryData.IsAlive() ? inventoryData.itemsRandomOrder : Array.Empty<VehicleScriptable>();

    private int CurrentRandomPrice
    {
        get
        {
            var prices = Prices;
            int i = currentRandomPurchasePriceId;
            return i >= 0 && i < prices.Length ? prices[i] : 0;
        }
    }

    // ---- lifecycle

    protected override void Awake() => StartRoutine(DelayedInitialization());

    private IEnumerator DelayedInitialization()
    {
        yield return null;
        Initialize();
    }

    protected override void OnEnable()
    {
        _onHolderMoneyChanged ??= OnHolderMoneyChanged;
        MoneyHelper.MoneyChanged += _onHolderMoneyChanged;
    }

    protected override void OnDisable()
    {
        if (_onHolderMoneyChanged != null) MoneyHelper.MoneyChanged -= _onHolderMoneyChanged;
    }

    // A payout made elsewhere (the finish) reaches the garage's money label and random-buy indicator too.
    private void OnHolderMoneyChanged(int value)
    {
        if (_settingMoney || !_isInitialized) return;
        onChangeMoney.Invoke(value);
        CheckIsAvailableRandomBuy();
    }

    private void Initialize()
    {
        if (_isInitialized) return;
        _isInitialized = true;
        LoadItems();
        if (inventoryScreen)
        {
            var sorted = items!.OrderBy(static i => i.id).ToArray(); // stable: equal ids keep list order
            var screen = inventoryScreen!;
            if (screen.randomCars.IsAlive()) screen.randomCars.RefreshItems(sorted);
            if (screen.fillboxCars.IsAlive()) screen.fillboxCars.RefreshItems(sorted);
        }
        CurrentRandomPurchasePriceId = Prefs.GetInt(PlayerPrefsConstants.CurrentRandomPurchasePriceId.Key(), 0);
        CurrentRandomItemRandomId = Prefs.GetInt(PlayerPrefsConstants.CurrentRandomItemRandomId.Key(), 0);
        Money = MoneyHelper.StoredMoney();
        IsAvailableRareItem = Prefs.GetInt(PlayerPrefsConstants.IsAvailableRareItem.Key(), 0);
    }

    // ---- the item list and its file

    private string GetPath() => ItemFile.PathIn(World.Current.PersistentDataPath);

    private void LoadItems()
    {
        itemScriptables = Resources.LoadAll<VehicleScriptable>(VehiclesFolder);
        var path = GetPath();
        // Left by a process killed mid-save; nothing will ever rename them.
        AtomicFile.RemoveStaleTemporaries(path);
        if (!File.Exists(path))
        {
            WriteSamplesToXml();
            return;
        }
        try
        {
            items = ItemFile.Read(path);
            CheckForNewItems();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The fresh build overwrites the file: keep the old one for a person to recover purchases from.
            if (File.Exists(path)) ItemFile.MoveAside(path, e.Message);
            WriteSamplesToXml();
        }
    }

    private Item MakeItem(VehicleScriptable definition) => new(
        definition.id, definition.isDefaultItem, definition.vehicleName, 0, definition.carPrice, definition.skinData,
        definition.toShowInventory, definition.itemObtainingType, Money >= definition.carPrice, definition.isAvailableToGetByRewardedAds);

    private void WriteSamplesToXml()
    {
        items = new List<Item>(itemScriptables.Length);
        for (int i = 0; i < itemScriptables.Length; i++) items.Add(MakeItem(itemScriptables[i]));
        SaveXML();
    }

    private void CheckForNewItems()
    {
        var list = items!;
        for (int i = 0; i < itemScriptables.Length; i++)
        {
            var definition = itemScriptables[i];
            var item = FindItemByName(definition.vehicleName);
            if (item != null)
            {
                // Only what the shop decides; ownership, colours and the flags the player earned stay.
                item.id = definition.id;
                item.carPrice = definition.carPrice;
                item.itemObtainingType = definition.itemObtainingType;
            }
            else list.Add(MakeItem(definition));
        }
        SaveXML();
    }

    /// <summary>Writes the whole item list to the item file; a folder that cannot be written is told once, not thrown.</summary>
    public void SaveXML()
    {
        if (items == null) return;
        try
        {
            ItemFile.Write(GetPath(), items);
            _saveProblemTold = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only data folder: the garage goes on with what it holds, and the file it has stays as it is.
            if (_saveProblemTold) return;
            _saveProblemTold = true;
            Log.Warning($"The garage's purchases cannot be saved to '{GetPath()}' ({e.Message}); the game goes on and keeps trying");
        }
    }

    // ---- look-ups

    public Item[]? GetAvailableItems() => items?.Where(static i => i.isAvailableCar).ToArray();

    public Item[]? GetUnavailableItems() => items?.Where(static i => !i.isAvailableCar).ToArray();

    public List<Item>? GetItemsWithObtainingType(ItemObtainingType type) => items?.Where(i => i.itemObtainingType == type).ToList();

    public Item? FindItemByName(string itemName)
    {
        if (items == null) return null;
        for (int i = 0; i < items.Count; i++)
            if (string.Equals(items[i].itemName, itemName, StringComparison.Ordinal)) return items[i];
        return null;
    }

    public VehicleScriptable? FindItemScriptableByName(string value)
    {
        for (int i = 0; i < itemScriptables.Length; i++)
            if (itemScriptables[i] && string.Equals(itemScriptables[i].vehicleName, value, StringComparison.Ordinal)) return itemScriptables[i];
        return null;
    }

    private int FindItemID(Item item) => items == null ? -1 : items.FindIndex(i => ReferenceEquals(i, item));

    private Item? ItemAt(int position) => items != null && position >= 0 && position < items.Count ? items[position] : null;

    private Item? ShownItem => ItemAt(currentShownItemId);

    /// <summary>The first model of the item's definition, or null.</summary>
    private GameObject? ModelOf(Item item)
    {
        var definition = FindItemScriptableByName(item.itemName ?? "");
        if (definition == null || definition.views.Length == 0) return null;
        var model = definition.views[0];
        return model ? model : null;
    }

    private Item? GetCurrentVehicle()
    {
        var item = FindItemByName(Prefs.GetString(PlayerPrefsConstants.ChosenVehicle.Key(), ""));
        if (item != null) return item;
        return items?.FirstOrDefault(static i => i.isAvailableCar);
    }

    // ---- showing and choosing

    /// <summary>Loads the definitions, the item list and the stored values, and fills the grids (once).</summary>
    public void SetBuyableItems() => Initialize();

    /// <summary>Puts the chosen vehicle (the stored one, else the first owned) on the stand and into the level.</summary>
    public void SpawnPlayerCar()
    {
        Initialize();
        var item = GetCurrentVehicle();
        if (item == null) return;
        CurrentChosenItem = item;
        SpawnItemView(item);
        SetChosenItem(item, true);
        CurrentShownItemId = FindItemID(item);
        AnnouncePlayerCar(item);
    }

    public void EarnMoney(int amount) => Money = MoneyHelper.Add(Money, amount);

    /// <summary>Turns the chosen marker of the item's cell on or off.</summary>
    public void SetChosenItem(Item item, bool value)
    {
        if (inventoryScreen.IsAlive()) inventoryScreen.SetChosenItem(item, value);
    }

    /// <summary>Makes the item owned, chosen and shown, and puts it into the level.</summary>
    public void SetPlayerCar(Item item)
    {
        UnmarkChosen();
        CurrentShownItemId = FindItemID(item);
        item.isAvailableCar = true;
        SaveXML();
        CurrentChosenItem = item;
        SetChosenItem(item, true);
        OpenCell(item);
        AnnounceShownItem();
        AnnouncePlayerCar(item);
    }

    /// <summary>A grid cell was clicked: an owned vehicle is chosen and shown; a closed one may offer a rewarded unlock.</summary>
    public void OnClickGridElement(GameObject cellObject)
    {
        if (cellObject == null) return;
        var cell = cellObject.GetComponent<GridElement>();
        if (cell == null || cell.item == null) return;
        var item = cell.item;
        if (item.isAvailableCar) ChooseOwned(item);
        else if (item.isAvailableToGetByRewardedAds)
        {
            _currentItemWatchingRewardedAds = item;
            onClickGridGetItemForReward.Invoke();
        }
        // A closed cell without an advert neither shows nor chooses its vehicle.
    }

    /// <summary>Shows the next vehicle that has a place in the garage (wrapping round); an owned one is chosen too.</summary>
    public void ShowNextItem() => StepShownItem(+1);

    /// <summary>Shows the previous vehicle that has a place in the garage (wrapping round); an owned one is chosen too.</summary>
    public void ShowPreviousItem() => StepShownItem(-1);

    private void StepShownItem(int direction)
    {
        if (items == null || items.Count == 0) return;
        int n = items.Count;
        int from = currentShownItemId >= 0 && currentShownItemId < n ? currentShownItemId : (direction > 0 ? -1 : 0);
        for (int step = 1; step <= n; step++)
        {
            int position = ((from + direction * step) % n + n) % n;
            var item = items[position];
            if (!item.toShowInventory) continue;
            if (item.isAvailableCar) ChooseOwned(item);
            else CurrentShownItemId = position;
            return;
        }
    }

    // The way a click on an owned vehicle's cell chooses it.
    private void ChooseOwned(Item item)
    {
        UnmarkChosen();
        SetChosenItem(item, true);
        CurrentChosenItem = item;
        CurrentShownItemId = FindItemID(item);
    }

    /// <summary>Buys the shown vehicle if it is not owned and the money covers it; the level's vehicle changes on closing the shop.</summary>
    public void OnClickBuyItem()
    {
        var item = ShownItem;
        if (item == null || item.isAvailableCar) return;
        if (Money < item.carPrice) return;
        Money = Money - item.carPrice;
        UnmarkChosen();
        item.isAvailableCar = true;
        CurrentChosenItem = item;
        OpenCell(item);
        SetChosenItem(item, true);
        SaveXML();
        AnnounceShownItem();
    }

    /// <summary>Saves and puts the chosen vehicle into the level.</summary>
    public void OnCloseShop()
    {
        SaveXML();
        if (_currentChosenItem != null) AnnouncePlayerCar(_currentChosenItem);
    }

    // ---- colours

    /// <summary>The carousel centred panel <paramref name="value"/>: try the colour on; an owned colour of an owned vehicle is worn.</summary>
    public void OnChangeColor(int value)
    {
        if (_refillingColors) return;
        _currentShownSkinId = value;
        var item = ShownItem;
        if (item == null) return;
        // A vehicle on show that the player does not own only tries the colour on: it must not become the chosen one.
        if (item.isAvailableCar && SkinAt(item, value) is { isAvailableSkin: true })
        {
            item.skinId = value;
            CurrentChosenItem = item;
        }
        // The same vehicle in another colour: repaint the copy on the stand rather than make a new one, so swiping
        // through the colours makes no garbage; it looks exactly like the fresh copy would.
        if (itemViewHolder.IsAlive() && ModelOf(item) is GameObject model && ReferenceEquals(itemViewHolder.CurrentTemplate, model)) PaintStand(item);
        else SpawnItemView(item);
    }

    /// <summary>Panel <paramref name="value"/> was clicked: buys that colour for the chosen vehicle if it is the centred panel and affordable.</summary>
    public void OnClickColor(int value)
    {
        if (value != _currentShownSkinId) return;
        var item = _currentChosenItem;
        // The carousel shows the vehicle on the stand; a colour is bought only for the one the player drives.
        if (item == null || !ReferenceEquals(item, ShownItem)) return;
        var skin = SkinAt(item, value);
        if (skin == null || skin.isAvailableSkin) return;
        if (Money < skin.skinPrice) return;
        Money = Money - skin.skinPrice;
        skin.isAvailableSkin = true;
        if (colorContentController.IsAlive()) colorContentController.SetPanelData(value, ColorPanelData.FromSkin(value, skin));
        item.skinId = value;
        SaveXML();
    }

    /// <summary>Scrolls the carousel to the colour the chosen vehicle wears.</summary>
    public void SwitchToActualColor()
    {
        if (_currentChosenItem == null) return;
        int skin = _currentChosenItem.skinId;
        if (colorContentController.IsAlive()) colorContentController.SwitchToPanel(skin);
        else if (colorScrollSnap.IsAlive()) colorScrollSnap.GoToPanel(skin);
    }

    private static SkinData? SkinAt(Item item, int index)
        => item.skinData != null && index >= 0 && index < item.skinData.Length ? item.skinData[index] : null;

    private void RefillColors(Item item)
    {
        if (!colorContentController) return;
        var carousel = colorContentController!;
        _refillingColors = true;
        try
        {
            carousel.SetPanels(item.skinData ?? Array.Empty<SkinData>());
            carousel.JumpToPanel(item.skinId);
        }
        finally { _refillingColors = false; }
    }

    // ---- making items owned

    public void SetAvailableItem(string itemName)
    {
        var item = FindItemByName(itemName);
        if (item != null) SetAvailableItem(item);
    }

    public void SetAvailableItem(Item item)
    {
        var target = FindItemByName(item.itemName ?? "");
        if (target == null) return;
        target.isAvailableCar = true;
        SaveXML();
        if (ReferenceEquals(target, ShownItem)) AnnounceShownItem();
    }

    /// <summary>A developer tool: every vehicle owned (the file is written once per vehicle).</summary>
    public void UnlockAll()
    {
        if (items == null) return;
        for (int i = 0; i < items.Count; i++) SetAvailableItem(items[i]);
    }

    private void SetItemAvailableAndChosen(Item item)
    {
        UnmarkChosen();
        item.isAvailableCar = true;
        CurrentChosenItem = item;
        CurrentShownItemId = FindItemID(item);
        SetChosenItem(item, true);
        OpenCell(item);
        SaveXML();
    }

    private void UnmarkChosen()
    {
        if (_currentChosenItem != null) SetChosenItem(_currentChosenItem, false);
    }

    private void OpenCell(Item item)
    {
        if (!inventoryScreen.IsAlive()) return;
        var cell = inventoryScreen.GetGridElement(item);
        if (cell.IsAlive()) cell.SetState(GridElementState.Opened);
    }

    // ---- random purchase, rewarded unlocks, fill box

    /// <summary>Hands out the next vehicle of the fixed order at the current random price.</summary>
    public void OnClickBuyRandomItem()
    {
        if (items == null || !items.Any(static i => !i.isAvailableCar && i.itemObtainingType == ItemObtainingType.Random)) return;
        var order = RandomOrder;
        if (currentRandomItemRandomId < 0 || currentRandomItemRandomId >= order.Length) return;
        int price = CurrentRandomPrice;
        if (Money < price) return;
        var definition = order[currentRandomItemRandomId];
        var item = definition ? FindItemByName(definition.vehicleName) : null;
        // An order entry without an item would take the money for nothing.
        if (item == null) return;
        Money = Money - price;
        CurrentRandomPurchasePriceId = CurrentRandomPurchasePriceId + 1;
        var model = ModelOf(item);
        if (model != null) onPlayerGotNewRandomCar.Invoke(model);
        CurrentRandomItemRandomId = CurrentRandomItemRandomId + 1;
        // The last vehicle of the order is handed out: the indicator must not keep offering a purchase.
        CheckIsAvailableRandomBuy();
        SetItemAvailableAndChosen(item);
    }

    public void CheckIsAvailableNewInShop()
    {
        if (IsAvailableRandomBuy || IsAvailableRareItem > 0) onNotifyAvailableNewInShop.Invoke();
        else onNotifyNotAvailableNewInShop.Invoke();
    }

    private void CheckIsAvailableRandomBuy()
    {
        var prices = Prices;
        bool priced = currentRandomPurchasePriceId >= 0 && currentRandomPurchasePriceId < prices.Length;
        IsAvailableRandomBuy = priced && Money >= prices[currentRandomPurchasePriceId] && CurrentRandomItemRandomId < RandomOrder.Length;
    }

    /// <summary>The rewarded advert for a grid vehicle paid out: the vehicle asked for is owned, chosen and shown.</summary>
    public void OnSuccessEarnItemFromGrid()
    {
        var item = _currentItemWatchingRewardedAds;
        if (item == null) return;
        SetItemAvailableAndChosen(item);
        _currentItemWatchingRewardedAds = null;
    }

    public void OnEarnInventoryBonusMoney() => Money = MoneyHelper.Add(Money, inventoryData.IsAlive() ? inventoryData.earnMoneyAmount : 0);

    /// <summary>The player took the fill box's offer: the named vehicle becomes unlockable by an advert and counts as a new rare item.</summary>
    public void OnClickContinueFillBox(string itemName)
    {
        if (!SetAvailableByWatchingAdsItem(itemName)) return;
        onNotifyNewRareItems.Invoke();
        IsAvailableRareItem = IsAvailableRareItem + 1;
    }

    /// <summary>Makes the named vehicle unlockable by a rewarded advert; true when it was not before.</summary>
    public bool SetAvailableByWatchingAdsItem(string itemName)
    {
        var item = FindItemByName(itemName);
        if (item == null) return false;
        bool result = !item.isAvailableToGetByRewardedAds;
        item.isAvailableToGetByRewardedAds = true;
        var cell = inventoryScreen.IsAlive() ? inventoryScreen.GetGridElement(item) : null;
        if (cell.IsAlive()) cell.SetState(GridElementState.AvailableByWatchingAds);
        SaveXML();
        return result;
    }

    public void OnStopNotifyNewRareItem() => IsAvailableRareItem = IsAvailableRareItem - 1;

    public void OnStopNotifyAllNewRareItem() => IsAvailableRareItem = 0;

    // ---- the stand and the level's vehicle

    // The copy on the stand wears the colour being tried on; a vehicle without colours stays as authored.
    private void SpawnItemView(Item item)
    {
        if (!itemViewHolder.IsAlive()) return;
        var model = ModelOf(item);
        if (model == null) return;
        var holder = itemViewHolder!;
        holder.SpawnItemView(model);
        PaintStand(item);
    }

    private void PaintStand(Item item)
    {
        var skin = SkinAt(item, _currentShownSkinId);
        var copy = itemViewHolder.IsAlive() ? itemViewHolder.CurrentViewItem : null;
        if (skin == null || copy == null) return;
        var paint = copy.GetComponent<VehicleSkin>();
        if (paint.IsAlive()) paint.Paint(skin.skinPreviewColor);
    }

    private void AnnouncePlayerCar(Item item)
    {
        var model = ModelOf(item);
        if (model == null) return;
        onChangePlayerCar.Invoke(model);
        var skin = SkinAt(item, item.skinId);
        onChangePlayerCarColor.Invoke(skin != null ? skin.skinPreviewColor : Color.White);
    }

    private void AnnounceShownItem()
    {
        var item = ShownItem;
        if (item == null) return;
        onShownItemName.Invoke(item.itemName ?? "");
        onShownItemPrice.Invoke(item.carPrice);
        if (item.isAvailableCar) onShownItemOwned.Invoke();
        else onShownItemNotOwned.Invoke();
    }
}
