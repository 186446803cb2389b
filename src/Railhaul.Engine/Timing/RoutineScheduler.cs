/*
 * Steps iterators by hand: Start rents a record and runs it through Advance, which calls MoveNext
 * until the routine yields a wait, ends or is killed, and stores the wait in the record. RunFrame
 * and RunFixedStep then scan the active list and advance the records whose wait is over. Kill only
 * marks a record dead and cleans it; Compact later removes it from the active list and returns it
 * to the pool. That removal is held back while a pass is running, so list indexes stay stable
 * under callbacks that start or stop routines.
 */
using System.Collections;
using Railhaul.Engine.Diagnostics;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Timing;

/// <summary>
/// Runs timed routines (iterators) for components. A routine runs to its first wait when started, then resumes:
/// after <c>yield return null</c> in the next frame; after <see cref="WaitForSeconds"/> in the first frame at or past
/// the wake time; after <see cref="WaitForFixedUpdate"/> in the next physics step; after a nested iterator when it ends.
/// Records are pooled; a handle carries a generation so a stale handle never stops a recycled routine.
/// </summary>
public sealed class RoutineScheduler
{
    private enum WaitKind : byte { NextFrame, Seconds, RealSeconds, FixedStep, Condition }

    private sealed class Record
    {
        /// <summary>
        /// Fixed index into _slots, kept for the record's whole life; only the generation changes
        /// on reuse.
        /// </summary>
        public int Slot;
        public int Generation;
        public bool Alive;
        public Component Owner = null!;
        /// <summary>
        /// Innermost iterator last; only that one is stepped, and those below wait for it to end.
        /// </summary>
        public readonly List<IEnumerator> Stack = new(2);
        public WaitKind Wait;
        public long ResumeFrame;
        public long ResumeStep;
        public double WakeTime;
        public IYieldCondition? Condition;
    }

    private readonly World _world;
    private readonly List<Record> _slots = new();
    private readonly Stack<Record> _free = new();
    private readonly List<Record> _active = new();
    private bool _holes;
    /// <summary>
    /// Above zero while a pass walks _active; Compact does nothing until it is back at zero.
    /// </summary>
    private int _iterating;
    private long _stepIndex;

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>
    /// Counts live records rather than the list's length, since dead ones can stay in the list
    /// until Compact.
    /// </summary>
    public int ActiveCount { get { int n = 0; foreach (var r in _active) if (r.Alive) n++; return n; } }

    public RoutineHandle Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!owner || !owner.GameObject.ActiveInHierarchy)
        {
            // A destroyed owner still has its name, which is what the warning needs.
            Log.Warning($"Routine not started: '{((object?)owner is null ? "" : owner.Name)}' is inactive or destroyed");
            return default;
        }
        var rec = Rent();
        rec.Owner = owner;
        rec.Stack.Add(routine);
        _active.Add(rec);
        // Taken before Advance, because the routine may end during its first step and the record
        // may be reused with a new generation.
        var handle = new RoutineHandle(rec.Slot, rec.Generation);
        Advance(rec);
        return handle;
    }

    public bool IsRunning(RoutineHandle handle)
        => handle.IsValid && handle.Slot < _slots.Count && _slots[handle.Slot] is { Alive: true } r && r.Generation == handle.Generation;

    public void Stop(RoutineHandle handle)
    {
        if (!IsRunning(handle)) return;
        Kill(_slots[handle.Slot]);
    }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.Alive && ReferenceEquals(r.Owner, owner)) Kill(r);
        }
    }

    /// <summary>Frame phase: resumes routines waiting on frames, seconds or conditions.</summary>
    internal void RunFrame()
    {
        var clock = _world.Clock;
        _iterating++;
        // Routines started during the pass are appended past this count, so they are not visited
        // until the next pass.
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _active[i];
            if (!r.Alive || clock.FrameCount < r.ResumeFrame) continue;
            bool due = r.Wait switch
            {
                WaitKind.NextFrame => true,
                WaitKind.Seconds => clock.GameTime >= r.WakeTime - 1e-9,
                WaitKind.RealSeconds => clock.UnscaledTime >= r.WakeTime - 1e-9,
                WaitKind.Condition => !SafeKeepWaiting(r),
                _ => false,
            };
            if (due) Advance(r);
        }
        // Must drop before Compact, which returns early while a pass is counted.
        _iterating--;
        Compact();
    }

    /// <summary>Physics-step phase: resumes routines waiting for a physics step.</summary>
    internal void RunFixedStep()
    {
        // Raised before the scan: a routine that yields during step 5 stores ResumeStep 6 and so
        // cannot resume twice in one step.
        _stepIndex++;
        _iterating++;
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _active[i];
            if (r.Alive && r.Wait == WaitKind.FixedStep && _stepIndex >= r.ResumeStep) Advance(r);
        }
        _iterating--;
        Compact();
    }

    private bool SafeKeepWaiting(Record r)
    {
        try { return r.Condition!.KeepWaiting; }
        catch (Exception e) when (!_world.RethrowExceptions)
        {
            Log.Exception($"Wait condition of a routine on '{r.Owner.Name}'", e);
            Kill(r);
            // Reported as still waiting, so the caller does not advance the record just killed.
            return true;
        }
    }

    private void Advance(Record r)
    {
        // MoveNext may stop this very routine and, outside a pass, its record may already serve
        // another one; the generation tells the two apart.
        int gen = r.Generation;
        while (r.Alive && r.Generation == gen)
        {
            // An inactive owner ends the routine at its next resume; it is not paused until the
            // owner is active again.
            if (!r.Owner || !r.Owner.GameObject.ActiveInHierarchy) { Kill(r); return; }
            var top = r.Stack[^1];
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) when (!_world.RethrowExceptions)
            {
                Log.Exception($"Routine on '{r.Owner.Name}' ({r.Owner.GetType().Name})", e);
                Kill(r);
                return;
            }
            if (!r.Alive || r.Generation != gen) return;
            if (!moved)
            {
                r.Stack.RemoveAt(r.Stack.Count - 1);
                if (r.Stack.Count == 0) { Kill(r); return; }
                // The outer iterator goes on at once, in the same frame, when the nested one ends.
                continue;
            }
            var clock = _world.Clock;
            switch (top.Current)
            {
                case null:
                    r.Wait = WaitKind.NextFrame;
                    r.ResumeFrame = clock.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    r.Wait = WaitKind.Seconds;
                    // Yielding 0.5 at game time 10.0 gives 10.5, so frames at 10.48 and 10.51
                    // resume it at 10.51. Even a wait of 0 lasts until the next frame, because of
                    // ResumeFrame.
                    r.WakeTime = clock.GameTime + w.Seconds;
                    r.ResumeFrame = clock.FrameCount + 1;
                    return;
                case WaitForSecondsRealtime w:
                    r.Wait = WaitKind.RealSeconds;
                    r.WakeTime = clock.UnscaledTime + w.Seconds;
                    r.ResumeFrame = clock.FrameCount + 1;
                    return;
                case WaitForFixedUpdate:
                    r.Wait = WaitKind.FixedStep;
                    r.ResumeStep = _stepIndex + 1;
                    return;
                // Tested before IYieldCondition, so an object that is both runs as a nested
                // iterator, starting at once.
                case IEnumerator nested:
                    r.Stack.Add(nested);
                    continue;
                case IYieldCondition cond:
                    r.Wait = WaitKind.Condition;
                    r.Condition = cond;
                    r.ResumeFrame = clock.FrameCount + 1;
                    return;
                default:
                    // Anything else waits one frame, as a plain null would.
                    r.Wait = WaitKind.NextFrame;
                    r.ResumeFrame = clock.FrameCount + 1;
                    return;
            }
        }
    }

    private Record Rent()
    {
        Record r;
        if (_free.Count > 0) r = _free.Pop();
        else
        {
            r = new Record { Slot = _slots.Count };
            _slots.Add(r);
        }
        // Wraps to 1, never 0, because generation 0 marks an invalid handle such as the default
        // one returned by a refused Start.
        r.Generation = r.Generation == int.MaxValue ? 1 : r.Generation + 1;
        r.Alive = true;
        return r;
    }

    private void Kill(Record r)
    {
        if (!r.Alive) return;
        // Cleared before disposing, so a Dispose that stops this routine again returns at the
        // check above. Iterators are disposed innermost first, which runs the finally blocks they
        // are suspended in.
        r.Alive = false;
        for (int i = r.Stack.Count - 1; i >= 0; i--)
            if (r.Stack[i] is IDisposable d)
            {
                try { d.Dispose(); } catch (Exception e) { Log.Error($"Disposing a routine threw: {e}"); }
            }
        r.Stack.Clear();
        r.Condition = null;
        r.Owner = null!;
        _holes = true;
        if (_iterating == 0) Compact();
    }

    private void Compact()
    {
        if (!_holes || _iterating > 0) return;
        // Slides live records down in place, keeping their order, and pools the dead ones.
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.Alive) _active[w++] = r;
            else _free.Push(r);
        }
        _active.RemoveRange(w, _active.Count - w);
        _holes = false;
    }
}
