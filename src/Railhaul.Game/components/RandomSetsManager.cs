using Railhaul.Engine.Data;

/// <summary>Weighted random choice over the sets of the "Random Set Datas" asset, drawn from the game's random numbers.</summary>
public class RandomSetsManager : Component
{
    private static RandomSetDatas? _randomSetDatas;

    /// <summary>
    /// Index of a segment of the first set of <paramref name="randomSetType"/>, chosen with the segments' chances, or
    /// -1 for the share of [0, 1] their chances leave over. Throws when the asset cannot be loaded or has no such set.
    /// </summary>
    public static int GetRandomFromSet(RandomSetType randomSetType)
    {
        // Loaded once for the process; again only if the cached asset was destroyed.
        if (!_randomSetDatas.IsAlive()) _randomSetDatas = Resources.Load<RandomSetDatas>(Constants.RANDOM_SET_DATAS);
        if (!_randomSetDatas.IsAlive()) throw new InvalidOperationException($"No random set asset at '{Constants.RANDOM_SET_DATAS}'");
        var set = _randomSetDatas.Find(randomSetType)
            ?? throw new InvalidOperationException($"'{Constants.RANDOM_SET_DATAS}' has no set of type {randomSetType}");
        return set.SegmentAt(GameRandom.Value);
    }
}
