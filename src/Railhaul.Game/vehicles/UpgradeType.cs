/// <summary>The kinds of vehicle upgrade.</summary>
public enum UpgradeType
{
    Fuel = 0,
    Engine = 1,
}
