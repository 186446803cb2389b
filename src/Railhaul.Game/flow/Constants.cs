/// <summary>Resource paths under which the game's data assets are loaded.</summary>
public static class Constants
{
    /// <summary>The country data asset of the rival names.</summary>
    public static readonly string COUNTRY_DATAS = "Country Datas";

    /// <summary>The random-set data asset of the random activations.</summary>
    public static readonly string RANDOM_SET_DATAS = "Random Set Datas";

    /// <summary>The upgrade data asset of the vehicle upgrades.</summary>
    public static readonly string UPGRADE_DATAS = "Upgrade Datas";

    /// <summary>Kept for data that names it; no component uses it (the tutorial key is <c>PlayerPrefsConstants.PassedTutorial</c>).</summary>
    public static readonly string PASSED_TUTORIAL = "Passed Tutorial";
}
