using Railhaul.Engine.Diagnostics;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Tests.Core;

/// <summary>As the game runs: a throwing per-tick callback is logged and every other component still gets its tick.</summary>
[Collection(LogSinkCollection.Name)]
public sealed class TickErrorTests : IDisposable
{
    private readonly TestWorld _w = new();
    private readonly List<string> _errors = new();

    public TickErrorTests()
    {
        _w.World.RethrowExceptions = false;
        Log.SetSink((level, m) => { if (level == LogLevel.Error) lock (_errors) _errors.Add(m); });
    }

    public void Dispose()
    {
        Log.SetSink(null);
        _w.Dispose();
    }

    private sealed class Faulty : Component
    {
        public int fixedTicks, ticks, lateTicks;
        protected internal override void FixedUpdate() { fixedTicks++; throw new InvalidOperationException("fixed boom"); }
        protected internal override void Update() { ticks++; throw new InvalidOperationException("boom"); }
        protected internal override void LateUpdate() { lateTicks++; throw new InvalidOperationException("late boom"); }
    }

    private sealed class Steady : Component
    {
        public int fixedTicks, ticks, lateTicks;
        protected internal override void FixedUpdate() => fixedTicks++;
        protected internal override void Update() => ticks++;
        protected internal override void LateUpdate() => lateTicks++;
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_still_run()
    {
        var faulty = new GameObject("Faulty").AddComponent<Faulty>();
        var steady = new GameObject("Steady").AddComponent<Steady>();
        _w.Frames(3, 0.02f);
        Assert.Equal((3, 3, 3), (faulty.fixedTicks, faulty.ticks, faulty.lateTicks));
        Assert.Equal((3, 3, 3), (steady.fixedTicks, steady.ticks, steady.lateTicks));
        Assert.Equal(9, _errors.Count);
        Assert.Contains(_errors, e => e.Contains("Update of Faulty on 'Faulty' threw") && e.Contains("boom"));
        Assert.Contains(_errors, e => e.Contains("FixedUpdate of Faulty"));
        Assert.Contains(_errors, e => e.Contains("LateUpdate of Faulty"));
    }
}
