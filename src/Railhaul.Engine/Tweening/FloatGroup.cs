using System.Numerics;
using System.Runtime.CompilerServices;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Tweening;

[Flags]
internal enum GroupItemState : byte
{
    None = 0,
    /// <summary>Killed; dropped (and its handle freed) when the pass comes to it.</summary>
    Stopped = 2,
    /// <summary>Became a full tween, which owns the handle now; dropped when the pass comes to it.</summary>
    Promoted = 4,
    /// <summary>The target is an engine object whose destruction ends the tween quietly.</summary>
    OwnerCheck = 8,
    /// <summary>Out of the group (ended, killed, promoted, target lost): the pass's end closes the gap.</summary>
    Gone = 16,
    /// <summary>Eased linearly.</summary>
    Linear = 32,
    /// <summary>An ease other than the default and linear: worked out through the ease switch.</summary>
    OtherEase = 64,
}

/// <summary>One float tween of a typed accessor: 32 bytes for an accessor of one reference.</summary>
internal struct FloatItem<TAccess> where TAccess : struct, IFloatAccess
{
    public TAccess Access;
    public float From;
    public float To;
    public float Time;
    public float Duration;
    public int Handle;
    /// <summary>An <see cref="Tweening.Ease"/>, in a byte so the item stays 32 bytes.</summary>
    public byte Ease;
    public GroupItemState State;
}

/// <summary>Where a group tween's handle points: its item, or (negative, ~slot) the full tween it became.</summary>
internal struct GroupHandle
{
    public int At;
    public int Generation;
    /// <summary>The generation of the full tween's slot, once it became one.</summary>
    public int SlotGeneration;
}

/// <summary>
/// The float tweens of one accessor kind, in one array of structs advanced by one loop compiled for
/// <typeparamref name="TAccess"/> (a struct, so the code is its own, not shared): its read and write are inlined,
/// no delegate is called. The start value is read when the tween is made (nothing can run before its first update
/// but the caller, who means the value it left);
/// a tween given a delay, loops, callbacks or a place in a sequence becomes a full tween, which reads its start
/// when it first plays.
/// </summary>
internal sealed class FloatGroup<TAccess> : TweenGroup where TAccess : struct, IFloatAccess
{
    private readonly ChunkedArray<FloatItem<TAccess>> _items = new(16);
    private int _count;
    private readonly ChunkedArray<GroupHandle> _handles = new(16);
    private int _handleCount;
    /// <summary>The first free handle (-1: none); a free handle's <see cref="GroupHandle.At"/> holds the next.</summary>
    private int _freeHandle = -1;
    // Where the pass's next run starts; the first tween that left the group this pass.
    private int _read, _firstGone = int.MaxValue;
    // The run being advanced (-1: none) and its stretch of the items.
    private int _run = -1, _runStart, _runEnd;
    /// <summary>Holders of the accessors of full tweens made from group tweens, for reuse.</summary>
    private readonly Stack<AccessBox<TAccess>> _boxes = new();

    internal FloatGroup(TweenManager manager, int number) : base(manager, number) { }

    /// <summary>A tween from the target's value now to <paramref name="end"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal Tween Make(TAccess access, object target, float end, float duration)
    {
        int i = _count;
        if (i >= _items.Capacity || (_freeHandle < 0 && _handleCount == _handles.Capacity))
        {
            // The first chunk may not move under the pass: a setter filling it makes a full tween instead.
            if ((Busy && _items.FirstChunkMoves) || !Grow()) return MakeFull(Manager, access, end, duration, this);
        }
        int h = _freeHandle;
        if (h < 0) h = _handleCount++;
        ref var e = ref _handles[h];
        if (h == _freeHandle) _freeHandle = e.At;
        e.At = i;
        _count = i + 1;
        // Field by field: a whole new item would be built on the stack and copied.
        ref var it = ref _items[i];
        it.Access = access;
        it.From = access.Value;
        it.To = end;
        it.Time = 0f;
        it.Duration = float.IsNaN(duration) || duration < 0f ? 0f : duration;
        it.Handle = h;
        it.Ease = 0;
        it.State = target is EngineObject ? GroupItemState.OwnerCheck : GroupItemState.None;
        Manager.AddGroupTween(this);
        return new Tween(Manager, Encode(h), e.Generation);
    }

    private bool Grow()
    {
        if (_count >= MaxHandles - 1) return false;
        // A doubling of the first chunk, or one more chunk: never a copy of thousands of tweens.
        _items.Grow(_count + 1);
        _handles.Grow(_handleCount + 1);
        return true;
    }

    /// <summary>Room for <paramref name="tweens"/> tweens of this kind at once.</summary>
    internal void Reserve(int tweens)
    {
        tweens = Math.Min(tweens, MaxHandles - 1);
        _items.Grow(tweens);
        _handles.Grow(tweens);
    }

    internal override void BeginPass()
    {
        _read = 0;
        Busy = true;
    }

    internal override int Advance(int run, int count, float dt)
    {
        int r = _read, start = r, end = Math.Min(r + count, _count), gone = 0;
        // Tweens stay where they are during the pass (the end of the pass closes the gaps), so a setter that throws
        // leaves nothing but this run's count to put right (see Recover). No try/finally: that would keep the loop's
        // counters in memory.
        _run = run;
        _runStart = start;
        _runEnd = end;
        _read = end;
        while (r < end)
        {
            // A chunk at a time: the first does not move during the pass (see Busy), the others never do.
            var chunk = _items.ChunkOf(r);
            int at = r & ChunkedArray<FloatItem<TAccess>>.ChunkMask;
            var span = chunk.AsSpan(at, Math.Min(end - r, chunk.Length - at));
            for (int k = 0; k < span.Length; k++)
            {
                ref var it = ref span[k];
                var state = it.State;
                float time = it.Time;
                // Most tweens: running on, the default ease or linear, target alive. No call here, so nothing is spilled.
                if ((state & ~(GroupItemState.OwnerCheck | GroupItemState.Linear)) == 0
                    && dt < it.Duration - time - TweenBase.Epsilon
                    && ((state & GroupItemState.OwnerCheck) == 0 || !Unsafe.As<EngineObject>(it.Access.Target).IsDestroyed))
                {
                    time += dt;
                    it.Time = time;
                    float p = time / it.Duration;
                    float eased = (state & GroupItemState.Linear) == 0 ? 1f - (1f - p) * (1f - p) : p;
                    it.Access.Value = it.From + (it.To - it.From) * eased;
                    continue;
                }
                if (!StepOther(ref it, r + k, dt)) gone++;
            }
            r += span.Length;
        }
        _run = -1;
        return end - start - gone;
    }

    /// <summary>
    /// One tween off the common path: another ease, its end, or out of the group (killed, promoted, target lost).
    /// False when it has left the group.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool StepOther(ref FloatItem<TAccess> it, int at, float dt)
    {
        var state = it.State;
        if ((state & (GroupItemState.Stopped | GroupItemState.Promoted)) != 0
            || ((state & GroupItemState.OwnerCheck) != 0 && Unsafe.As<EngineObject>(it.Access.Target).IsDestroyed))
        {
            // Killed (its handle turned stale then), a full tween now (which owns the handle), or a quiet stop.
            if ((state & GroupItemState.Promoted) == 0) ReleaseHandle(it.Handle);
            Leave(ref it, at);
            return false;
        }
        float time = it.Time;
        if (!(dt < it.Duration - time - TweenBase.Epsilon))
        {
            // Stale before the last write, so a setter that makes a tween may take the handle.
            ReleaseHandle(it.Handle);
            Leave(ref it, at);
            it.Access.Value = it.To;
            return false;
        }
        time += dt;
        it.Time = time;
        var ease = (Ease)it.Ease;
        float eased = time <= 0f ? 0f : EaseFunctions.Evaluate(ease, time / it.Duration);
        it.Access.Value = it.From + (it.To - it.From) * eased;
        return true;
    }

    private void Leave(ref FloatItem<TAccess> it, int at)
    {
        it.State = GroupItemState.Gone;
        if (at < _firstGone) _firstGone = at;
    }

    /// <summary>A setter threw during <see cref="Advance"/>: the run keeps every tween of it that has not left.</summary>
    internal override void Recover()
    {
        if (_run < 0) return;
        int n = 0;
        for (int i = _runStart; i < _runEnd; i++)
            if ((_items[i].State & GroupItemState.Gone) == 0) n++;
        Manager.SetRunCount(_run, n);
        _run = -1;
    }

    private void MoveTo(ref FloatItem<TAccess> it, int at)
    {
        _items[at] = it;
        _handles[it.Handle].At = at;
    }

    internal override void EndPass()
    {
        Busy = false;
        _read = 0;
        int w = _firstGone;
        if (w >= _count) return;
        _firstGone = int.MaxValue;
        // Close the gaps from the first: the order is kept, so each run stays one stretch.
        var items = _items;
        for (int r = w + 1; r < _count; r++)
            if ((items[r].State & GroupItemState.Gone) == 0) MoveTo(ref items[r], w++);
        items.Clear(w, _count); // no target kept alive by a tween that left
        _count = w;
    }

    internal override bool IsLive(int handle, int generation)
    {
        if ((uint)handle >= (uint)_handleCount) return false;
        var e = _handles[handle];
        if (e.Generation != generation) return false;
        return e.At >= 0 || Manager.IsLive(~e.At, e.SlotGeneration);
    }

    internal override TweenCore? Full(int handle, int generation)
    {
        if (!IsLive(handle, generation)) return null;
        ref var e = ref _handles[handle];
        if (e.At < 0) return Manager.Full(~e.At, e.SlotGeneration);
        ref var it = ref _items[e.At];
        // The full tween joins the running order at its end: right where it was when it is set up as it is made (the
        // usual case), behind newer tweens when it is given settings later.
        var made = MakeFull(Manager, it.Access, it.To, it.Duration, this);
        var core = Manager.Full(made.Slot, made.Generation)!;
        core.Ease = (Ease)it.Ease;
        // Played on (time past its start; a frame of zero time wrote its start unchanged): it keeps start and progress.
        if (it.Time > 0f)
        {
            core.From = new Vector4(it.From, 0f, 0f, 0f);
            core.ValuesReady = true;
            core.Started = true;
            core.CycleTime = it.Time;
            core.InPending = false;
        }
        // Not yet played: the full tween reads its start when it first plays (after a delay, in its sequence).
        core.GroupHandle = handle;
        it.State |= GroupItemState.Promoted;
        e.At = ~made.Slot;
        e.SlotGeneration = made.Generation;
        return core;
    }

    /// <summary>
    /// A full tween through <paramref name="access"/>, not yet played. It writes through a holder of the accessor (the
    /// group's, for reuse; a new one without a group), is found by the accessor's target (kill-all) and stops quietly
    /// when that, an engine object, is destroyed.
    /// </summary>
    internal static Tween MakeFull(TweenManager manager, TAccess access, float end, float duration, FloatGroup<TAccess>? group)
    {
        var made = manager.MakeFull(out var core);
        var box = group is not null && group._boxes.Count > 0 ? group._boxes.Pop() : new AccessBox<TAccess>();
        box.Access = access;
        var target = access.Target;
        core.Property = TweenProperty.Accessor;
        core.Accessor = FloatAccessAccessor<TAccess>.Instance;
        core.Target = box;
        core.Owner = target as EngineObject;
        core.Written = target;
        core.To = new Vector4(end, 0f, 0f, 0f);
        core.Duration = TweenManager.ValidDuration(duration);
        core.Group = group;
        core.GroupHandle = -1;
        return made;
    }

    internal override float DurationOf(int handle, int generation)
    {
        if (!IsLive(handle, generation)) return 0f;
        var e = _handles[handle];
        return e.At >= 0 ? _items[e.At].Duration : Manager.DurationOf(~e.At, e.SlotGeneration);
    }

    internal override void SetEase(int handle, int generation, Ease ease, float overshoot, bool withOvershoot)
    {
        if (!IsLive(handle, generation)) return;
        var e = _handles[handle];
        if (e.At >= 0 && !withOvershoot)
        {
            ref var it = ref _items[e.At];
            it.Ease = (byte)ease;
            // The default (OutQuad) and linear take the update's common path; the state says which, so that path reads one byte.
            it.State = (it.State & ~(GroupItemState.Linear | GroupItemState.OtherEase))
                | (ease == Ease.Linear ? GroupItemState.Linear : ease is Ease.Unset or Ease.OutQuad ? 0 : GroupItemState.OtherEase);
            return;
        }
        // The item keeps no overshoot of its own: a full tween does.
        if (e.At >= 0) Full(handle, generation);
        e = _handles[handle];
        Manager.SetEase(~e.At, e.SlotGeneration, ease, overshoot, withOvershoot);
    }

    internal override void Kill(int handle, int generation)
    {
        if (!IsLive(handle, generation)) return;
        ref var e = ref _handles[handle];
        if (e.At < 0)
        {
            Manager.Kill(~e.At, e.SlotGeneration);
            return;
        }
        _items[e.At].State |= GroupItemState.Stopped;
        e.Generation++; // stale at once; the item is dropped when the pass comes to it
    }

    private const GroupItemState Out = GroupItemState.Stopped | GroupItemState.Promoted | GroupItemState.Gone;

    internal override int KillAll(object? target)
    {
        int n = 0;
        var items = _items;
        for (int i = 0; i < _count; i++)
        {
            ref var it = ref items[i];
            if ((it.State & Out) != 0) continue;
            if (target is not null && !Concerns(it.Access.Target, target)) continue;
            it.State |= GroupItemState.Stopped;
            _handles[it.Handle].Generation++;
            n++;
        }
        return n;
    }

    internal override int CountActive()
    {
        int n = 0;
        var items = _items;
        for (int i = 0; i < _count; i++)
            if ((items[i].State & Out) == 0) n++;
        return n;
    }

    private static bool Concerns(object written, object target) => TweenValue.Concerns(written, written as EngineObject, null, null, target);

    internal override void ReleaseBox(object box)
    {
        var b = (AccessBox<TAccess>)box;
        b.Access = default;
        _boxes.Push(b);
    }

    internal override void ReleaseHandle(int handle)
    {
        if (handle < 0) return; // a full tween made so from the start holds no group handle
        ref var e = ref _handles[handle];
        e.Generation++;
        e.At = _freeHandle;
        _freeHandle = handle;
    }
}

/// <summary>The accessor of a full tween made from a group tween (pooled by its group).</summary>
internal sealed class AccessBox<TAccess> where TAccess : struct, IFloatAccess
{
    public TAccess Access;
}
