/// <summary>One upgrade of the shop: its name, the levels bought and how its price and value grow per level.</summary>
[Serializable]
public class UpgradeData
{
    public string upgradeName = "";
    public int currentLevel;
    public float increasePriceByLevel;
    public float startPrice;
    public float startValue;
    public float valuePerLevel;

    /// <summary>Price of the next level.</summary>
    public float Price => startPrice + increasePriceByLevel * currentLevel;

    /// <summary>The upgraded quantity at the level bought so far.</summary>
    public float Value => startValue + valuePerLevel * currentLevel;
}
