using System.Diagnostics;

namespace Railhaul.Engine.Scenes;

/// <summary>
/// Collects the young generation at a moment the player does not wait for: the game calls it on a level's tap
/// screen, once the next level is read and its templates built ahead. Steady play allocates nothing, so the next
/// switch then starts with the young generation empty and its objects fit in it: the collection a switch's objects
/// used to set off (9 to 26 ms, in the frames the player waits for) is paid here instead, on the still tap screen.
/// Generation 0 only: the collector goes deeper by itself when an older generation's budget is spent, and forcing
/// generation 1 each time promoted every loaded level into the old generation, which then filled and was collected
/// more often.
/// </summary>
public static class CollectionAhead
{
    /// <summary>Collects generation 0 (and whatever the collector adds to it) and waits for it; the milliseconds it took.</summary>
    public static double Run()
    {
        long t0 = Stopwatch.GetTimestamp();
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }
}
