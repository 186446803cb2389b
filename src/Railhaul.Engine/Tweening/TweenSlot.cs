using System.Numerics;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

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
    /// <summary>The slot stands for the full tween or sequence in <see cref="SlotExtra.Full"/>.</summary>
    HasFull = 8,
    /// <summary>The target is an engine object whose destruction ends the tween quietly.</summary>
    OwnerCheck = 16,
    /// <summary>The target is only the owner of the accessor's delegates, not the written object.</summary>
    OwnerOnly = 32,
    /// <summary>A float tween whose getter and setter take the target: <c>Func&lt;TContext, float&gt;</c> / <c>Action&lt;TContext, float&gt;</c>.</summary>
    FloatContext = 64,
    /// <summary>A float tween through a <c>Func&lt;float&gt;</c> / <c>Action&lt;float&gt;</c>.</summary>
    FloatPlain = 128,
}

/// <summary>
/// One tween as the manager's update loop sees it: the first lane of its values, its clock, and how it writes. A plain
/// struct in one array, 40 bytes, so the common tween (a value from here to there, one cycle, no callbacks) advances
/// in a tight loop with no object of its own. The rest of it is in <see cref="SlotExtra"/> under the same index.
/// A tween that needs more (a delay, loops, callbacks, physics step, a sequence) moves into a full
/// <see cref="TweenCore"/>; the slot stays, so handles and the running order keep pointing at it.
/// </summary>
internal struct TweenSlot
{
    /// <summary>What the tween writes (or, with <see cref="SlotFlags.OwnerOnly"/>, the owner of the delegates).</summary>
    public object? Target;
    public Delegate? Setter;
    public float From;
    public float To;
    public float Time;
    public float Duration;
    public TweenProperty Property;
    public Ease Ease;
    public byte Axis;
    public SlotFlags Flags;

    /// <summary>
    /// For a run entry (<see cref="TweenProperty.GroupRun"/>): how many of its group's tweens it stands for. Kept in
    /// the clock's place, which a run entry has no use for, so that the slot stays 40 bytes for every tween.
    /// </summary>
    [UnscopedRef]
    public ref int RunCount => ref Unsafe.As<float, int>(ref Time);
}

/// <summary>What the update loop of a plain float tween never reads: the other lanes, the generation, the start-time delegates.</summary>
internal struct SlotExtra
{
    public Vector3 FromRest;
    public Vector3 ToRest;
    public float Overshoot;
    /// <summary>Bumped when the tween stops and when the slot is freed, so older handles turn stale.</summary>
    public int Generation;
    public ValueAccessor? Accessor;
    /// <summary>Only read once, when the tween starts.</summary>
    public Delegate? Getter;
    /// <summary>The full tween or sequence this slot stands for, when it is not compact.</summary>
    public TweenBase? Full;
}
