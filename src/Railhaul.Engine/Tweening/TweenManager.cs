using Railhaul.Engine.Diagnostics;
using Railhaul.Engine.Hosting;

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
/// Lifetime: a stopped tween (completed, killed, target destroyed) goes back to its pool at the next sweep; its
/// handles turn stale at the moment it stops, so they can never touch the object's next use. Creating, running and
/// completing tweens allocates nothing once the pools have grown to the working set.
/// </para>
/// </summary>
public sealed class TweenManager : IWorldSystem
{
    private readonly World _world;
    private readonly List<TweenBase> _frame = new();
    private readonly List<TweenBase> _physics = new();
    private readonly List<TweenBase> _pending = new();
    private readonly Stack<TweenCore> _tweenPool = new();
    private readonly Stack<SequenceCore> _sequencePool = new();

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

    /// <summary>Tweens and sequences resting in the pools, ready for reuse.</summary>
    public int PooledCount => _tweenPool.Count + _sequencePool.Count;

    private static int CountActive(List<TweenBase> list)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.InUse && !t.Stopped && t.Parent is null) n++;
        }
        return n;
    }

    internal TweenCore TakeTween()
    {
        var t = _tweenPool.Count > 0 ? _tweenPool.Pop() : new TweenCore();
        t.Manager = this;
        t.InUse = true;
        Enqueue(t);
        return t;
    }

    internal SequenceCore TakeSequence()
    {
        var s = _sequencePool.Count > 0 ? _sequencePool.Pop() : new SequenceCore();
        s.Manager = this;
        s.InUse = true;
        Enqueue(s);
        return s;
    }

    /// <summary>Grows the pools so that the first <paramref name="tweens"/> tweens and <paramref name="sequences"/> sequences allocate nothing.</summary>
    public void Prewarm(int tweens, int sequences = 0)
    {
        while (_tweenPool.Count < tweens) _tweenPool.Push(new TweenCore());
        while (_sequencePool.Count < sequences) _sequencePool.Push(new SequenceCore());
        if (_frame.Capacity < tweens + sequences) _frame.Capacity = tweens + sequences;
        if (_pending.Capacity < tweens + sequences) _pending.Capacity = tweens + sequences;
    }

    private void Enqueue(TweenBase t)
    {
        if (t.InPending) return;
        t.InPending = true;
        _pending.Add(t);
    }

    /// <summary>Advances the roots of the current phase: the physics list inside a physics step, the frame list otherwise.</summary>
    public void Run(float deltaTime)
    {
        bool physics = _world.Clock.InFixedStep;
        MovePending();
        var list = physics ? _physics : _frame;
        var mode = physics ? TweenUpdateMode.Physics : TweenUpdateMode.Frame;
        float unscaled = physics ? deltaTime : _world.Clock.UnscaledDeltaTime;
        int count = list.Count, kept = 0, i = 0;
        try
        {
            for (; i < count; i++)
            {
                var t = list[i];
                if (!t.InUse || t.Parent is not null) continue;
                if (t.Stopped) { Release(t); continue; }
                if (t.UpdateMode != mode) { Enqueue(t); continue; }
                if (t.AdvanceRoot(t.Unscaled ? unscaled : deltaTime)) list[kept++] = t;
                else Release(t);
            }
        }
        finally
        {
            // A callback threw (tests rethrow): keep everything not yet visited, the thrower too unless it ended.
            if (i < count)
            {
                var t = list[i];
                if (t.Stopped) Release(t);
                else list[kept++] = t;
                for (i++; i < count; i++) list[kept++] = list[i];
            }
            list.RemoveRange(kept, count - kept);
        }
    }

    private void MovePending()
    {
        var pending = _pending;
        for (int i = 0; i < pending.Count; i++)
        {
            var t = pending[i];
            t.InPending = false;
            if (!t.InUse || t.Parent is not null) continue;
            if (t.Stopped) { Release(t); continue; }
            (t.UpdateMode == TweenUpdateMode.Physics ? _physics : _frame).Add(t);
        }
        pending.Clear();
    }

    internal void Release(TweenBase t)
    {
        if (!t.InUse) return;
        t.Stop();
        t.ResetForPool(); // a sequence releases its parts here
        t.InUse = false;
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

    private static int KillIn(List<TweenBase> list, object? target)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!t.InUse || t.Stopped || t.Parent is not null) continue;
            if (target is not null && !t.Concerns(target)) continue;
            t.Stop();
            n++;
        }
        return n;
    }
}
