/*
 * Checks how GameRandom repeats a seeded sequence and where its int and float ranges begin and
 * end. Tests that sample many values seed first, so a pass or failure repeats from run to run.
 */
using Railhaul.Engine.Timing;

namespace Railhaul.Engine.Tests.Core;

public sealed class RandomTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Fact]
    public void Same_seed_repeats_the_same_numbers()
    {
        GameRandom.Seed(7);
        var a = Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0f, 100f)).ToArray();
        GameRandom.Seed(7);
        var b = Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0f, 100f)).ToArray();
        Assert.Equal(a, b);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void Int_range_excludes_its_upper_end_and_reaches_every_other_value(int min, int max)
    {
        GameRandom.Seed(1);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = GameRandom.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // For (-2, 2) the possible values are -2, -1, 0 and 1, so four distinct ones must turn up
        // in 2000 draws.
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void Empty_int_range_gives_its_lower_end()
    {
        Assert.Equal(4, GameRandom.Range(4, 4));
        // A reversed int range also gives its first argument, unlike the float overload, which
        // accepts its ends in either order.
        Assert.Equal(4, GameRandom.Range(4, 1));
    }

    [Fact]
    public void Float_range_stays_inside_both_ends()
    {
        GameRandom.Seed(3);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 20000; i++)
        {
            float v = GameRandom.Range(-1f, 1f);
            Assert.InRange(v, -1f, 1f);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }
        // Reaching close to both ends rules out a generator that covers only part of the range.
        Assert.True(lo < -0.99f && hi > 0.99f);
        Assert.Equal(2.5f, GameRandom.Range(2.5f, 2.5f));
        Assert.InRange(GameRandom.Range(1f, -1f), -1f, 1f); // ends given the wrong way round
    }
}
