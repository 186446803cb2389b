/// <summary>The weighted random sets of the game, one data asset loaded by the path <see cref="Constants.RANDOM_SET_DATAS"/>.</summary>
public class RandomSetDatas : DataAsset
{
    public RandomSetData[] datas = Array.Empty<RandomSetData>();

    /// <summary>The first set of the kind, in array order, or null.</summary>
    public RandomSetData? Find(RandomSetType type)
    {
        for (int i = 0; i < datas.Length; i++)
            if (datas[i] is { } set && set.randomSetType == type) return set;
        return null;
    }
}
