using Railhaul.Engine.Data;

/// <summary>The flags of the countries, loaded from "Country Datas"; a country is looked up by its first entry.</summary>
public sealed class CountryDatas : DataAsset
{
    public CountryData[] data = Array.Empty<CountryData>();

    /// <summary>The first entry for <paramref name="country"/>, or null when it has none.</summary>
    public CountryData? Find(CountryType country)
    {
        foreach (var entry in data)
            if (entry is not null && entry.countryType == country) return entry;
        return null;
    }

    /// <summary>The asset at <see cref="Constants.COUNTRY_DATAS"/> when it is country data, else null.</summary>
    public static CountryDatas? LoadShared() => Resources.Load<CountryDatas>(Constants.COUNTRY_DATAS);
}
