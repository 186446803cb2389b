/*
 * Holds pending calls in one list sorted by due time, then sequence number, so the next one due is
 * at the front. Schedule binds the method name to a delegate at once and Insert places the entry;
 * Run takes due entries off the front and calls them. Due times are in the clock's scaled game
 * time, and a repeating entry goes back in with a fresh sequence number.
 */
using Railhaul.Engine.Events;
using Railhaul.Engine.Diagnostics;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Timing;

/// <summary>
/// Delayed calls of a component's own operations by name. Each schedule is independent; calls fall due in
/// order of due time, then of scheduling; a destroyed target's calls are dropped.
/// </summary>
public sealed class DelayedCallScheduler
{
    private struct Entry
    {
        public Component Target;
        public string Name;
        public Action<EngineObject> Call;
        public double Due;
        public float Repeat;
        public long Seq;
    }

    private readonly World _world;
    private readonly List<Entry> _entries = new();
    private long _seq;

    internal DelayedCallScheduler(World world) => _world = world;

    public int PendingCount => _entries.Count;

    public void Schedule(Component target, string methodName, float delay, float repeatRate)
    {
        if (!target) return;
        Action<EngineObject> call;
        try { call = CallBinder.BindVoid(target.GetType(), methodName); }
        catch (MissingOperationException e) { throw new ArgumentException(e.Message, nameof(methodName), e); }
        Insert(new Entry
        {
            Target = target,
            Name = methodName,
            Call = call,
            Due = _world.Clock.GameTime + Math.Max(0f, delay),
            Repeat = repeatRate,
            Seq = _seq++,
        });
    }

    public void Cancel(Component target, string? methodName)
    {
        // Backwards, so that removing an entry does not shift those still to be checked.
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (ReferenceEquals(e.Target, target) && (methodName is null || e.Name == methodName)) _entries.RemoveAt(i);
        }
    }

    public bool IsPending(Component target, string methodName)
    {
        foreach (var e in _entries)
            if (ReferenceEquals(e.Target, target) && e.Name == methodName) return true;
        return false;
    }

    internal void Run()
    {
        double now = _world.Clock.GameTime + 1e-9;
        // Entries added during this pass get this number or higher and wait for the next Run;
        // otherwise a zero-delay call that schedules itself would loop here forever.
        long limit = _seq;
        while (_entries.Count > 0)
        {
            var e = _entries[0];
            if (e.Due > now || e.Seq >= limit) break;
            _entries.RemoveAt(0);
            if (!e.Target) continue;
            if (e.Repeat > 0f)
            {
                e.Due += e.Repeat;
                e.Seq = _seq++;
                // Put back before the call, so a Cancel made inside it finds the entry. With due
                // 1.0 and repeat 0.5, a Run at 2.2 calls once and leaves 1.5 for the next Run.
                Insert(e);
            }
            try { e.Call(e.Target); }
            catch (Exception ex) when (!_world.RethrowExceptions)
            {
                Log.Error($"Delayed call {e.Target.GetType().Name}.{e.Name} on '{e.Target.Name}' threw: {ex}");
            }
        }
    }

    private void Insert(Entry e)
    {
        int i = _entries.Count;
        while (i > 0 && (_entries[i - 1].Due > e.Due || (_entries[i - 1].Due == e.Due && _entries[i - 1].Seq > e.Seq))) i--;
        _entries.Insert(i, e);
    }
}
