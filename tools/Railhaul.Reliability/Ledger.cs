using System.Text.Json;

namespace Railhaul.Reliability;

/// <summary>
/// What the money must be for a stored number of levels passed and vehicles bought: the pilot's earnings are the
/// same every time it plays a level scene, and the garage's random purchase costs the price list's next entry
/// (the last one repeats). So money = Σ earned(level i, i &lt; levels) − Σ price(j, j &lt; purchases).
/// </summary>
internal sealed class Ledger
{
    private readonly IReadOnlyList<string> _rotation;
    private readonly IReadOnlyDictionary<string, long> _earned;
    private readonly IReadOnlyList<long> _prices;

    public Ledger(IReadOnlyList<string> rotation, IReadOnlyDictionary<string, long> earnedByScene, IReadOnlyList<long> prices)
    {
        if (rotation.Count == 0 || prices.Count == 0) throw new ArgumentException("a ledger needs the level order and the prices");
        _rotation = rotation;
        _earned = earnedByScene;
        _prices = prices;
    }

    public long EarnedAt(long levelId) => _earned[_rotation[(int)(levelId % _rotation.Count)]];

    public long PriceOf(long purchase) => _prices[(int)Math.Min(purchase, _prices.Count - 1)];

    public long Expected(long levelsPassed, long purchases)
    {
        long money = 0;
        for (long i = 0; i < levelsPassed; i++) money += EarnedAt(i);
        for (long j = 0; j < purchases; j++) money -= PriceOf(j);
        return money;
    }

    /// <summary>Null when the stored state agrees; else what is wrong, with the likeliest cause.</summary>
    public string? Disagreement(StoredState s)
    {
        if (s.LevelsPassed < 0 || s.Purchases < 0) return $"{s}: negative counts";
        long expected = Expected(s.LevelsPassed, s.Purchases);
        if (s.Money == expected) return null;
        long diff = s.Money - expected;
        string cause =
            diff == EarnedAt(s.LevelsPassed) ? $"level id {s.LevelsPassed} was paid but not stored as passed: a restart plays it and pays it again" :
            diff == -EarnedAt(Math.Max(0, s.LevelsPassed - 1)) ? $"level id {s.LevelsPassed - 1} was stored as passed but not paid" :
            s.Purchases > 0 && diff == PriceOf(s.Purchases - 1) ? "a vehicle was stored as bought but not charged" :
            diff == -PriceOf(s.Purchases) ? "a vehicle was charged but not stored as bought" :
            "no single step explains it";
        return $"{s}: money should be {expected} ({diff:+#;-#}; {cause})";
    }

    /// <summary>The garage's price list, from the inventory data asset of a content folder.</summary>
    public static List<long> ReadPrices(string contentDir)
    {
        var file = Path.Combine(contentDir, "Resources", "Inventory Data.asset.json");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return doc.RootElement.GetProperty("fields").GetProperty("unlockRandomCarPrice").EnumerateArray().Select(e => e.GetInt64()).ToList();
    }
}
