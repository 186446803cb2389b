using Railhaul.Engine.Rendering;

/// <summary>One country of the country data: its flag and a display text the game does not read.</summary>
[Serializable]
public sealed class CountryData
{
    public CountryType countryType;
    public Sprite? sprite;
    public string text = "";
}
