using System.Globalization;
using Event_System;
using Railhaul.Engine.Data;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.UI;

/// <summary>
/// One cell of a garage grid: a vehicle's icon and price, one state object per <see cref="GridElementState"/> (only
/// the current one active), a chosen marker and an advert badge. A click reports the cell's object through
/// <see cref="gameObjectEvent"/>.
/// </summary>
public class GridElement : Component
{
    private const string IconFolder = "Images/UI/";

    [Saved] private GridElementState _gridElementState;
    /// <summary>Indexed by <see cref="GridElementState"/>.</summary>
    [Saved] private GameObject?[] states = Array.Empty<GameObject?>();
    public string itemName = "";
    public Image?[] icons = Array.Empty<Image?>();
    /// <summary>The chosen marker.</summary>
    public GameObject? isChosen;
    /// <summary>The very record of the inventory's list (so ownership changes show at the next <see cref="SetData"/>); not scene data.</summary>
    [NonSerialized] public Item? item;
    public Text? priceText;
    /// <summary>The cell's click, with the cell's object.</summary>
    public GameObjectEvent gameObjectEvent = new();
    public GameObject? buyableStateBackground;
    public bool isAvailableToGetByRewardedAds;
    /// <summary>The advert badge.</summary>
    public GameObject? availableToGetByRewardedAdsGo;

    /// <summary>The state the cell last recorded.</summary>
    public GridElementState State => _gridElementState;

    public bool IsAvailableToGetByRewardedAds
    {
        get => isAvailableToGetByRewardedAds;
        set
        {
            isAvailableToGetByRewardedAds = value;
            if (availableToGetByRewardedAdsGo.IsAlive()) availableToGetByRewardedAdsGo.SetActive(value);
        }
    }

    // A cell laid out while its grid was hidden shows its state once it first runs.
    protected override void Start() => SetState(_gridElementState);

    public void SetState(GridElementState state)
    {
        for (int i = 0; i < states.Length; i++)
        {
            var go = states[i];
            if (go.IsAlive()) go.SetActive(i == (int)state);
        }
        if (state == GridElementState.AvailableByWatchingAds && item != null)
            IsAvailableToGetByRewardedAds = item.isAvailableToGetByRewardedAds;
        _gridElementState = state;
    }

    public void SetData(Item item)
    {
        this.item = item;
        // A vehicle without an icon image shows none.
        var icon = Resources.Load<Sprite>(IconFolder + item.itemName);
        for (int i = 0; i < icons.Length; i++)
        {
            var image = icons[i];
            if (image.IsAlive()) image.sprite = icon;
        }
        itemName = item.itemName ?? "";
        if (priceText.IsAlive()) priceText.text = item.carPrice.ToString(CultureInfo.InvariantCulture);
        IsAvailableToGetByRewardedAds = item.isAvailableToGetByRewardedAds;
    }

    public void RefreshData()
    {
        if (item != null) SetData(item);
    }

    public void SetChosen(bool value)
    {
        if (isChosen.IsAlive()) isChosen.SetActive(value);
    }

    public void SetBuyable(bool value)
    {
        if (buyableStateBackground.IsAlive()) buyableStateBackground.SetActive(value);
    }

    /// <summary>Bound to the cell's button in scene data.</summary>
    public void OnClick() => gameObjectEvent.Invoke(GameObject);
}
