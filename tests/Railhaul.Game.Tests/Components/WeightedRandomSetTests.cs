/*
 * Checks weighted random choice at three levels: how SegmentAt maps a draw to a segment index, how
 * often the shipped set yields each index, and how a chooser component turns the index into one
 * visible object. The first level uses small hand-made sets and fixed draws. The other two install
 * the shipped content into the test world first, then seed GameRandom so that the draws can be
 * repeated.
 */
using Railhaul.Engine.Data;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Timing;
using Railhaul.Game.Tests.Vehicles;

namespace Railhaul.Game.Tests.Components;

[Collection(ShippedContentCollection.Name)]
public sealed class WeightedRandomSetTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Builds a set with one segment per chance, in the order given, so a segment's index equals
    /// the position of its chance.
    /// </summary>
    private static RandomSetData Set(params float[] chances) => new()
    {
        randomSetType = RandomSetType.Placeable,
        segments = chances.Select((c, i) => new RandomSegmentData { segmentName = "s" + i, chance = c }).ToArray(),
    };

    /// <summary>
    /// Chances are added up from the left and the first sum that is not below the draw wins. For
    /// 0.2, 0.3, 0.5 the sums are 0.2, 0.5 and 1, so a draw of 0.51 passes two of them and gives
    /// index 2. The result is -1 when no sum reaches the draw, as in an empty set.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.2f, 0.3f, 0.5f }, 0f, 0)]
    [InlineData(new[] { 0.2f, 0.3f, 0.5f }, 0.2f, 0)]     // a tie at a boundary goes to the earlier segment
    [InlineData(new[] { 0.2f, 0.3f, 0.5f }, 0.21f, 1)]
    [InlineData(new[] { 0.2f, 0.3f, 0.5f }, 0.5f, 1)]
    [InlineData(new[] { 0.2f, 0.3f, 0.5f }, 0.51f, 2)]
    [InlineData(new[] { 0.2f, 0.3f, 0.5f }, 1f, 2)]
    [InlineData(new[] { 0.2f, 0.3f }, 0.7f, -1)]          // chances short of 1 leave the rest to no segment
    [InlineData(new[] { 0.2f, 0f, 0.3f }, 0.3f, 2)]       // a chance of 0 takes no share
    [InlineData(new[] { 0.6f, 0.6f, 0.5f }, 1f, 1)]       // past a sum of 1 nothing more is reached
    [InlineData(new float[0], 0.1f, -1)]
    public void A_draw_picks_the_first_segment_whose_running_sum_reaches_it(float[] chances, float draw, int expected)
        => Assert.Equal(expected, Set(chances).SegmentAt(draw));

    [Fact]
    public void The_first_set_of_a_kind_is_the_one_used()
    {
        // Both sets are of the same kind and differ only in their chances, so the check goes by
        // reference. A kind that is not found gives null.
        var datas = new RandomSetDatas { datas = new[] { Set(1f), Set(0f, 1f) } };
        Assert.Same(datas.datas[0], datas.Find(RandomSetType.Placeable));
        Assert.Null(new RandomSetDatas().Find(RandomSetType.Placeable));
    }

    [Fact]
    public void The_shipped_set_is_drawn_with_its_chances_and_a_seed_repeats_the_draws()
    {
        ContentLibrary.Open(ShippedContent.Root).Install(_w.World);
        var shipped = Resources.Load<RandomSetDatas>(Constants.RANDOM_SET_DATAS)!.Find(RandomSetType.Placeable)!;
        // Seeds anew on every call, so the draws depend only on the seed and not on what was drawn
        // earlier.
        int[] Draws(int seed, int n)
        {
            GameRandom.Seed(seed);
            return Enumerable.Range(0, n).Select(_ => RandomSetsManager.GetRandomFromSet(RandomSetType.Placeable)).ToArray();
        }
        Assert.Equal(Draws(42, 50), Draws(42, 50));
        var many = Draws(3, 4000);
        Assert.DoesNotContain(-1, many); // the shipped chances add up to 1
        for (int i = 0; i < shipped.segments.Length; i++)
        {
            float share = many.Count(d => d == i) / (float)many.Length;
            // With 4000 draws the standard deviation of a share is at most about 0.008, so 0.03
            // leaves ample room. The fixed seed gives the same shares on each run.
            Assert.InRange(share, shipped.segments[i].chance - 0.03f, shipped.segments[i].chance + 0.03f);
        }
    }

    [Fact]
    public void A_chooser_shows_the_obstacle_drawn_and_hides_the_others()
    {
        ContentLibrary.Open(ShippedContent.Root).Install(_w.World);
        var set = new[] { new GameObject("Left"), new GameObject("Right"), new GameObject("Boulders") };
        var chooser = new GameObject("Choice").AddComponent<WeightedRandomActivate>();
        chooser.set = set;
        var chosen = new List<int>();
        chooser.onChoose.AddListener(chosen.Add);
        GameRandom.Seed(5);
        chooser.Activate();
        // Seeding again with the same number replays the draw made inside Activate. This holds
        // only while the chooser takes its index from the first draw after seeding.
        GameRandom.Seed(5);
        int expected = RandomSetsManager.GetRandomFromSet(RandomSetType.Placeable);
        Assert.Equal(new[] { expected }, chosen);
        // The index drawn must lie within the three objects, so the shipped set may not yield more
        // than this array holds. Comparing whole sequences also proves that no second object stays
        // active.
        Assert.Equal(new[] { set[expected] }, set.Where(o => o.ActiveSelf));
    }
}
