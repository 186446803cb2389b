using Railhaul.Engine.Data;

/// <summary>Weighted random choice over the sets of the "Random Set Datas" asset, drawn from the game's random numbers.</summary>
public class RandomSetsManager : Component
{
    // The asset of each world's content, kept per world: worlds side by side may load different content.
    private sealed class Loaded { public RandomSetDatas? datas; }

    /// <summary>
    /// Index of a segment of the first set of <paramref name="randomSetType"/>, chosen with the segments' chances, or
    /// -1 for the share of [0, 1] their chances leave over. Throws when the asset cannot be loaded or has no such set.
    /// </summary>
    public static int GetRandomFromSet(RandomSetType randomSetType)
    {
        // Loaded once for the world; again only if the cached asset was destroyed.
        var loaded = World.Current.GetOrAddService(static _ => new Loaded());
        if (!loaded.datas.IsAlive()) loaded.datas = Resources.Load<RandomSetDatas>(Constants.RANDOM_SET_DATAS);
        if (!loaded.datas.IsAlive()) throw new InvalidOperationException($"No random set asset at '{Constants.RANDOM_SET_DATAS}'");
        var set = loaded.datas.Find(randomSetType)
            ?? throw new InvalidOperationException($"'{Constants.RANDOM_SET_DATAS}' has no set of type {randomSetType}");
        return set.SegmentAt(GameRandom.Value);
    }
}
