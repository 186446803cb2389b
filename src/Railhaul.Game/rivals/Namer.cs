using Event_System;
using Railhaul.Engine.Data;
using Railhaul.Engine.Naming;
using Railhaul.Engine.Rendering;

/// <summary>
/// Names a rival: a nickname from the random-name generator on the same object and a country, shown as world
/// text and a world picture of the flag, and announced through <see cref="onSetName"/> and <see cref="onSetCountry"/>.
/// </summary>
public sealed class Namer : Component
{
    private static readonly CountryType[] s_countries = Enum.GetValues<CountryType>();

    public SpriteRenderer? targetTexture;
    public WorldText? targetText;
    private CountryDatas? _countryDatas;
    public bool setManually;
    public CountryType initializationCountry = CountryType.Russia;
    private RandomNameGenerator? _nameGenerator;
    public StringEvent onSetName = new();
    public CountryTypeEvent onSetCountry = new();
    public string? currentName;

    /// <summary>The country data in use (loaded on creation); tests and tools may hand in their own.</summary>
    public CountryDatas? CountryDatas
    {
        get => _countryDatas;
        set => _countryDatas = value;
    }

    protected override void Awake()
    {
        _nameGenerator = GetComponent<RandomNameGenerator>();
        _countryDatas = LoadCountryDatas();
    }

    protected override void Start()
    {
        if (setManually) SetName(initializationCountry);
    }

    /// <summary>A new nickname with <paramref name="countryType"/>; a country without a flag entry changes nothing.</summary>
    public void SetName(CountryType countryType)
    {
        var entry = _countryDatas.IsAlive() ? _countryDatas.Find(countryType) : null;
        if (entry is null) return;
        if (targetTexture.IsAlive()) targetTexture.sprite = entry.sprite;
        string name = _nameGenerator.IsAlive() ? _nameGenerator.GetNextRandomName() : "";
        if (targetText.IsAlive()) targetText.Text = name;
        onSetName.Invoke(name);
        onSetCountry.Invoke(entry.countryType);
        currentName = name;
    }

    /// <summary>A new nickname with a country drawn uniformly from all of them.</summary>
    public void SetRandomName() => SetName(s_countries[GameRandom.Range(0, s_countries.Length)]);

    /// <summary>"Country Datas" when content is installed and it is country data, else none.</summary>
    internal static CountryDatas? LoadCountryDatas()
        => World.Current.GetService<ContentLibrary>() is null ? null : Resources.Load<CountryDatas>(Constants.COUNTRY_DATAS);
}
