using Railhaul.Engine.UI;

/// <summary>One line of the upgrade panel: which upgrade, and the labels and button that show it.</summary>
[Serializable]
public class UpgradeRow
{
    public int upgradeId;
    public Text? levelText;
    public Text? valueText;
    public Text? priceText;
    public Button? buyButton;
    /// <summary>Unit shown after the values ("L", "Nm").</summary>
    public string unit = "";
}
