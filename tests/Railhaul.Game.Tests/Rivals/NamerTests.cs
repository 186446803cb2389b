/*
 * Checks how a Namer picks a nickname, shows it with a country's flag and announces both, and that
 * the random draws behind it are even and repeatable. Rival builds a namer with a generator, text
 * and sprite on one object and logs its two events to a shared list. The tests then call SetName
 * or SetRandomName, or run a frame, and read the log and the visible parts.
 */
using Event_System;
using Railhaul.Engine.Naming;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;
using static Railhaul.Game.Tests.Rivals.RivalFixtures;

namespace Railhaul.Game.Tests.Rivals;

public sealed class NamerTests : IDisposable
{
    private readonly TestWorld _w = new();
    private readonly List<string> _log = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The object stays inactive while it is filled, so its components wake with their fields and
    /// listeners in place. Country data is assigned only after activation, because waking loads it
    /// from content; passing null keeps what was loaded.
    /// </summary>
    private Namer Rival(CountryDatas? countries, bool setManually = false, CountryType first = CountryType.Russia)
    {
        var go = new GameObject("rival");
        go.SetActive(false);
        go.AddComponent<RandomNameGenerator>().nameDataSet = new HyperCasualNicknames();
        var namer = go.AddComponent<Namer>();
        namer.targetText = go.AddComponent<WorldText>();
        namer.targetText.text = "authored";
        namer.targetTexture = go.AddComponent<SpriteRenderer>();
        (namer.setManually, namer.initializationCountry) = (setManually, first);
        namer.onSetName.AddListener(n => _log.Add("name " + n));
        namer.onSetCountry.AddListener(c => _log.Add("country " + c));
        go.SetActive(true);
        if (countries) namer.CountryDatas = countries;
        return namer;
    }

    [Fact]
    public void Naming_shows_the_flag_and_a_nickname_then_announces_name_and_country()
    {
        var namer = Rival(AllCountries());
        namer.SetName(CountryType.SouthKorea);
        string name = namer.currentName!;
        Assert.Contains(name, HyperCasualNicknames.GetSyllableSet("name"));
        Assert.Equal(name, namer.targetText!.text);
        Assert.Equal("Images/UI/Flags/SouthKorea.png", namer.targetTexture!.sprite!.TexturePath);
        Assert.Equal(["name " + name, "country SouthKorea"], _log);
    }

    [Fact]
    public void The_country_data_is_loaded_from_content_on_creation()
    {
        // The content must be installed before the namer is created, since that is when it loads
        // the country data.
        InstallCountries(_w.World, CountryType.Japan);
        var namer = Rival(null);
        namer.SetName(CountryType.Japan);
        // Greece has no flag entry, so this call leaves Japan's flag in place and adds no second
        // country event.
        namer.SetName(CountryType.Greece);
        Assert.Equal(["country Japan"], _log.Where(l => l.StartsWith("country", StringComparison.Ordinal)));
        Assert.EndsWith("Flags/Japan.png", namer.targetTexture!.sprite!.TexturePath);
    }

    [Fact]
    public void A_country_without_a_flag_entry_changes_nothing_and_raises_nothing()
    {
        var namer = Rival(Countries(CountryType.France));
        namer.SetName(CountryType.Germany);
        Assert.Empty(_log);
        Assert.Null(namer.currentName);
        Assert.Equal("authored", namer.targetText!.text);
        Assert.Null(namer.targetTexture!.sprite);
    }

    [Theory]
    [InlineData(true, "country Norway")]
    [InlineData(false, null)]
    public void Before_the_first_frame_only_a_manually_set_namer_names_itself(bool manual, string? expected)
    {
        var namer = Rival(AllCountries(), manual, CountryType.Norway);
        _w.Frames(1);
        if (expected is null)
        {
            Assert.Empty(_log);
            Assert.Equal("authored", namer.targetText!.text);
        }
        else Assert.Equal(expected, _log[^1]);
    }

    [Fact]
    public void Random_countries_come_out_evenly()
    {
        var namer = Rival(AllCountries());
        var counts = new Dictionary<string, int>();
        namer.onSetCountry.AddListener(c => counts[c.ToString()] = counts.GetValueOrDefault(c.ToString()) + 1);
        for (int i = 0; i < 3000; i++) namer.SetRandomName();
        // A country that was never drawn would have no key, so this count shows that all ten came
        // up. An even share is 3000 / 10 = 300, and the range below allows 60 either way.
        Assert.Equal(10, counts.Count);
        Assert.All(counts.Values, n => Assert.InRange(n, 240, 360));
    }

    [Fact]
    public void A_seeded_world_names_its_rivals_the_same_way_every_time()
    {
        List<string> Names()
        {
            using var w = new TestWorld();
            // Each call seeds a world of its own with the same number, so both runs start from the
            // same random state.
            w.World.Random = new Random(99);
            var gen = new GameObject("g").AddComponent<RandomNameGenerator>();
            gen.nameDataSet = new HyperCasualNicknames();
            // ToList makes the draws now, while the seeded world still exists; a lazy sequence
            // would run after it is disposed.
            return Enumerable.Range(0, 12).Select(_ => gen.GetNextRandomName()).ToList();
        }
        var first = Names();
        Assert.Equal(first, Names());
        // Equality alone would also hold for a generator that repeats one name, so some variety is
        // required.
        Assert.True(first.Distinct().Count() > 6, string.Join(", ", first));
    }
}
