namespace Railhaul.Testing;

/// <summary>
/// Bytes a stretch of steady play allocates on the test's thread. Garbage made every frame shows in every stretch;
/// a one-off growth of something process-wide (a few hundred bytes to a few KB, seen only after other tests ran in
/// the same process) lands in one stretch at most. So up to three stretches run back to back and the first that
/// allocates nothing passes; when none does, the message gives each stretch's bytes.
/// </summary>
public static class SteadyAllocation
{
    public const int Stretches = 3;

    /// <summary>0 when one of the stretches allocated nothing; otherwise the fewest bytes one allocated.</summary>
    public static long Measure(Action stretch, out string report)
    {
        var bytes = new List<long>(Stretches);
        for (int i = 0; i < Stretches; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            stretch();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes.Add(allocated);
            if (allocated == 0) break;
        }
        report = "bytes allocated in each stretch: " + string.Join(", ", bytes);
        return bytes.Min();
    }
}
