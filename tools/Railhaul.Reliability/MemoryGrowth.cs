namespace Railhaul.Reliability;

/// <summary>
/// Judges whether the soak's resident memory stays flat. The first round of the level list loads every level's
/// content for the first time, so the process grows through it; a point sample also swings by several percent
/// with the collector's timing. So the working size is the highest sample of the first full round, and the
/// process leaks when the highest sample of its last round rises above that by more than the allowed share.
/// </summary>
internal static class MemoryGrowth
{
    /// <summary>The outcome: the two figures compared, the levels they come from, and the growth as a share.</summary>
    public readonly record struct Verdict(long BaselineKb, int BaselineUpTo, long FinalKb, int FinalFrom, int Levels, double Growth, bool Flat);

    /// <summary>
    /// <paramref name="scenes"/> is the scene of each level passed, in order, with <paramref name="kilobytes"/>
    /// sampled at each pass. The round ends where a scene comes round again; with fewer than two rounds there is
    /// no clean comparison and the verdict is <c>null</c>.
    /// </summary>
    public static Verdict? Judge(IReadOnlyList<string> scenes, IReadOnlyList<long> kilobytes, double allowedGrowth)
    {
        if (scenes.Count != kilobytes.Count) throw new ArgumentException("one memory sample a level passed");
        int round = RoundLength(scenes);
        if (round == 0 || scenes.Count < 2 * round) return null;
        long baseline = Max(kilobytes, 0, round);
        int finalFrom = scenes.Count - round;
        long final = Max(kilobytes, finalFrom, scenes.Count);
        double growth = (double)(final - baseline) / baseline;
        return new Verdict(baseline, round, final, finalFrom + 1, scenes.Count, growth, growth <= allowedGrowth);
    }

    /// <summary>Levels until a scene is passed a second time (0 when none is).</summary>
    private static int RoundLength(IReadOnlyList<string> scenes)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < scenes.Count; i++)
            if (!seen.Add(scenes[i])) return i;
        return 0;
    }

    private static long Max(IReadOnlyList<long> values, int from, int to)
    {
        long max = 0;
        for (int i = from; i < to; i++) max = Math.Max(max, values[i]);
        return max;
    }
}
