/*
 * Pins the contents of the built-in nickname set and checks that RandomNameGenerator draws whole
 * names from it. The first test reads the static set directly, and the others go through a
 * generator component with and without a data set.
 */
using Railhaul.Engine.Naming;
using Railhaul.Engine.Objects;

namespace Railhaul.Game.Tests.Rivals;

public sealed class NicknameTests : IDisposable
{
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_nickname_set_is_one_list_of_140_in_order_with_one_whole_name_rule()
    {
        var names = HyperCasualNicknames.GetSyllableSet("name");
        Assert.Equal(140, names.Count);
        // Positions are zero-based, so index 139 is the last of the 140 names; both places of the
        // repeated name are pinned.
        Assert.Equal(("Snow White", "Hulk", "Hulk", "Shrinkwrap"), (names[0], names[23], names[80], names[139]));
        Assert.Equal(139, names.Distinct().Count()); // "Hulk" is the only name that stands twice
        Assert.Equal(["%100name"], HyperCasualNicknames.GetRules());
        Assert.Equal(["name"], HyperCasualNicknames.syllableSets.Keys);
    }

    [Fact]
    public void Every_request_is_one_nickname_from_the_set()
    {
        var gen = new GameObject("g").AddComponent<RandomNameGenerator>();
        gen.nameDataSet = new HyperCasualNicknames();
        var names = HyperCasualNicknames.GetSyllableSet("name");
        var drawn = Enumerable.Range(0, 500).Select(_ => gen.GetNextRandomName()).ToList();
        Assert.All(drawn, n => Assert.Contains(n, names));
        // With 500 draws from 139 distinct names about 135 should turn up, so 100 leaves wide room
        // for chance.
        Assert.True(drawn.Distinct().Count() > 100);
    }

    [Fact]
    public void Without_a_data_set_the_generator_gives_an_empty_name()
        => Assert.Equal("", new GameObject("g").AddComponent<RandomNameGenerator>().GetNextRandomName());
}
