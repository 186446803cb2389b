/// <summary>The garage's shop settings: random-purchase prices and order, and the rewarded bonus.</summary>
public class InventoryData : DataAsset
{
    /// <summary>Kept in the asset; nothing reads it.</summary>
    public int getExtraMoneyAmount = 500;
    /// <summary>The price of each successive random purchase; once used up, the last price stays.</summary>
    public int[] unlockRandomCarPrice = { 200, 300, 500, 700, 900, 1200, 1500, 1800, 2100 };
    /// <summary>Money granted by the garage's rewarded bonus.</summary>
    public int earnMoneyAmount = 500;
    /// <summary>The fixed order in which random purchases hand out vehicles.</summary>
    public VehicleScriptable[] itemsRandomOrder = Array.Empty<VehicleScriptable>();
    /// <summary>Kept in the asset; nothing reads it.</summary>
    public VehicleScriptable[] itemsFillBoxOrder = Array.Empty<VehicleScriptable>();
}
