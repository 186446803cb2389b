using System.Numerics;

namespace Railhaul.Engine.Tweening;

[Flags]
internal enum SlotFlags : byte
{
    None = 0,
    /// <summary>Taken: a compact tween or the stand-in of a full one.</summary>
    InUse = 1,
    /// <summary>The start value has been read.</summary>
    Started = 2,
    /// <summary>Completed, killed or target lost; the slot is freed at the next sweep.</summary>
    Stopped = 4,
    /// <summary>Made but not yet moved into a running order.</summary>
    Pending = 8,
    /// <summary>The target is an engine object whose destruction ends the tween quietly.</summary>
    OwnerCheck = 16,
    /// <summary>The target is only the owner of the accessor's delegates, not the written object.</summary>
    OwnerOnly = 32,
}

/// <summary>
/// One tween as the manager keeps it: a plain struct in one array, so that the common tween (a value from here to
/// there, one cycle, no callbacks) advances in a tight loop with no object of its own. A tween that needs more (a
/// delay, loops, callbacks, physics step, a sequence) moves its state into a full <see cref="TweenCore"/> kept in
/// <see cref="Full"/>; sequences always have one. The slot stays, so handles and the running order keep pointing at it.
/// </summary>
internal struct TweenSlot
{
    /// <summary>What the tween writes (or, with <see cref="SlotFlags.OwnerOnly"/>, the owner of the delegates).</summary>
    public object? Target;
    public Delegate? Setter;
    public ValueAccessor? Accessor;
    public Vector4 From;
    public Vector4 To;
    public float Time;
    public float Duration;
    public int Generation;
    public TweenProperty Property;
    public Ease Ease;
    public byte Axis;
    public SlotFlags Flags;
    public float Overshoot;
    /// <summary>Only read once, when the tween starts.</summary>
    public Delegate? Getter;
    /// <summary>The full tween or sequence this slot stands for, when it is not compact.</summary>
    public TweenBase? Full;
}
