/*
 * Checks the small rule language that builds names out of syllable sets, first through
 * NameRule.Parse and Build, then through the RandomNameGenerator component. The rule tests pass
 * Build a fixed draw function, so each expected name can be worked out by hand. The generator
 * tests draw from the world's Random instead, and check the set of possible names and that a seed
 * repeats them.
 */
using Railhaul.Engine.Naming;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Tests.Naming;

public sealed class NameRuleTests : IDisposable
{
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The set "none" gets no syllables, to cover the empty case. The rules matter only to the
    /// generator tests; the Build tests parse their rule separately and pass none here.
    /// </summary>
    private static SyllableNameSet Set(params string[] rules) => new()
    {
        sets =
        {
            new SyllableSet { key = "first", syllables = { "Gr", "Br" } },
            new SyllableSet { key = "end", syllables = { "umble", "ick" } },
            new SyllableSet { key = "none" },
        },
        rules = rules.ToList(),
    };

    /// <summary>Draws that always give <paramref name="value"/> (clamped into the range asked for).</summary>
    private static Func<int, int> Always(int value) => n => Math.Min(value, n - 1);

    /// <summary>
    /// The fixed draw serves both chances and syllable picks. With 49, "%50first" passes its chance
    /// out of 100, then the pick among two syllables is clamped to index 1, giving "Br" and "ick".
    /// </summary>
    [Theory]
    [InlineData("first end", 0, "Grumble")]
    [InlineData("first end", 99, "Brick")]
    [InlineData("%100first%0end", 0, "Gr")]            // a zero chance never adds its syllable
    [InlineData("%50first end", 49, "Brick")]          // draw 49 of 100 is within a 50 % chance
    [InlineData("%50first end", 50, "ick")]            // draw 50 is not
    [InlineData("first' the 'end", 0, "Gr the umble")] // quoted text stands as it is
    [InlineData("first none", 0, "Gr")]                // an empty set adds nothing
    public void A_rule_builds_its_parts_left_to_right(string rule, int draw, string expected)
        => Assert.Equal(expected, NameRule.Parse(rule).Build(Set(), Always(draw)));

    /// <summary>
    /// These rules fail while parsing, before a syllable set is involved; the second value is a
    /// fragment the exception message must contain.
    /// </summary>
    [Theory]
    [InlineData("%101first", "above 100")]
    [InlineData("%first", "not followed by a chance")]
    [InlineData("first 'open", "not closed")]
    [InlineData("first-end", "unexpected '-'")]
    [InlineData("first %40", "names no syllable set")]
    public void A_malformed_rule_is_refused_with_the_reason(string rule, string reason)
        => Assert.Contains(reason, Assert.Throws<FormatException>(() => NameRule.Parse(rule)).Message);

    /// <summary>
    /// Parse does not know the syllable sets, so an unknown key is found only when Build looks it
    /// up.
    /// </summary>
    [Fact]
    public void A_key_the_set_does_not_have_is_an_error_naming_it()
        => Assert.Contains("\"middle\"", Assert.Throws<KeyNotFoundException>(() => NameRule.Parse("first middle").Build(Set(), Always(0))).Message);

    [Fact]
    public void The_generator_draws_a_rule_per_name_and_leaves_out_rules_that_do_not_parse()
    {
        var gen = new GameObject("g").AddComponent<RandomNameGenerator>();
        // The third rule has a chance above 100 and is skipped without an exception. The other two
        // give two names each, which makes the four expected below.
        gen.nameDataSet = Set("first", "'Old 'end", "%200first");
        // With an even draw over four names, 200 tries make a missing one practically impossible.
        var names = Enumerable.Range(0, 200).Select(_ => gen.GetNextRandomName()).ToHashSet();
        Assert.Equal(new HashSet<string> { "Gr", "Br", "Old umble", "Old ick" }, names);
    }

    [Fact]
    public void A_seeded_world_draws_the_same_names_again()
    {
        List<string> Draw()
        {
            // Seeding anew inside Draw restarts the sequence, so the second call begins from the
            // same state as the first.
            _w.World.Random = new Random(5);
            var gen = new GameObject("g").AddComponent<RandomNameGenerator>();
            gen.nameDataSet = Set("%50first end");
            return Enumerable.Range(0, 20).Select(_ => gen.GetNextRandomName()).ToList();
        }
        Assert.Equal(Draw(), Draw());
    }
}
