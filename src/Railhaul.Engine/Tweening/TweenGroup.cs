namespace Railhaul.Engine.Tweening;

/// <summary>
/// The tweens of one typed accessor kind (see <see cref="FloatGroup{TAccess}"/>), as the manager sees them.
/// The group keeps its tweens in the order they were made; the manager's running order holds run entries, each
/// standing for the next so many tweens of one group, so the newest tween on a value still writes last.
/// A handle of a group tween carries the group's number in its slot field (negative) and the tween's serial in its
/// generation.
/// </summary>
internal abstract class TweenGroup
{
    /// <summary>Tweens of one kind at once; past it a kind's tweens are made as full tweens.</summary>
    internal const int MaxTweens = 1 << 23;
    internal const int MaxGroups = 255;

    internal readonly TweenManager Manager;
    internal readonly int Number;
    /// <summary>Inside the frame's pass: the item array must not move (a setter made a tween of this kind).</summary>
    internal bool Busy;

    /// <summary>The slot field of this group's handles.</summary>
    internal readonly int Slot;

    protected TweenGroup(TweenManager manager, int number)
    {
        Manager = manager;
        Number = number;
        Slot = -1 - number;
    }

    internal static int GroupOf(int slot) => -1 - slot;

    /// <summary>Before the frame's pass: its runs are visited from the first tween on.</summary>
    internal abstract void BeginPass();

    /// <summary>Advances the next <paramref name="count"/> tweens, those of the run entry <paramref name="run"/>; returns how many run on.</summary>
    internal abstract int Advance(int run, int count, float dt);

    /// <summary>A setter threw in <see cref="Advance"/>: puts the run's count right for what is left of it.</summary>
    internal abstract void Recover();

    /// <summary>After the frame's pass: the tweens that left the group this pass leave no gaps.</summary>
    internal abstract void EndPass();

    internal abstract bool IsLive(int serial);
    internal abstract TweenCore? Full(int serial);
    internal abstract float DurationOf(int serial);
    internal abstract void SetEase(int serial, Ease ease, float overshoot, bool withOvershoot);
    internal abstract void Kill(int serial);
    /// <summary>Stops the tweens on <paramref name="target"/> (every one when null); returns how many.</summary>
    internal abstract int KillAll(object? target);
    internal abstract int CountActive();
    /// <summary>The full tween a group tween became has been released: the group forgets where its handle pointed.</summary>
    internal abstract void ReleaseHandle(int serial);
    /// <summary>The accessor holder of such a full tween goes back to the group for reuse.</summary>
    internal abstract void ReleaseBox(object box);
}

/// <summary>A process-wide number for each accessor kind, so a manager finds its group by an array index.</summary>
internal static class GroupKey<TAccess> where TAccess : struct, IFloatAccess
{
    internal static readonly int Id = GroupKeys.Next();
}

internal static class GroupKeys
{
    private static int s_last = -1;

    internal static int Next() => Interlocked.Increment(ref s_last);
}
