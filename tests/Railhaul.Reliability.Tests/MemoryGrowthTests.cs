using Railhaul.Reliability;

namespace Railhaul.Reliability.Tests;

public sealed class MemoryGrowthTests
{
    // Scenes a,b,c make one round. Memory: the first round grows as it loads each level; a point sample swings.
    [Theory]
    [InlineData("a b c a b c", "70 90 100 95 105 98", 5.0, true)]        // the CI case: a swing over a grown first round
    [InlineData("a b c a b c", "70 90 100 95 100 111", 11.0, false)]     // the last round's peak 11 % above the first's
    [InlineData("a b c a b c a b c", "70 90 100 99 100 101 104 108 110", 10.0, true)]
    [InlineData("a b c a b c a b c", "70 90 100 99 100 101 104 108 115", 15.0, false)] // a steady leak shows in the last round
    [InlineData("a b c a b", "70 90 100 95 105", 0, null)]               // not two rounds yet: nothing to compare
    [InlineData("a b c d", "70 80 90 100", 0, null)]                      // no scene came round
    public void The_last_round_is_held_against_the_first(string scenes, string megabytes, double growthPercent, bool? flat)
    {
        var verdict = MemoryGrowth.Judge(scenes.Split(' '), megabytes.Split(' ').Select(m => long.Parse(m) * 1024).ToList(), 0.10);
        Assert.Equal(flat, verdict?.Flat);
        if (verdict is { } v) Assert.Equal(growthPercent, v.Growth * 100, 6);
    }

    [Fact]
    public void The_rounds_compared_are_named()
    {
        var v = MemoryGrowth.Judge("a b a b a b".Split(' '), new long[] { 1, 2, 3, 4, 5, 6 }, 0.10)!.Value;
        Assert.Equal((2, 5, 6), (v.BaselineUpTo, v.FinalFrom, v.Levels));
    }
}
