/// <summary>Turns a number into the index of the segment it falls in and raises it.</summary>
public class FloatValueObserver : Component
{
    /// <summary>Upper bounds of the segments, ascending.</summary>
    public float[] segments = Array.Empty<float>();

    public Event_System.IntEvent onSegmentId = new();

    public void SetValue(float aValue) => onSegmentId.Invoke(FindSegment(aValue));

    /// <summary>The first index whose bound is at least <paramref name="aValue"/>; 0 when there is none (as for the first segment).</summary>
    public int FindSegment(float aValue)
    {
        var s = segments;
        if (s is null) return 0;
        for (int i = 0; i < s.Length; i++)
            if (aValue <= s[i]) return i;
        return 0;
    }
}
