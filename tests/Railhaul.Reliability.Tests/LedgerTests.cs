/*
 * Checks that the ledger accepts stored money which equals level earnings less vehicle prices, and
 * otherwise names the single step that explains the gap. One shared ledger serves all rows, each
 * of which passes one stored state to Disagreement.
 */
using Railhaul.Reliability;

namespace Railhaul.Reliability.Tests;

public sealed class LedgerTests
{
    // Three levels earning 100, 640 and 1600, and three prices of which the last repeats.
    private static readonly Ledger s_ledger = new(new[] { "Level 1", "Level 2", "Level 3" },
        new Dictionary<string, long> { ["Level 1"] = 100, ["Level 2"] = 640, ["Level 3"] = 1600 }, new long[] { 200, 300, 500 });

    /// <summary>
    /// Six levels are two rounds of 2340, and five purchases cost 2000, which leaves 2680. Two
    /// levels should leave 740, so 2340 means the third level's 1600 was paid without being stored.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, null)]
    [InlineData(3, 2340, 0, null)]
    [InlineData(4, 2440, 0, null)] // the level list wraps round
    [InlineData(3, 1840, 2, null)]
    [InlineData(6, 2680, 5, null)] // past the price list the last price repeats: 200 + 300 + 500 + 500 + 500
    [InlineData(2, 2340, 0, "level id 2 was paid but not stored as passed")]
    [InlineData(3, 740, 0, "level id 2 was stored as passed but not paid")]
    [InlineData(3, 2340, 1, "a vehicle was stored as bought but not charged")]
    [InlineData(3, 2140, 0, "a vehicle was charged but not stored as bought")]
    [InlineData(3, 9999, 0, "no single step explains it")]
    public void Money_must_match_levels_passed_and_vehicles_bought(long levels, long money, long purchases, string? cause)
    {
        var found = s_ledger.Disagreement(new StoredState(money, levels, purchases));
        if (cause is null) Assert.Null(found);
        else Assert.Contains(cause, found);
    }
}
