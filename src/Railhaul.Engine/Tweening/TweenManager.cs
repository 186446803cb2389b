using Railhaul.Engine.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Tweening;

/// <summary>
/// Owns every tween and sequence of one world: the pools, the running lists and their update.
/// Made on first use (<see cref="Of"/>) and plugged into the frame at <see cref="SystemPhase.PhysicsStep"/> and
/// <see cref="SystemPhase.Frame"/> (see <see cref="EngineHost.RunFrame"/>).
/// <para>
/// Order: roots advance in the order they were made, so when several tweens write one value the newest writes
/// last and decides. A tween made before the frame's tween update (in an update, a routine, a delayed call) first
/// advances in that same update; one made during the update (in a tween callback) waits for the next.
/// </para>
/// <para>
/// Storage: every tween and sequence has a slot in one array of structs; the running orders are arrays of slot ids.
/// A plain tween lives in its slot alone and advances in a tight loop; one that needs more moves into a pooled full
/// tween object that the slot stands for (see <see cref="TweenSlot"/>).
/// </para>
/// <para>
/// Lifetime: a stopped tween (completed, killed, target destroyed) frees its slot at the next sweep; its handles
/// turn stale at the moment it stops (the slot's generation), so they can never touch the slot's next use. Creating,
/// running and completing tweens allocates nothing once the arrays and pools have grown to the working set.
/// </para>
/// </summary>
public sealed class TweenManager : IWorldSystem
{
    private readonly World _world;
    private readonly SlotOrder _frame = new();
    private readonly SlotOrder _physics = new();
    /// <summary>Roots made since the last update, or on their way to the other phase's order.</summary>
    private readonly SlotOrder _pending = new();
    private readonly Stack<TweenCore> _tweenPool = new();
    private readonly Stack<SequenceCore> _sequencePool = new();
    internal TweenSlot[] Slots = new TweenSlot[64];
    internal SlotExtra[] Extras = new SlotExtra[64];
    private int _slotCount;
    private int[] _free = new int[64];
    private int _freeCount;
    /// <summary>Groups of typed tweens, by their number in this manager; and by their kind's process-wide key.</summary>
    private TweenGroup[] _groups = new TweenGroup[4];
    private int _groupCount;
    private TweenGroup?[] _groupsByKey = new TweenGroup?[16];
    /// <summary>The group whose run entry is the last pending one, so its next tween joins that run.</summary>
    private TweenGroup? _tailGroup;
    private int _tailRun, _tailCount;

    private TweenManager(World world)
    {
        _world = world;
        world.AddSystem(SystemPhase.PhysicsStep, this);
        world.AddSystem(SystemPhase.Frame, this);
    }

    /// <summary>The manager of <paramref name="world"/>, made and plugged in on first use.</summary>
    public static TweenManager Of(World world) => world.GetOrAddService(static w => new TweenManager(w));

    /// <summary>
    /// The manager last asked for, of whichever thread: a plain static, as a thread-static costs a call a read here.
    /// A thread whose world is another's looks its own up (and it becomes the one kept); the world's check keeps it right.
    /// </summary>
    private static TweenManager? s_last;

    /// <summary>The manager of the world running on this thread.</summary>
    public static TweenManager Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var world = World.Current;
            var cached = s_last;
            if (cached is not null && ReferenceEquals(cached._world, world)) return cached;
            return OfCurrent(world);
        }
    }

    private static TweenManager OfCurrent(World world) => s_last = Of(world);

    /// <summary>Roots (tweens and sequences not inside a sequence) that have not ended.</summary>
    public int ActiveCount
    {
        get
        {
            int n = CountActive(_frame) + CountActive(_physics) + CountActive(_pending);
            for (int g = 0; g < _groupCount; g++) n += _groups[g].CountActive();
            return n;
        }
    }

    /// <summary>Free slots and full objects resting in the pools, ready for reuse.</summary>
    public int PooledCount => _freeCount + _tweenPool.Count + _sequencePool.Count;

    private int CountActive(SlotOrder order)
    {
        int n = 0;
        var ids = order.Ids;
        for (int i = 0; i < order.Count; i++)
        {
            int id = ids[i];
            var flags = Slots[id].Flags;
            if ((flags & SlotFlags.HasFull) != 0)
            {
                var t = Extras[id].Full;
                if (t is not null && t.InUse && !t.Stopped && t.Parent is null) n++;
            }
            else if ((flags & (SlotFlags.InUse | SlotFlags.Stopped)) == SlotFlags.InUse && Slots[id].Property != TweenProperty.GroupRun) n++;
        }
        return n;
    }

    // ---- slots

    /// <summary>A fresh slot, pending: the next update (of either phase) puts it into its phase's order.</summary>
    private int TakeSlot()
    {
        int id;
        if (_freeCount > 0) id = _free[--_freeCount];
        else
        {
            if (_slotCount == Slots.Length)
            {
                Array.Resize(ref Slots, Slots.Length * 2);
                Array.Resize(ref Extras, Slots.Length);
            }
            id = _slotCount++;
        }
        Slots[id].Flags = SlotFlags.InUse;
        AddPending(id);
        return id;
    }

    private void AddPending(int id)
    {
        EndTailRun();
        _pending.Add(id);
    }

    /// <summary>The last pending run takes no more tweens: its count goes into its slot.</summary>
    private void EndTailRun()
    {
        if (_tailGroup is null) return;
        Slots[_tailRun].RunCount = _tailCount;
        _tailGroup = null;
    }

    // ---- groups of typed tweens

    /// <summary>The group of one accessor kind, made on first use; null once this world has too many kinds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal FloatGroup<TAccess>? Group<TAccess>() where TAccess : struct, IFloatAccess
    {
        int key = GroupKey<TAccess>.Id;
        var byKey = _groupsByKey;
        if ((uint)key < (uint)byKey.Length && byKey[key] is { } found) return Unsafe.As<FloatGroup<TAccess>>(found);
        return AddGroup<TAccess>(key);
    }

    private FloatGroup<TAccess>? AddGroup<TAccess>(int key) where TAccess : struct, IFloatAccess
    {
        if (_groupCount >= TweenGroup.MaxGroups) return null;
        var group = new FloatGroup<TAccess>(this, _groupCount);
        if (_groupCount == _groups.Length) Array.Resize(ref _groups, _groups.Length * 2);
        _groups[_groupCount++] = group;
        if (key >= _groupsByKey.Length) Array.Resize(ref _groupsByKey, Math.Max(key + 1, _groupsByKey.Length * 2));
        _groupsByKey[key] = group;
        return group;
    }

    /// <summary>A typed float tween: in its kind's group, or as a full tween once this world has too many kinds.</summary>
    internal Tween MakeTyped<TAccess>(TAccess access, object target, float end, float duration) where TAccess : struct, IFloatAccess
    {
        var group = Group<TAccess>();
        return group is not null ? group.Make(access, target, end, duration) : FloatGroup<TAccess>.MakeFull(this, access, end, duration, null);
    }

    /// <summary>
    /// <see cref="Tweens.To{TAccess}(TAccess, float, float)"/> on this manager's world, without finding the manager:
    /// for code that makes many tweens at once and keeps the manager (<see cref="Of"/>).
    /// </summary>
    public Tween To<TAccess>(TAccess access, float endValue, float duration) where TAccess : struct, IFloatAccess
    {
        var target = access.Target ?? throw new ArgumentNullException(nameof(access), "The accessor has no target");
        return MakeTyped(access, target, endValue, duration);
    }

    /// <summary>Room for <paramref name="tweens"/> running tweens of one accessor kind, so that making them allocates nothing.</summary>
    public void Reserve<TAccess>(int tweens) where TAccess : struct, IFloatAccess
    {
        Group<TAccess>()?.Reserve(tweens);
    }

    /// <summary>A tween was just added at the end of <paramref name="group"/>: it joins the last pending run, or starts one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void AddGroupTween(TweenGroup group)
    {
        // Counted here, not in the slot, until the run is closed: one field the less to reach a tween.
        if (ReferenceEquals(_tailGroup, group)) _tailCount++;
        else AddRun(group);
    }

    private void AddRun(TweenGroup group)
    {
        int id = TakeSlot();
        ref var s = ref Slots[id];
        s.Property = TweenProperty.GroupRun;
        s.Target = group;
        _tailGroup = group;
        _tailRun = id;
        _tailCount = 1;
    }

    internal void SetRunCount(int run, int count) => Slots[run].RunCount = count;

    private TweenGroup? GroupOfHandle(int slot)
    {
        int number = TweenGroup.GroupOf(slot);
        return (uint)number < (uint)_groupCount ? _groups[number] : null;
    }

    private void FreeSlot(int id)
    {
        if ((Slots[id].Flags & SlotFlags.InUse) == 0) return;
        Slots[id] = default;
        ref var x = ref Extras[id];
        int generation = x.Generation + 1;
        x = default;
        x.Generation = generation;
        if (_freeCount == _free.Length) Array.Resize(ref _free, _free.Length * 2);
        _free[_freeCount++] = id;
    }

    /// <summary>A compact value tween. The caller gives what it writes and how.</summary>
    internal Tween MakeCompact(TweenProperty property, object? target, EngineObject? owner, int axis, Vector4 end, float duration,
        ValueAccessor? accessor = null, Delegate? getter = null, Delegate? setter = null)
    {
        int id = TakeSlot();
        ref var s = ref Slots[id];
        s.Property = property;
        s.Axis = (byte)axis;
        s.To = end.X;
        s.Duration = ValidDuration(duration);
        s.Setter = setter;
        var flags = SlotFlags.InUse;
        if (target is null && (object?)owner is not null)
        {
            s.Target = owner;
            flags |= SlotFlags.OwnerOnly | SlotFlags.OwnerCheck;
        }
        else
        {
            s.Target = target;
            if (target is EngineObject) flags |= SlotFlags.OwnerCheck;
        }
        var floatSetter = accessor is null ? FloatSetter.None : accessor.FloatSetter;
        flags |= floatSetter switch { FloatSetter.Context => SlotFlags.FloatContext, FloatSetter.Plain => SlotFlags.FloatPlain, _ => 0 };
        s.Flags = flags;
        ref var x = ref Extras[id];
        x.ToRest = new Vector3(end.Y, end.Z, end.W);
        x.Overshoot = EaseFunctions.DefaultOvershoot;
        // Every stored reference costs a write barrier: the two float accessors are known from the flags.
        if (floatSetter == FloatSetter.None) x.Accessor = accessor;
        x.Getter = getter;
        return new Tween(this, id, x.Generation);
    }

    /// <summary>A compact float tween through a getter and setter that take <paramref name="context"/> (see <see cref="FloatContextAccessor"/>).</summary>
    internal Tween MakeFloat(object? context, Delegate getter, Delegate setter, float end, float duration)
    {
        int id = TakeSlot();
        ref var s = ref Slots[id];
        s.Target = context;
        s.Setter = setter;
        s.To = end;
        s.Duration = ValidDuration(duration);
        s.Property = TweenProperty.Accessor;
        s.Flags = context is EngineObject ? SlotFlags.InUse | SlotFlags.FloatContext | SlotFlags.OwnerCheck : SlotFlags.InUse | SlotFlags.FloatContext;
        ref var x = ref Extras[id];
        x.Overshoot = EaseFunctions.DefaultOvershoot;
        x.Getter = getter;
        return new Tween(this, id, x.Generation);
    }

    internal static float ValidDuration(float duration) => float.IsNaN(duration) || duration < 0f ? 0f : duration;

    /// <summary>A full value tween with a slot of its own; the caller fills what it writes.</summary>
    internal Tween MakeFull(out TweenCore core)
    {
        core = TakeTween();
        int id = Attach(core);
        return new Tween(this, id, Extras[id].Generation);
    }

    internal SequenceCore TakeSequence()
    {
        var s = _sequencePool.Count > 0 ? _sequencePool.Pop() : new SequenceCore();
        s.Manager = this;
        s.InUse = true;
        s.InPending = true;
        Attach(s);
        return s;
    }

    private int Attach(TweenBase full)
    {
        int id = TakeSlot();
        Slots[id].Flags |= SlotFlags.HasFull;
        Extras[id].Full = full;
        full.SlotId = id;
        full.InOrder = true;
        return id;
    }

    private TweenCore TakeTween()
    {
        var t = _tweenPool.Count > 0 ? _tweenPool.Pop() : new TweenCore();
        t.Manager = this;
        t.InUse = true;
        t.InPending = true;
        return t;
    }

    internal bool IsLive(int id, int generation)
    {
        if (id < 0) return GroupOfHandle(id) is { } g && g.IsLive(generation);
        if ((uint)id >= (uint)_slotCount || Extras[id].Generation != generation) return false;
        var flags = Slots[id].Flags;
        if ((flags & SlotFlags.HasFull) != 0)
        {
            var t = Extras[id].Full;
            return t is not null && t.InUse && !t.Stopped;
        }
        return (flags & (SlotFlags.InUse | SlotFlags.Stopped)) == SlotFlags.InUse;
    }

    /// <summary>
    /// The full tween behind a live handle, made now from the compact slot if it has none: for a setting the compact
    /// form does not keep. Null for a stale handle.
    /// </summary>
    internal TweenCore? Full(int id, int generation)
    {
        if (id < 0) return GroupOfHandle(id) is { } g ? g.Full(generation) : null;
        if (!IsLive(id, generation)) return null;
        if (Extras[id].Full is TweenCore full) return full;
        var core = TakeTween();
        ref var s = ref Slots[id];
        ref var x = ref Extras[id];
        core.SlotId = id;
        core.InOrder = true;
        core.Property = s.Property;
        core.Axis = s.Axis;
        core.To = new Vector4(s.To, x.ToRest.X, x.ToRest.Y, x.ToRest.Z);
        core.Duration = s.Duration;
        core.Ease = s.Ease;
        core.Overshoot = x.Overshoot;
        core.Accessor = AccessorOf(s.Flags, id);
        core.Getter = x.Getter;
        core.Setter = s.Setter;
        if ((s.Flags & SlotFlags.OwnerOnly) != 0) core.Owner = (EngineObject?)s.Target;
        else
        {
            core.Target = s.Target;
            core.Owner = s.Target as EngineObject;
        }
        // Not yet started means not yet updated: a compact tween reads its start on its first update.
        core.InPending = (s.Flags & SlotFlags.Started) == 0;
        if (!core.InPending)
        {
            core.From = new Vector4(s.From, x.FromRest.X, x.FromRest.Y, x.FromRest.Z);
            core.ValuesReady = true;
            core.Started = true;
            core.CycleTime = s.Time;
        }
        s = new TweenSlot { Flags = SlotFlags.InUse | SlotFlags.HasFull };
        x = new SlotExtra { Generation = x.Generation, Full = core };
        return core;
    }

    /// <summary>The duration behind a live handle, 0 for a stale one.</summary>
    internal float DurationOf(int id, int generation)
    {
        if (id < 0) return GroupOfHandle(id) is { } g ? g.DurationOf(generation) : 0f;
        if (!IsLive(id, generation)) return 0f;
        return Extras[id].Full is { } t ? t.Duration : Slots[id].Duration;
    }

    internal void SetEase(int id, int generation, Ease ease, float overshoot, bool withOvershoot)
    {
        if (id < 0)
        {
            GroupOfHandle(id)?.SetEase(generation, ease, overshoot, withOvershoot);
            return;
        }
        if (!IsLive(id, generation)) return;
        if (Extras[id].Full is { } t)
        {
            t.Ease = ease;
            if (withOvershoot) t.Overshoot = overshoot;
            return;
        }
        Slots[id].Ease = ease;
        if (withOvershoot) Extras[id].Overshoot = overshoot;
    }

    internal void Kill(int id, int generation)
    {
        if (id < 0)
        {
            GroupOfHandle(id)?.Kill(generation);
            return;
        }
        if (!IsLive(id, generation)) return;
        if (Extras[id].Full is { } t) t.Stop();
        else StopCompact(id);
    }

    private void StopCompact(int id)
    {
        Slots[id].Flags |= SlotFlags.Stopped;
        Extras[id].Generation++;
    }

    /// <summary>Grows the storage so that the first <paramref name="tweens"/> tweens and <paramref name="sequences"/> sequences allocate nothing.</summary>
    public void Prewarm(int tweens, int sequences = 0)
    {
        int slots = tweens + sequences;
        if (Slots.Length < slots)
        {
            Array.Resize(ref Slots, slots);
            Array.Resize(ref Extras, slots);
        }
        if (_free.Length < slots) Array.Resize(ref _free, slots);
        _frame.EnsureCapacity(slots);
        _pending.EnsureCapacity(slots);
        while (_tweenPool.Count < tweens) _tweenPool.Push(new TweenCore());
        while (_sequencePool.Count < sequences) _sequencePool.Push(new SequenceCore());
    }

    // ---- update

    /// <summary>Advances the roots of the current phase: the physics order inside a physics step, the frame order otherwise.</summary>
    public void Run(float deltaTime)
    {
        bool physics = _world.Clock.InFixedStep;
        MovePending();
        var order = physics ? _physics : _frame;
        var mode = physics ? TweenUpdateMode.Physics : TweenUpdateMode.Frame;
        float unscaled = physics ? deltaTime : _world.Clock.UnscaledDeltaTime;
        int count = order.Count, kept = 0, i = 0;
        var ids = order.Ids;
        var slots = Slots;
        if (!physics)
            for (int g = 0; g < _groupCount; g++) _groups[g].BeginPass();
        try
        {
            for (; i < count; i++)
            {
                int id = ids[i];
                // Every id in an order is below the slot count, and the array only grows: no bounds check needed.
                ref var s = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(slots), id);
                var flags = s.Flags;
                // The common case inline: a float tween with a context getter and setter, mid-way, no back ease.
                if ((flags & (SlotFlags.HasFull | SlotFlags.Stopped | SlotFlags.FloatContext)) == SlotFlags.FloatContext
                    && s.Ease is < Ease.InBack or > Ease.InOutBack
                    && deltaTime < s.Duration - s.Time - TweenBase.Epsilon
                    && ((flags & SlotFlags.OwnerCheck) == 0 || !Unsafe.As<EngineObject>(s.Target!).IsDestroyed))
                {
                    if ((flags & SlotFlags.Started) == 0)
                    {
                        s.Flags = flags | SlotFlags.Started;
                        s.From = Unsafe.As<Func<object?, float>>(Extras[id].Getter!)(s.Target);
                    }
                    float time = s.Time += deltaTime;
                    float p = time / s.Duration;
                    var ease = s.Ease;
                    // The default ease and linear are most tweens: worked out here rather than through the ease switch.
                    float e = time <= 0f ? 0f
                        : ease is Ease.Unset or Ease.OutQuad ? 1f - (1f - p) * (1f - p)
                        : ease == Ease.Linear ? p
                        : EaseFunctions.Evaluate(ease, p);
                    // As in AdvanceCompact: an Action<TContext, float> with a class TContext.
                    Unsafe.As<Action<object?, float>>(s.Setter!)(s.Target, s.From + (s.To - s.From) * e);
                    ids[kept++] = id;
                    continue;
                }
                if (s.Property == TweenProperty.GroupRun)
                {
                    var group = Unsafe.As<TweenGroup>(s.Target!);
                    int runOn = group.Advance(id, s.RunCount, deltaTime);
                    // Setters may have made tweens and grown the arrays.
                    ids = order.Ids;
                    slots = Slots;
                    if (runOn == 0) { FreeSlot(id); continue; }
                    slots[id].RunCount = runOn;
                    // Two runs of one group with nothing left between them are one run.
                    if (kept > 0 && slots[ids[kept - 1]].Property == TweenProperty.GroupRun && ReferenceEquals(slots[ids[kept - 1]].Target, group))
                    {
                        slots[ids[kept - 1]].RunCount += runOn;
                        FreeSlot(id);
                    }
                    else ids[kept++] = id;
                    continue;
                }
                if ((flags & SlotFlags.HasFull) == 0)
                {
                    if (AdvanceCompact(ref slots[id], id, deltaTime)) ids[kept++] = id;
                    else FreeSlot(id);
                    continue;
                }
                var full = Extras[id].Full;
                if (full is null) { FreeSlot(id); continue; } // released while still listed here
                full.InPending = false;
                if (!full.InUse || full.Parent is not null) { full.InOrder = false; continue; }
                if (full.Stopped) { Drop(full); continue; }
                if (full.UpdateMode != mode) { AddPending(id); continue; }
                bool running = full.AdvanceRoot(full.Unscaled ? unscaled : deltaTime);
                // Callbacks may have made tweens and grown the arrays: pick them up again.
                ids = order.Ids;
                slots = Slots;
                if (running) ids[kept++] = id;
                else Drop(full);
            }
        }
        finally
        {
            ids = order.Ids;
            // A callback threw (tests rethrow): keep everything not yet visited, the thrower too unless it ended.
            if (i < count)
            {
                int id = ids[i];
                var full = Extras[id].Full;
                if (full is not null && full.Stopped) Drop(full);
                else ids[kept++] = id;
                for (i++; i < count; i++) ids[kept++] = ids[i];
            }
            order.Count = kept;
            if (!physics)
                for (int g = 0; g < _groupCount; g++)
                {
                    _groups[g].Recover();
                    _groups[g].EndPass();
                }
        }
    }

    /// <summary>One step of a compact tween: frame time, one cycle, no callbacks. False once it has ended.</summary>
    private bool AdvanceCompact(ref TweenSlot s, int id, float dt)
    {
        var flags = s.Flags;
        if ((flags & SlotFlags.Stopped) != 0) return false;
        if ((flags & SlotFlags.OwnerCheck) != 0 && Unsafe.As<EngineObject>(s.Target!).IsDestroyed)
        {
            StopCompact(id);
            return false;
        }
        if ((flags & SlotFlags.Started) == 0)
        {
            s.Flags = flags | SlotFlags.Started;
            // The getter was made as Func<TContext, float> with a class TContext: see the setter below.
            if ((flags & SlotFlags.FloatContext) != 0) s.From = Unsafe.As<Func<object?, float>>(Extras[id].Getter!)(s.Target);
            else ReadStart(ref s, id);
        }
        float remaining = s.Duration - s.Time;
        bool done = !(dt < remaining - TweenBase.Epsilon);
        float e;
        if (done)
        {
            s.Time = s.Duration;
            e = 1f;
            StopCompact(id);
        }
        else
        {
            float time = s.Time += dt;
            var ease = s.Ease;
            e = time <= 0f ? 0f
                : EaseFunctions.Evaluate(ease, time / s.Duration, ease is >= Ease.InBack and <= Ease.InOutBack ? Extras[id].Overshoot : EaseFunctions.DefaultOvershoot);
        }
        float value = done ? s.To : s.From + (s.To - s.From) * e;
        // The setter was made as Action<TContext, float> with a class TContext, and reference arguments pass alike
        // whatever their static type: calling it as Action<object, float> skips a virtual call and a cast.
        if ((flags & SlotFlags.FloatContext) != 0) Unsafe.As<Action<object?, float>>(s.Setter!)(s.Target, value);
        else if ((flags & SlotFlags.FloatPlain) != 0) Unsafe.As<Action<float>>(s.Setter!)(value);
        else WriteLanes(ref s, id, value, done, e);
        return !done;
    }

    private void ReadStart(ref TweenSlot s, int id)
    {
        ref var x = ref Extras[id];
        var v = TweenValue.Read(s.Property, s.Axis, (s.Flags & SlotFlags.OwnerOnly) != 0 ? null : s.Target, null, AccessorOf(s.Flags, id), x.Getter);
        s.From = v.X;
        x.FromRest = new Vector3(v.Y, v.Z, v.W);
    }

    private ValueAccessor? AccessorOf(SlotFlags flags, int id)
        => (flags & SlotFlags.FloatContext) != 0 ? FloatContextAccessor.Instance
            : (flags & SlotFlags.FloatPlain) != 0 ? FuncAccessor<float, FloatLanes>.Instance
            : Extras[id].Accessor;

    private void WriteLanes(ref TweenSlot s, int id, float first, bool done, float e)
    {
        ref var x = ref Extras[id];
        var rest = done ? x.ToRest : x.FromRest + (x.ToRest - x.FromRest) * e;
        TweenValue.Write(s.Property, s.Axis, (s.Flags & SlotFlags.OwnerOnly) != 0 ? null : s.Target, null, x.Accessor, s.Setter,
            new Vector4(first, rest.X, rest.Y, rest.Z));
    }

    /// <summary>Puts new roots, and those whose update mode changed, into the order of their phase, in the order they came.</summary>
    private void MovePending()
    {
        EndTailRun();
        var pending = _pending;
        var frame = _frame;
        frame.EnsureCapacity(frame.Count + pending.Count);
        for (int i = 0; i < pending.Count; i++)
        {
            int id = pending.Ids[i];
            var flags = Slots[id].Flags;
            if ((flags & SlotFlags.HasFull) == 0)
            {
                // Compact tweens always run in the frame; a stopped one (killed before its first update) is freed.
                if ((flags & SlotFlags.Stopped) == 0) frame.Ids[frame.Count++] = id;
                else FreeSlot(id);
                continue;
            }
            var full = Extras[id].Full;
            if (full is null) { FreeSlot(id); continue; } // released on the way
            if (!full.InUse || full.Parent is not null) { full.InOrder = false; continue; }
            if (full.Stopped) { Drop(full); continue; }
            (full.UpdateMode == TweenUpdateMode.Physics ? _physics : _frame).Add(id);
        }
        pending.Count = 0;
    }

    internal void Release(TweenBase t)
    {
        if (!t.InUse) return;
        t.Stop();
        if (t is TweenCore { Group: { } group } from)
        {
            group.ReleaseHandle(from.GroupHandle);
            group.ReleaseBox(from.Target!);
        }
        t.ResetForPool(); // a sequence releases its parts here
        t.InUse = false;
        if (t.SlotId >= 0)
        {
            // Still listed (a part released by its sequence before the update came to it): the update frees the slot,
            // so that no newer tween can take it while its id is listed twice.
            if (t.InOrder)
            {
                ref var x = ref Extras[t.SlotId];
                x.Full = null;
                x.Generation++;
            }
            else FreeSlot(t.SlotId);
            t.SlotId = -1;
            t.InOrder = false;
        }
        if (t is TweenCore core) _tweenPool.Push(core);
        else _sequencePool.Push((SequenceCore)t);
    }

    /// <summary>Releases a root the update takes out of its order.</summary>
    private void Drop(TweenBase t)
    {
        t.InOrder = false;
        Release(t);
    }

    internal void Invoke(Action? callback)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e) when (!_world.RethrowExceptions)
        {
            Log.Exception("A tween callback", e);
        }
    }

    /// <summary>
    /// Stops, where they are and without completion callbacks, every running tween whose target (or link) is
    /// <paramref name="target"/>, every tween on a component of it when it is a scene object, and every sequence that
    /// holds such a tween or was given it as target. Returns how many roots were stopped.
    /// </summary>
    public int KillAll(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return KillIn(_frame, target) + KillIn(_physics, target) + KillIn(_pending, target) + KillInGroups(target);
    }

    private int KillInGroups(object? target)
    {
        int n = 0;
        for (int g = 0; g < _groupCount; g++) n += _groups[g].KillAll(target);
        return n;
    }

    /// <summary>Stops every running tween and sequence without completion callbacks.</summary>
    public int KillAll()
    {
        return KillIn(_frame, null) + KillIn(_physics, null) + KillIn(_pending, null) + KillInGroups(null);
    }

    private int KillIn(SlotOrder order, object? target)
    {
        int n = 0;
        var ids = order.Ids;
        for (int i = 0; i < order.Count; i++)
        {
            int id = ids[i];
            ref var s = ref Slots[id];
            if ((s.Flags & SlotFlags.HasFull) != 0)
            {
                var t = Extras[id].Full;
                if (t is null || !t.InUse || t.Stopped || t.Parent is not null) continue;
                if (target is not null && !t.Concerns(target)) continue;
                t.Stop();
                n++;
                continue;
            }
            if ((s.Flags & (SlotFlags.InUse | SlotFlags.Stopped)) != SlotFlags.InUse || s.Property == TweenProperty.GroupRun) continue;
            if (target is not null && !ConcernsCompact(ref s, target)) continue;
            StopCompact(id);
            n++;
        }
        return n;
    }

    private static bool ConcernsCompact(ref TweenSlot s, object target)
        => (s.Flags & SlotFlags.OwnerOnly) != 0
            ? TweenValue.Concerns(null, (EngineObject?)s.Target, null, null, target)
            : TweenValue.Concerns(s.Target, s.Target as EngineObject, null, null, target);
}
