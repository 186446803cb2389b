/// <summary>One segment of a weighted random set: its share of [0, 1].</summary>
[Serializable]
public class RandomSegmentData
{
    /// <summary>A label for authors; code does not read it.</summary>
    public string segmentName = "";
    /// <summary>Share of the draw, 0..1.</summary>
    public float chance;
}
