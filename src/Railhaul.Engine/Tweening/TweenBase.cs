using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Tweening;

/// <summary>
/// What tweens and sequences share: configuration, the timeline (delay, cycles, loops) and callbacks.
/// Pooled by <see cref="TweenManager"/>; public code holds generation-checked handles, never these.
/// A root advances by <see cref="AdvanceRoot"/> (forward, by delta); a part of a sequence is placed at a
/// time by <see cref="GotoNested"/> (either direction), so a sequence can re-time and play its parts backwards.
/// </summary>
internal abstract class TweenBase
{
    /// <summary>Times closer than this to a boundary count as on it (float frame steps never add up exactly).</summary>
    internal const float Epsilon = 1e-5f;

    internal TweenManager Manager = null!;
    internal int Generation;
    internal bool InUse;
    internal bool InPending;
    /// <summary>Stopped (killed, completed or target lost); released at the manager's next sweep.</summary>
    internal bool Stopped;
    internal SequenceCore? Parent;
    /// <summary>The manager's slot that stands for this object in the running order and behind its handles; -1 when none.</summary>
    internal int SlotId = -1;
    /// <summary>Its slot id is still in one of the manager's orders: then the slot is freed only when the update drops it.</summary>
    internal bool InOrder;

    // configuration
    internal float Delay;
    internal float Duration;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease;
    internal float Overshoot = EaseFunctions.DefaultOvershoot;
    internal TweenUpdateMode UpdateMode;
    internal bool Unscaled;
    internal bool Paused;
    /// <summary>The object a value tween writes (unused by sequences).</summary>
    internal object? Target;
    /// <summary>An extra identity for kill-all, given by the caller.</summary>
    internal object? Identity;
    internal EngineObject? Link;
    internal Action? OnStartCallback;
    internal Action? OnStepCompleteCallback;
    internal Action? OnCompleteCallback;

    // playback
    internal bool Started;
    internal float DelayElapsed;
    internal int Cycle;
    internal float CycleTime;
    private float _nestedPosition = -1f;
    private bool _nestedEndReached;

    // ---- settings, shared by the Tween and Sequence handles (each hands back its own type)

    internal void SetEase(Ease ease) => Ease = ease;

    internal void SetEase(Ease ease, float overshoot)
    {
        Ease = ease;
        Overshoot = overshoot;
    }

    /// <summary>Only before it starts: once playing, the delay is behind it.</summary>
    internal void SetDelay(float seconds)
    {
        if (!Started) Delay = float.IsNaN(seconds) ? 0f : Math.Max(0f, seconds);
    }

    internal void SetLoops(int loops, LoopType loopType)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = loopType;
    }

    /// <summary>Captures start values when the tween first plays. False when its target is gone.</summary>
    protected abstract bool Startup();

    /// <summary>Shows the state <paramref name="time"/> seconds into one cycle (0..Duration). False when the target is gone.</summary>
    protected abstract bool Render(float time);

    /// <summary>Whether this tween (or a part of this sequence) works on <paramref name="target"/>.</summary>
    internal abstract bool Concerns(object target);

    /// <summary>Jumps back to the start of a cycle for a restart loop.</summary>
    protected virtual bool RestartCycle() => Render(0f);

    /// <summary>Length of one pass when placed inside a sequence (endless loops count once), delay excluded.</summary>
    internal float NestedLength => Duration * (Loops < 0 ? 1 : Math.Max(1, Loops));

    internal void Stop()
    {
        if (Stopped) return;
        Stopped = true;
        Generation++;
    }

    internal bool IsRootStopped()
    {
        TweenBase t = this;
        while (t.Parent is not null) t = t.Parent;
        return t.Stopped;
    }

    private bool RenderCycle(int cycle, float time)
        => Render(LoopType == LoopType.Yoyo && (cycle & 1) == 1 ? Duration - time : time);

    private bool Begin()
    {
        Started = true;
        if (!Startup()) return false;
        Manager.Invoke(OnStartCallback);
        return true;
    }

    private bool Lost()
    {
        Stop();
        return false;
    }

    // No link never expires; a link that was set and is now destroyed does: so the reference is tested, then liveness.
    private bool LinkLost => (object?)Link is not null && Link.IsDestroyed;

    /// <summary>Advances a root by <paramref name="dt"/> seconds. False once it has ended (completed, killed, target lost).</summary>
    internal bool AdvanceRoot(float dt)
    {
        if (Stopped) return false;
        if (Paused) return true;
        if (LinkLost) return Lost();
        if (DelayElapsed < Delay)
        {
            DelayElapsed += dt;
            if (DelayElapsed < Delay - Epsilon) return true;
            dt = Math.Max(0f, DelayElapsed - Delay);
            DelayElapsed = Delay;
        }
        if (!Started && !Begin()) return Lost();
        while (true)
        {
            if (Stopped) return false;
            float remaining = Duration - CycleTime;
            if (dt < remaining - Epsilon)
            {
                CycleTime += dt;
                return RenderCycle(Cycle, CycleTime) ? !Stopped : Lost();
            }
            dt = Math.Max(0f, dt - remaining);
            CycleTime = Duration;
            if (!RenderCycle(Cycle, Duration)) return Lost();
            if (Stopped) return false;
            Cycle++;
            if (Loops >= 0 && Cycle >= Math.Max(1, Loops))
            {
                // Stop first: handles read inside the callbacks already report the tween as ended.
                Stop();
                Manager.Invoke(OnStepCompleteCallback);
                Manager.Invoke(OnCompleteCallback);
                return false;
            }
            Manager.Invoke(OnStepCompleteCallback);
            if (Stopped) return false;
            CycleTime = 0f;
            if (LoopType == LoopType.Restart && !RestartCycle()) return Lost();
            if (Duration <= Epsilon) return !Stopped; // an empty cycle loops once per update, never spins
        }
    }

    /// <summary>
    /// Places a part of a sequence <paramref name="position"/> seconds after its own start (its delay already counted
    /// by the sequence). Runs the cycle and completion callbacks it crosses going forward. False when the target is gone.
    /// </summary>
    internal bool GotoNested(float position)
    {
        if (Stopped) return true; // a part killed on its own stays where it stopped; the sequence goes on
        if (LinkLost) return false;
        int loops = Loops < 0 ? 1 : Math.Max(1, Loops);
        float total = Duration * loops;
        if (position < 0f) position = 0f;
        if (position > total - Epsilon) position = total;
        if (!Started)
        {
            if (!Begin()) return false;
        }
        else if (position == _nestedPosition)
        {
            return true;
        }

        int cycle;
        float time;
        if (Duration <= 0f) { cycle = loops - 1; time = 0f; }
        else
        {
            cycle = (int)(position / Duration);
            if (cycle >= loops) { cycle = loops - 1; time = Duration; }
            else time = position - cycle * Duration;
        }

        if (cycle > Cycle)
        {
            if (!RenderCycle(Cycle, Duration)) return false;
            Manager.Invoke(OnStepCompleteCallback);
            for (int c = Cycle + 1; c < cycle; c++)
            {
                if (LoopType == LoopType.Restart && !RestartCycle()) return false;
                if (!RenderCycle(c, Duration)) return false;
                Manager.Invoke(OnStepCompleteCallback);
            }
            if (LoopType == LoopType.Restart && !RestartCycle()) return false;
        }
        else if (cycle < Cycle)
        {
            if (!RenderCycle(Cycle, 0f)) return false;
            for (int c = Cycle - 1; c > cycle; c--)
                if (!RenderCycle(c, Duration) || !RenderCycle(c, 0f)) return false;
            if (LoopType == LoopType.Restart && !RenderCycle(cycle, Duration)) return false;
        }
        Cycle = cycle;
        CycleTime = time;
        if (!RenderCycle(cycle, time)) return false;

        bool atEnd = position >= total;
        if (atEnd && !_nestedEndReached)
        {
            Manager.Invoke(OnStepCompleteCallback);
            Manager.Invoke(OnCompleteCallback);
        }
        _nestedEndReached = atEnd;
        _nestedPosition = position;
        return true;
    }

    /// <summary>Back to the state of a fresh object; the generation is kept so that old handles stay stale.</summary>
    internal virtual void ResetForPool()
    {
        Stopped = false;
        Parent = null;
        Delay = 0f;
        Duration = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.Unset;
        Overshoot = EaseFunctions.DefaultOvershoot;
        UpdateMode = TweenUpdateMode.Frame;
        Unscaled = false;
        Paused = false;
        Target = null;
        Identity = null;
        Link = null;
        OnStartCallback = null;
        OnStepCompleteCallback = null;
        OnCompleteCallback = null;
        Started = false;
        DelayElapsed = 0f;
        Cycle = 0;
        CycleTime = 0f;
        _nestedPosition = -1f;
        _nestedEndReached = false;
    }
}
