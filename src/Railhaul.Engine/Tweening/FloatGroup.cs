using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Tweening;

[Flags]
internal enum GroupItemState : byte
{
    None = 0,
    /// <summary>Killed; dropped when the pass comes to it.</summary>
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

/// <summary>
/// What the update of one float tween of a typed accessor reads and writes: 24 bytes for an accessor of one
/// reference, as the plain loop's item. Its state, serial and ease sit beside it in its chunk.
/// </summary>
internal struct FloatItem<TAccess> where TAccess : struct, IFloatAccess
{
    public TAccess Access;
    public float From;
    public float To;
    public float Time;
    public float Duration;
}

/// <summary>Where the handle of a group tween that became a full tween points.</summary>
internal readonly record struct PromotedTween(int Slot, int Generation);

/// <summary>
/// The float tweens of one accessor kind, in chunks of parallel arrays advanced by one loop compiled for
/// <typeparamref name="TAccess"/> (a struct, so the code is its own, not shared): its read and write are inlined,
/// no delegate is called. The start value is read when the tween is made (nothing can run before its first update
/// but the caller, who means the value it left);
/// a tween given a delay, loops, callbacks or a place in a sequence becomes a full tween, which reads its start
/// when it first plays.
/// <para>
/// A handle holds the tween's serial number. Tweens keep the order they were made in as the gaps close, so their
/// serials rise along the array and a handle finds its tween by a binary search (the newest first, as settings
/// usually follow the make): making a tween writes no handle table, and closing a gap updates none.
/// </para>
/// </summary>
internal sealed class FloatGroup<TAccess> : TweenGroup where TAccess : struct, IFloatAccess
{
    private const int Bits = FloatChunk<TAccess>.SizeBits;
    private const int Mask = FloatChunk<TAccess>.Mask;
    private const GroupItemState Out = GroupItemState.Stopped | GroupItemState.Promoted | GroupItemState.Gone;

    private FloatChunk<TAccess>[] _chunks = [new FloatChunk<TAccess>(16)];
    private int _chunkCount = 1;
    private int _capacity = 16;
    private int _count;
    // The arrays of the chunk the next tween goes into, and the index of its first: a make reaches them in one step.
    private FloatItem<TAccess>[] _tailItems = [];
    private GroupItemState[] _tailStates = [];
    private int[] _tailSerials = [];
    private int _tailFirst;
    /// <summary>The next tween's serial; 31 bits, so a difference of two compares right across the wrap.</summary>
    private int _nextSerial;
    // Where the pass's next run starts; the first tween that left the group this pass.
    private int _read, _firstGone = int.MaxValue;
    // The run being advanced (-1: none) and its stretch of the items.
    private int _run = -1, _runStart, _runEnd;
    /// <summary>Handles of tweens that became full tweens, until those are released.</summary>
    private readonly Dictionary<int, PromotedTween> _promoted = new();
    /// <summary>Holders of the accessors of full tweens made from group tweens, for reuse.</summary>
    private readonly Stack<AccessBox<TAccess>> _boxes = new();

    internal FloatGroup(TweenManager manager, int number) : base(manager, number) { }

    /// <summary>Handles that point at full tweens still held.</summary>
    internal int PromotedCount => _promoted.Count;

    /// <summary>Numbers the next tweens from <paramref name="serial"/> (a 31-bit number): for a check across the wrap.</summary>
    internal void NumberFrom(int serial) => _nextSerial = serial & int.MaxValue;

    // Every index asked for is below the count, inside the chunks there are: no bounds checks.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private FloatChunk<TAccess> ChunkOf(int index) => Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_chunks), index >> Bits);

    private GroupItemState StateAt(int index) => ChunkOf(index).States[index & Mask];

    private int SerialAt(int index) => ChunkOf(index).Serials[index & Mask];

    /// <summary>A tween from the target's value now to <paramref name="end"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal Tween Make(TAccess access, object target, float end, float duration)
    {
        int i = _count;
        var items = _tailItems;
        int k = i - _tailFirst;
        if ((uint)k >= (uint)items.Length)
        {
            if (!MoveTail(i)) return MakeFull(Manager, access, end, duration, this);
            items = _tailItems;
            k = i - _tailFirst;
        }
        // Field by field: a whole new item would be built on the stack and copied.
        ref var it = ref items[k];
        it.Access = access;
        it.From = access.Value;
        it.To = end;
        it.Time = 0f;
        it.Duration = duration >= 0f ? duration : 0f; // NaN too
        // States past the count are clear (see EndPass): only an engine object's needs writing.
        if (target is EngineObject) Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_tailStates), k) = GroupItemState.OwnerCheck;
        int serial = _nextSerial;
        Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_tailSerials), k) = serial;
        _nextSerial = (serial + 1) & int.MaxValue;
        _count = i + 1;
        Manager.AddGroupTween(this);
        return new Tween(Manager, Slot, serial);
    }

    /// <summary>Points the make at the chunk that holds <paramref name="index"/>, growing the storage; false when it may not grow.</summary>
    private bool MoveTail(int index)
    {
        // The first chunk may not move under the pass: a setter filling it makes a full tween instead.
        if (index >= _capacity && ((Busy && _capacity < FloatChunk<TAccess>.Size) || !Grow())) return false;
        var chunk = ChunkOf(index);
        _tailItems = chunk.Items;
        _tailStates = chunk.States;
        _tailSerials = chunk.Serials;
        _tailFirst = index & ~Mask;
        return true;
    }

    private bool Grow()
    {
        if (_count >= MaxTweens) return false;
        Reserve(_count + 1);
        return true;
    }

    /// <summary>Room for <paramref name="tweens"/> tweens of this kind at once: a doubling of the first chunk, or more chunks, never a copy of thousands.</summary>
    internal void Reserve(int tweens)
    {
        tweens = Math.Min(tweens, MaxTweens);
        if (tweens <= _capacity) return;
        _tailItems = []; // the first chunk's arrays may be replaced: the next make looks again
        if (_capacity < FloatChunk<TAccess>.Size)
        {
            _chunks[0].Resize(Math.Min(FloatChunk<TAccess>.Size, Math.Max(tweens, _capacity * 2)));
            _capacity = _chunks[0].Length;
        }
        while (_capacity < tweens)
        {
            if (_chunkCount == _chunks.Length) Array.Resize(ref _chunks, _chunks.Length * 2);
            _chunks[_chunkCount++] = new FloatChunk<TAccess>(FloatChunk<TAccess>.Size);
            _capacity += FloatChunk<TAccess>.Size;
        }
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
            var chunk = ChunkOf(r);
            int at = r & Mask, n = Math.Min(end - r, chunk.Length - at);
            gone += AdvanceStretch(chunk, r - at, at, n, dt);
            r += n;
        }
        _run = -1;
        return end - start - gone;
    }

    /// <summary>
    /// Advances <paramref name="n"/> tweens of <paramref name="chunk"/> (whose first is the group's
    /// <paramref name="first"/>) from <paramref name="at"/>; returns how many left the group.
    /// </summary>
    private int AdvanceStretch(FloatChunk<TAccess> chunk, int first, int at, int n, float dt)
    {
        var items = chunk.Items.AsSpan(at, n);
        var states = chunk.States.AsSpan(at, n);
        int k = 0, gone = 0;
        // The loops call nothing, so what they keep stays in registers; the rare tween goes to StepOther between them.
        // Plain targets on the default ease, none killed or promoted: one look at the states for the whole stretch.
        if (AllClear(states))
            while ((k = RunClear(items, k, dt)) < items.Length)
            {
                if (!StepOther(chunk, at + k, first, dt)) gone++;
                k++;
            }
        while ((k = RunMixed(items, states, k, dt)) < items.Length)
        {
            if (!StepOther(chunk, at + k, first, dt)) gone++;
            k++;
        }
        return gone;
    }

    /// <summary>
    /// Whether no state of the stretch is set, by 8-byte words: the library's vectorized search here uses 512-bit
    /// instructions, after which the scalar loop ran at about half speed.
    /// </summary>
    private static bool AllClear(Span<GroupItemState> states)
    {
        var bytes = MemoryMarshal.AsBytes(states);
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        ulong any = 0;
        foreach (var w in words) any |= w;
        for (int i = words.Length * 8; i < bytes.Length; i++) any |= bytes[i];
        return any == 0;
    }

    /// <summary>
    /// Advances tweens whose states are clear from <paramref name="k"/> on, up to the first that ends or was marked
    /// during the pass (see <see cref="MarkChanged"/>); returns where it stopped.
    /// </summary>
    private static int RunClear(Span<FloatItem<TAccess>> items, int k, float dt)
    {
        ref var it = ref Unsafe.Add(ref MemoryMarshal.GetReference(items), k);
        for (int left = items.Length - k; left > 0; left--, it = ref Unsafe.Add(ref it, 1))
        {
            float time = it.Time;
            if (!(dt < it.Duration - time - TweenBase.Epsilon)) return items.Length - left;
            time += dt;
            it.Time = time;
            // The default ease, OutQuad, from the end: to + (from - to) * (1 - p)^2.
            float q = 1f - time / it.Duration;
            it.Access.Value = it.To + (it.From - it.To) * (q * q);
        }
        return items.Length;
    }

    /// <summary>Advances tweens running on with the default ease or linear from <paramref name="k"/> on, up to the first that is not; returns where it stopped.</summary>
    private static int RunMixed(Span<FloatItem<TAccess>> items, Span<GroupItemState> states, int k, float dt)
    {
        for (; k < items.Length; k++)
        {
            ref var it = ref items[k];
            var state = states[k];
            float time = it.Time;
            if ((state & ~(GroupItemState.OwnerCheck | GroupItemState.Linear)) != 0
                || !(dt < it.Duration - time - TweenBase.Epsilon)
                || ((state & GroupItemState.OwnerCheck) != 0 && Unsafe.As<EngineObject>(it.Access.Target).IsDestroyed))
                break;
            time += dt;
            it.Time = time;
            float q = 1f - time / it.Duration;
            it.Access.Value = it.To + (it.From - it.To) * ((state & GroupItemState.Linear) == 0 ? q * q : q);
        }
        return k;
    }

    /// <summary>
    /// Inside the pass a setter may change a tween the pass has not reached in a stretch already found clear: a
    /// negative duration makes the loops hand it to <see cref="StepOther"/>, which reads its state and puts it back.
    /// </summary>
    private void MarkChanged(ref FloatItem<TAccess> it)
    {
        if (Busy && it.Duration > 0f) it.Duration = -it.Duration;
    }

    private static float DurationOf(ref FloatItem<TAccess> it) => MathF.Abs(it.Duration);

    private static Ease EaseAt(FloatChunk<TAccess> chunk, int k)
    {
        var state = chunk.States[k];
        return (state & GroupItemState.OtherEase) != 0 ? (Ease)chunk.Eases[k]
            : (state & GroupItemState.Linear) != 0 ? Ease.Linear : Ease.Unset;
    }

    /// <summary>
    /// One tween off the common path: another ease, its end, or out of the group (killed, promoted, target lost).
    /// False when it has left the group.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool StepOther(FloatChunk<TAccess> chunk, int k, int first, float dt)
    {
        ref var it = ref chunk.Items[k];
        it.Duration = DurationOf(ref it);
        var state = chunk.States[k];
        if ((state & (GroupItemState.Stopped | GroupItemState.Promoted)) != 0
            || ((state & GroupItemState.OwnerCheck) != 0 && Unsafe.As<EngineObject>(it.Access.Target).IsDestroyed))
        {
            // Killed (its handle turned stale then), a full tween now (which owns the handle), or a quiet stop.
            Leave(chunk, k, first + k);
            return false;
        }
        float time = it.Time;
        if (!(dt < it.Duration - time - TweenBase.Epsilon))
        {
            // Out before the last write, so its handle is stale to whatever the setter does.
            Leave(chunk, k, first + k);
            it.Access.Value = it.To;
            return false;
        }
        time += dt;
        it.Time = time;
        float eased = time <= 0f ? 0f : EaseFunctions.Evaluate(EaseAt(chunk, k), time / it.Duration);
        it.Access.Value = it.From + (it.To - it.From) * eased;
        return true;
    }

    private void Leave(FloatChunk<TAccess> chunk, int k, int at)
    {
        chunk.States[k] = GroupItemState.Gone;
        if (at < _firstGone) _firstGone = at;
    }

    /// <summary>A setter threw during <see cref="Advance"/>: the run keeps every tween of it that has not left.</summary>
    internal override void Recover()
    {
        if (_run < 0) return;
        int n = 0;
        for (int i = _runStart; i < _runEnd; i++)
            if ((StateAt(i) & GroupItemState.Gone) == 0) n++;
        Manager.SetRunCount(_run, n);
        _run = -1;
    }

    internal override void EndPass()
    {
        Busy = false;
        _read = 0;
        int w = _firstGone;
        if (w >= _count) return;
        _firstGone = int.MaxValue;
        // Close the gaps from the first: the order is kept, so each run stays one stretch and the serials keep rising.
        for (int r = w + 1; r < _count; r++)
            if ((StateAt(r) & GroupItemState.Gone) == 0)
            {
                ChunkOf(r).MoveItem(r & Mask, ChunkOf(w), w & Mask);
                w++;
            }
        // No target kept alive by a tween that left, and the states past the count clear for the next makes.
        for (int from = w; from < _count;)
        {
            var chunk = ChunkOf(from);
            int at = from & Mask, n = Math.Min(_count - from, chunk.Length - at);
            Array.Clear(chunk.Items, at, n);
            Array.Clear(chunk.States, at, n);
            from += n;
        }
        _count = w;
    }

    /// <summary>Where the tween of <paramref name="serial"/> is in the group, -1 when it is no longer there.</summary>
    private int Find(int serial)
    {
        int last = _count - 1;
        if (last < 0) return -1;
        if (SerialAt(last) == serial) return last;
        int first = SerialAt(0), key = (serial - first) & int.MaxValue;
        int lo = 0, hi = last - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            int d = (SerialAt(mid) - first) & int.MaxValue;
            if (d == key) return mid;
            if (d < key) lo = mid + 1;
            else hi = mid - 1;
        }
        return -1;
    }

    /// <summary>The tween of <paramref name="serial"/> when it is running in the group, else -1.</summary>
    private int FindRunning(int serial)
    {
        int i = Find(serial);
        return i >= 0 && (StateAt(i) & Out) == 0 ? i : -1;
    }

    internal override bool IsLive(int serial)
    {
        if (FindRunning(serial) >= 0) return true;
        return _promoted.TryGetValue(serial, out var p) && Manager.IsLive(p.Slot, p.Generation);
    }

    internal override TweenCore? Full(int serial)
    {
        int i = FindRunning(serial);
        if (i < 0) return _promoted.TryGetValue(serial, out var p) ? Manager.Full(p.Slot, p.Generation) : null;
        var chunk = ChunkOf(i);
        int k = i & Mask;
        ref var it = ref chunk.Items[k];
        // The full tween joins the running order at its end: right where it was when it is set up as it is made (the
        // usual case), behind newer tweens when it is given settings later.
        var made = MakeFull(Manager, it.Access, it.To, DurationOf(ref it), this);
        var core = Manager.Full(made.Slot, made.Generation)!;
        core.Ease = EaseAt(chunk, k);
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
        core.GroupHandle = serial;
        chunk.States[k] |= GroupItemState.Promoted;
        MarkChanged(ref it);
        _promoted[serial] = new PromotedTween(made.Slot, made.Generation);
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

    internal override float DurationOf(int serial)
    {
        int i = FindRunning(serial);
        if (i >= 0) return DurationOf(ref ChunkOf(i).Items[i & Mask]);
        return _promoted.TryGetValue(serial, out var p) ? Manager.DurationOf(p.Slot, p.Generation) : 0f;
    }

    internal override void SetEase(int serial, Ease ease, float overshoot, bool withOvershoot)
    {
        int i = FindRunning(serial);
        if (i >= 0 && !withOvershoot)
        {
            var chunk = ChunkOf(i);
            int k = i & Mask;
            chunk.Eases[k] = (byte)ease;
            // The default (OutQuad) and linear take the update's common path; the state says which, so that path reads one byte.
            chunk.States[k] = (chunk.States[k] & ~(GroupItemState.Linear | GroupItemState.OtherEase))
                | (ease == Ease.Linear ? GroupItemState.Linear : ease is Ease.Unset or Ease.OutQuad ? 0 : GroupItemState.OtherEase);
            MarkChanged(ref chunk.Items[k]);
            return;
        }
        // The item keeps no overshoot of its own: a full tween does.
        if (i >= 0) Full(serial);
        if (_promoted.TryGetValue(serial, out var p)) Manager.SetEase(p.Slot, p.Generation, ease, overshoot, withOvershoot);
    }

    internal override void Kill(int serial)
    {
        int i = FindRunning(serial);
        if (i >= 0)
        {
            // Stale at once; the item is dropped when the pass comes to it.
            var chunk = ChunkOf(i);
            chunk.States[i & Mask] |= GroupItemState.Stopped;
            MarkChanged(ref chunk.Items[i & Mask]);
        }
        else if (_promoted.TryGetValue(serial, out var p)) Manager.Kill(p.Slot, p.Generation);
    }

    internal override int KillAll(object? target)
    {
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            var chunk = ChunkOf(i);
            int k = i & Mask;
            if ((chunk.States[k] & Out) != 0) continue;
            if (target is not null && !Concerns(chunk.Items[k].Access.Target, target)) continue;
            chunk.States[k] |= GroupItemState.Stopped;
            MarkChanged(ref chunk.Items[k]);
            n++;
        }
        return n;
    }

    internal override int CountActive()
    {
        int n = 0;
        for (int i = 0; i < _count; i++)
            if ((StateAt(i) & Out) == 0) n++;
        return n;
    }

    private static bool Concerns(object written, object target) => TweenValue.Concerns(written, written as EngineObject, null, null, target);

    internal override void ReleaseBox(object box)
    {
        var b = (AccessBox<TAccess>)box;
        b.Access = default;
        _boxes.Push(b);
    }

    internal override void ReleaseHandle(int serial)
    {
        if (serial >= 0) _promoted.Remove(serial); // a full tween made so from the start holds no group handle
    }
}

/// <summary>The accessor of a full tween made from a group tween (pooled by its group).</summary>
internal sealed class AccessBox<TAccess> where TAccess : struct, IFloatAccess
{
    public TAccess Access;
}
