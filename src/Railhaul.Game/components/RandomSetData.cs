/// <summary>A named kind of weighted random set; the segments' order defines their indices.</summary>
[Serializable]
public class RandomSetData
{
    public RandomSetType randomSetType;
    public RandomSegmentData[] segments = Array.Empty<RandomSegmentData>();

    /// <summary>
    /// The first segment whose running sum of chances reaches <paramref name="draw"/> (ties go to the earlier one),
    /// or -1 when the chances add up to less than the draw. Chances are not normalised.
    /// </summary>
    public int SegmentAt(float draw)
    {
        float sum = 0f;
        for (int i = 0; i < segments.Length; i++)
        {
            var segment = segments[i];
            if (segment is null) continue;
            sum += segment.chance;
            if (draw <= sum) return i;
        }
        return -1;
    }
}
