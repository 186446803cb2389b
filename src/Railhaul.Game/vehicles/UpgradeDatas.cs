/// <summary>The upgrade shop's table (an upgrade's id is its index) and the pool that pays for it.</summary>
public class UpgradeDatas : DataAsset
{
    public float money;
    public UpgradeData[] data = Array.Empty<UpgradeData>();

    /// <summary>The upgrade with id <paramref name="index"/>, or null outside the table.</summary>
    public UpgradeData? Entry(int index) => index >= 0 && index < data.Length ? data[index] : null;
}
