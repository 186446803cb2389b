using Railhaul.Engine.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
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
    private readonly SlotOrder _pending = new();
    private readonly Stack<TweenCore> _tweenPool = new();
    private readonly Stack<SequenceCore> _sequencePool = new();
    internal TweenSlot[] Slots = new TweenSlot[64];
    private int _slotCount;
    private int[] _free = new int[64];
    private int _freeCount;

    private TweenManager(World world)
    {
        _world = world;
        world.AddSystem(SystemPhase.PhysicsStep, this);
        world.AddSystem(SystemPhase.Frame, this);
    }

    /// <summary>The manager of <paramref name="world"/>, made and plugged in on first use.</summary>
    public static TweenManager Of(World world) => world.GetOrAddService(static w => new TweenManager(w));

    [ThreadStatic] private static TweenManager? t_current;

    /// <summary>The manager of the world running on this thread.</summary>
    public static TweenManager Current
    {
        get
        {
            var world = World.Current;
            var cached = t_current;
            if (cached is not null && ReferenceEquals(cached._world, world)) return cached;
            return t_current = Of(world);
        }
    }

    /// <summary>Roots (tweens and sequences not inside a sequence) that have not ended.</summary>
    public int ActiveCount => CountActive(_frame) + CountActive(_physics) + CountActive(_pending);

    /// <summary>Slots and full objects resting in the pools, ready for reuse.</summary>
    public int PooledCount => _freeCount + _tweenPool.Count + _sequencePool.Count;

    private int CountActive(SlotOrder order)
    {
        int n = 0;
        var ids = order.Ids;
        for (int i = 0; i < order.Count; i++)
        {
            ref var s = ref Slots[ids[i]];
            if (s.Full is { } t)
            {
                if (t.InUse && !t.Stopped && t.Parent is null) n++;
            }
            else if ((s.Flags & (SlotFlags.InUse | SlotFlags.Stopped)) == SlotFlags.InUse) n++;
        }
        return n;
    }

    // ---- slots

    private int TakeSlot()
    {
        int id;
        if (_freeCount > 0) id = _free[--_freeCount];
        else
        {
            if (_slotCount == Slots.Length) Array.Resize(ref Slots, Slots.Length * 2);
            id = _slotCount++;
        }
        ref var s = ref Slots[id];
        s.Flags = SlotFlags.InUse | SlotFlags.Pending;
        _pending.Add(id);
        return id;
    }

    private void FreeSlot(int id)
    {
        ref var s = ref Slots[id];
        if ((s.Flags & SlotFlags.InUse) == 0) return;
        int generation = s.Generation + 1;
        s = default;
        s.Generation = generation;
        if (_freeCount == _free.Length) Array.Resize(ref _free, _free.Length * 2);
        _free[_freeCount++] = id;
    }

    /// <summary>A compact value tween, pending until the next tween update. The caller gives what it writes and how.</summary>
    internal Tween MakeCompact(TweenProperty property, object? target, EngineObject? owner, int axis, Vector4 end, float duration,
        ValueAccessor? accessor = null, Delegate? getter = null, Delegate? setter = null)
    {
        int id = TakeSlot();
        ref var s = ref Slots[id];
        s.Property = property;
        s.Axis = (byte)axis;
        s.To = end;
        s.Duration = ValidDuration(duration);
        s.Overshoot = EaseFunctions.DefaultOvershoot;
        s.Accessor = accessor;
        s.Getter = getter;
        s.Setter = setter;
        if (target is null && (object?)owner is not null)
        {
            s.Target = owner;
            s.Flags |= SlotFlags.OwnerOnly | SlotFlags.OwnerCheck;
        }
        else
        {
            s.Target = target;
            if (target is EngineObject) s.Flags |= SlotFlags.OwnerCheck;
        }
        return new Tween(this, id, s.Generation);
    }

    internal static float ValidDuration(float duration) => float.IsNaN(duration) || duration < 0f ? 0f : duration;

    /// <summary>A full value tween with a slot of its own; the caller fills what it writes.</summary>
    internal Tween MakeFull(out TweenCore core)
    {
        core = TakeTween();
        int id = TakeSlot();
        Slots[id].Full = core;
        core.SlotId = id;
        return new Tween(this, id, Slots[id].Generation);
    }

    internal SequenceCore TakeSequence()
    {
        var s = _sequencePool.Count > 0 ? _sequencePool.Pop() : new SequenceCore();
        s.Manager = this;
        s.InUse = true;
        s.InPending = true;
        int id = TakeSlot();
        Slots[id].Full = s;
        s.SlotId = id;
        return s;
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
        if ((uint)id >= (uint)_slotCount) return false;
        ref var s = ref Slots[id];
        if (s.Generation != generation) return false;
        if (s.Full is { } t) return t.InUse && !t.Stopped;
        return (s.Flags & (SlotFlags.InUse | SlotFlags.Stopped)) == SlotFlags.InUse;
    }

    /// <summary>
    /// The full tween behind a live handle, made now from the compact slot if it has none: for a setting the compact
    /// form does not keep. Null for a stale handle.
    /// </summary>
    internal TweenCore? Full(int id, int generation)
    {
        if (!IsLive(id, generation)) return null;
        ref var s = ref Slots[id];
        if (s.Full is TweenCore full) return full;
        var core = TakeTween();
        s = ref Slots[id];
        core.SlotId = id;
        core.Property = s.Property;
        core.Axis = s.Axis;
        core.To = s.To;
        core.Duration = s.Duration;
        core.Ease = s.Ease;
        core.Overshoot = s.Overshoot;
        core.Accessor = s.Accessor;
        core.Getter = s.Getter;
        core.Setter = s.Setter;
        if ((s.Flags & SlotFlags.OwnerOnly) != 0) core.Owner = (EngineObject?)s.Target;
        else
        {
            core.Target = s.Target;
            core.Owner = s.Target as EngineObject;
        }
        core.InPending = (s.Flags & SlotFlags.Pending) != 0;
        if ((s.Flags & SlotFlags.Started) != 0)
        {
            core.From = s.From;
            core.ValuesReady = true;
            core.Started = true;
            core.CycleTime = s.Time;
        }
        var keep = new TweenSlot { Generation = s.Generation, Flags = s.Flags & (SlotFlags.InUse | SlotFlags.Pending), Full = core };
        s = keep;
        return core;
    }

    /// <summary>The duration behind a live handle, 0 for a stale one.</summary>
    internal float DurationOf(int id, int generation)
    {
        if (!IsLive(id, generation)) return 0f;
        ref var s = ref Slots[id];
        return s.Full is { } t ? t.Duration : s.Duration;
    }

    internal void SetEase(int id, int generation, Ease ease, float overshoot, bool withOvershoot)
    {
        if (!IsLive(id, generation)) return;
        ref var s = ref Slots[id];
        if (s.Full is { } t)
        {
            t.Ease = ease;
            if (withOvershoot) t.Overshoot = overshoot;
            return;
        }
        s.Ease = ease;
        if (withOvershoot) s.Overshoot = overshoot;
    }

    internal void Kill(int id, int generation)
    {
        if (!IsLive(id, generation)) return;
        ref var s = ref Slots[id];
        if (s.Full is { } t) t.Stop();
        else StopCompact(ref s);
    }

    private static void StopCompact(ref TweenSlot s)
    {
        s.Flags |= SlotFlags.Stopped;
        s.Generation++;
    }

    /// <summary>Grows the storage so that the first <paramref name="tweens"/> tweens and <paramref name="sequences"/> sequences allocate nothing.</summary>
    public void Prewarm(int tweens, int sequences = 0)
    {
        int slots = tweens + sequences;
        if (Slots.Length < slots) Array.Resize(ref Slots, slots);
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
        try
        {
            for (; i < count; i++)
            {
                int id = ids[i];
                var full = Slots[id].Full;
                if (full is null)
                {
                    if (AdvanceCompact(ref Slots[id], deltaTime)) ids[kept++] = id;
                    else FreeSlot(id);
                    continue;
                }
                if (!full.InUse || full.Parent is not null) continue;
                if (full.Stopped) { Release(full); continue; }
                if (full.UpdateMode != mode) { _pending.Add(id); continue; }
                // Callbacks may make tweens here and grow the slot array: nothing above is held across this call.
                if (full.AdvanceRoot(full.Unscaled ? unscaled : deltaTime)) ids[kept++] = id;
                else Release(full);
            }
        }
        finally
        {
            // A callback threw (tests rethrow): keep everything not yet visited, the thrower too unless it ended.
            if (i < count)
            {
                int id = ids[i];
                var full = Slots[id].Full;
                if (full is not null && full.Stopped) Release(full);
                else ids[kept++] = id;
                for (i++; i < count; i++) ids[kept++] = ids[i];
            }
            order.Count = kept;
        }
    }

    /// <summary>One step of a compact tween: frame time, one cycle, no callbacks. False once it has ended.</summary>
    private static bool AdvanceCompact(ref TweenSlot s, float dt)
    {
        var flags = s.Flags;
        if ((flags & SlotFlags.Stopped) != 0) return false;
        if ((flags & SlotFlags.OwnerCheck) != 0 && Unsafe.As<EngineObject>(s.Target!).IsDestroyed)
        {
            StopCompact(ref s);
            return false;
        }
        if ((flags & SlotFlags.Started) == 0)
        {
            var reader = s.Accessor;
            // As for the setter below: a getter made as Func<TContext, float> with a class TContext.
            if (reader is not null && reader.FloatSetter == FloatSetter.Context) s.From.X = Unsafe.As<Func<object?, float>>(s.Getter!)(s.Target);
            else s.From = TweenValue.Read(s.Property, s.Axis, (flags & SlotFlags.OwnerOnly) != 0 ? null : s.Target, null, reader, s.Getter);
            s.Flags = flags | SlotFlags.Started;
        }
        float remaining = s.Duration - s.Time;
        bool done = !(dt < remaining - TweenBase.Epsilon);
        float e;
        if (done)
        {
            s.Time = s.Duration;
            e = 1f;
            StopCompact(ref s);
        }
        else
        {
            float time = s.Time += dt;
            e = time <= 0f ? 0f : EaseFunctions.Evaluate(s.Ease, time / s.Duration, s.Overshoot);
        }
        var accessor = s.Accessor;
        if (accessor is not null && accessor.FloatSetter != FloatSetter.None)
        {
            float value = done ? s.To.X : s.From.X + (s.To.X - s.From.X) * e;
            // The setter was made as Action<TContext, float> with a class TContext, and reference arguments pass
            // alike whatever their static type: calling it as Action<object, float> skips a virtual call and a cast.
            if (accessor.FloatSetter == FloatSetter.Context) Unsafe.As<Action<object?, float>>(s.Setter!)(s.Target, value);
            else Unsafe.As<Action<float>>(s.Setter!)(value);
        }
        else
        {
            TweenValue.Write(s.Property, s.Axis, (s.Flags & SlotFlags.OwnerOnly) != 0 ? null : s.Target, null, accessor, s.Setter,
                done ? s.To : s.From + (s.To - s.From) * e);
        }
        return !done;
    }

    private void MovePending()
    {
        var pending = _pending;
        // Moving may add to the pending order again (never here: the update does that), so read its count each turn.
        for (int i = 0; i < pending.Count; i++)
        {
            int id = pending.Ids[i];
            ref var s = ref Slots[id];
            s.Flags &= ~SlotFlags.Pending;
            var full = s.Full;
            if (full is null)
            {
                if ((s.Flags & SlotFlags.Stopped) != 0) FreeSlot(id);
                else _frame.Add(id);
                continue;
            }
            full.InPending = false;
            if (!full.InUse || full.Parent is not null) continue;
            if (full.Stopped) { Release(full); continue; }
            (full.UpdateMode == TweenUpdateMode.Physics ? _physics : _frame).Add(id);
        }
        pending.Count = 0;
    }

    internal void Release(TweenBase t)
    {
        if (!t.InUse) return;
        t.Stop();
        t.ResetForPool(); // a sequence releases its parts here
        t.InUse = false;
        if (t.SlotId >= 0)
        {
            FreeSlot(t.SlotId);
            t.SlotId = -1;
        }
        if (t is TweenCore core) _tweenPool.Push(core);
        else _sequencePool.Push((SequenceCore)t);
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
        return KillIn(_frame, target) + KillIn(_physics, target) + KillIn(_pending, target);
    }

    /// <summary>Stops every running tween and sequence without completion callbacks.</summary>
    public int KillAll()
    {
        return KillIn(_frame, null) + KillIn(_physics, null) + KillIn(_pending, null);
    }

    private int KillIn(SlotOrder order, object? target)
    {
        int n = 0;
        var ids = order.Ids;
        for (int i = 0; i < order.Count; i++)
        {
            ref var s = ref Slots[ids[i]];
            if (s.Full is { } t)
            {
                if (!t.InUse || t.Stopped || t.Parent is not null) continue;
                if (target is not null && !t.Concerns(target)) continue;
                t.Stop();
                n++;
                continue;
            }
            if ((s.Flags & (SlotFlags.InUse | SlotFlags.Stopped)) != SlotFlags.InUse) continue;
            if (target is not null && !ConcernsCompact(ref s, target)) continue;
            StopCompact(ref s);
            n++;
        }
        return n;
    }

    private static bool ConcernsCompact(ref TweenSlot s, object target)
        => (s.Flags & SlotFlags.OwnerOnly) != 0
            ? TweenValue.Concerns(null, (EngineObject?)s.Target, null, null, target)
            : TweenValue.Concerns(s.Target, s.Target as EngineObject, null, null, target);
}
