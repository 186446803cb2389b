using System.Globalization;
using Railhaul.Engine.UI;

/// <summary>
/// The upgrade screen: shows the coin pool and, per upgrade, its level, what the next level brings and its price; a
/// buy button is only offered while the pool covers the price. Refreshed whenever it opens and after every change.
/// </summary>
public class UpgradePanel : Component
{
    public UpgradeManager? shop;
    public Text? poolText;
    public UpgradeRow[] rows = Array.Empty<UpgradeRow>();

    protected override void OnEnable()
    {
        UpgradeManager.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable() => UpgradeManager.Changed -= Refresh;

    public void Refresh()
    {
        var datas = shop.IsAlive() ? shop.Datas : null;
        if (datas == null) return;
        var c = CultureInfo.InvariantCulture;
        if (poolText.IsAlive()) poolText.text = datas.money.ToString("0", c);
        foreach (var row in rows)
        {
            var entry = row == null ? null : datas.Entry(row.upgradeId);
            if (entry == null) continue;
            if (row!.levelText) row.levelText!.text = $"{entry.upgradeName.ToUpperInvariant()}  LV {entry.currentLevel}";
            if (row.valueText.IsAlive())
                row.valueText.text = string.Format(c, "{0:0} {2} > {1:0} {2}", entry.Value, entry.Value + entry.valuePerLevel, row.unit).Trim();
            if (row.priceText.IsAlive()) row.priceText.text = entry.Price.ToString("0", c);
            if (row.buyButton.IsAlive()) row.buyButton.Interactable = datas.money >= entry.Price;
        }
    }
}
