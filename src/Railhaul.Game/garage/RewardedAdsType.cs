/// <summary>The garage's three rewarded-advert flows: the money bonus, the fill-box vehicle and a grid vehicle.</summary>
public enum RewardedAdsType
{
    InventoryBonusMoney = 0,
    FillBoxItem = 1,
    GetGridItem = 2,
}
