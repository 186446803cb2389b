using System.Collections;

namespace Railhaul.Engine.Timing;

/// <summary>
/// Countdown routines of one component, kept for reuse: each <see cref="Rent"/> gives a routine that, while time is
/// left, calls the tick action, takes off <see cref="Time.DeltaTime"/> and waits (for what the pool was made with),
/// then calls the end action once. A routine goes back to the pool when it ends or is stopped, so a component that
/// counts down again and again (a lamp cycling for a whole level) makes no garbage once the pool has grown.
/// Every rented routine runs on its own; the actions are bound once, when the pool is made.
/// </summary>
public sealed class CountdownRoutines
{
    private readonly Stack<Countdown> _free = new();
    private readonly Action? _tick;
    private readonly Action? _end;
    private readonly object? _wait;

    /// <param name="tick">Called at each resume while time is left, before the step is taken off.</param>
    /// <param name="end">Called once the time is used up (at once for none or less).</param>
    /// <param name="wait">What the routine yields between ticks: null for the next frame, or a yield instruction.</param>
    public CountdownRoutines(Action? tick, Action? end, object? wait)
    {
        _tick = tick;
        _end = end;
        _wait = wait;
    }

    /// <summary>Routines made so far and not in use.</summary>
    public int FreeCount => _free.Count;

    /// <summary>A routine counting <paramref name="seconds"/> down, to be started with a component's StartRoutine.</summary>
    public IEnumerator Rent(float seconds)
    {
        var c = _free.Count > 0 ? _free.Pop() : new Countdown(this);
        c.Left = seconds;
        c.InUse = true;
        return c;
    }

    private sealed class Countdown : IEnumerator, IDisposable
    {
        private readonly CountdownRoutines _owner;
        public float Left;
        public bool InUse;

        public Countdown(CountdownRoutines owner) => _owner = owner;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (!InUse) return false;
            if (Left > 0f)
            {
                _owner._tick?.Invoke();
                // The tick may have stopped this routine (its object switched off).
                if (!InUse) return false;
                Left -= Time.DeltaTime;
                Current = _owner._wait;
                return true;
            }
            // Back in the pool before the end action, which may well start the next countdown with this same object.
            Release();
            _owner._end?.Invoke();
            return false;
        }

        public void Dispose() => Release();

        public void Reset() => throw new NotSupportedException();

        private void Release()
        {
            if (!InUse) return;
            InUse = false;
            Current = null;
            _owner._free.Push(this);
        }
    }
}
