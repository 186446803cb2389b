/*
 * Runs frames over components that throw beside ones that do not, then checks the tick counts and
 * the logged errors. The constructor turns rethrowing off and sends errors to _errors; both must
 * happen before the first frame. The log sink is static, so Dispose has to remove it, and the
 * class joins a collection to keep its tests from running beside others of that collection.
 */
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
        // With this off, an exception reaches the log instead of leaving the Frames call and
        // ending the test at the first throw.
        _w.World.RethrowExceptions = false;
        // Only this test's own errors: tests of other collections log beside it on their threads.
        int thread = Environment.CurrentManagedThreadId;
        Log.SetSink((level, m) => { if (level == LogLevel.Error && Environment.CurrentManagedThreadId == thread) lock (_errors) _errors.Add(m); });
    }

    public void Dispose()
    {
        // Removed before the world ends, so the lambda and its list do not stay reachable from the
        // static log.
        Log.SetSink(null);
        _w.Dispose();
    }

    private sealed class Faulty : Component
    {
        /// <summary>
        /// Each counter rises before its throw, so it counts calls made, including the failed ones.
        /// A component dropped after its first error would stop at 1.
        /// </summary>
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
        // Three frames of 0.02 seconds are expected to give one fixed tick each; another frame
        // length could change the fixedTicks count.
        _w.Frames(3, 0.02f);
        Assert.Equal((3, 3, 3), (faulty.fixedTicks, faulty.ticks, faulty.lateTicks));
        Assert.Equal((3, 3, 3), (steady.fixedTicks, steady.ticks, steady.lateTicks));
        // Three callbacks failing in three frames make nine errors, which also shows that Steady
        // logged none.
        Assert.Equal(9, _errors.Count);
        Assert.Contains(_errors, e => e.Contains("Update of Faulty on 'Faulty' threw") && e.Contains("boom"));
        Assert.Contains(_errors, e => e.Contains("FixedUpdate of Faulty"));
        Assert.Contains(_errors, e => e.Contains("LateUpdate of Faulty"));
    }

    private sealed class ReadsBadContent : Component
    {
        // What a lazy load of a damaged file does: the data error arrives wrapped in another exception.
        protected internal override void Update() => throw new InvalidOperationException("load failed",
            new Railhaul.Engine.Data.DataLoadException("prefabs/Broken.prefab.json", null, null, null, "not valid JSON"));
    }

    [Fact]
    public void Bad_content_met_in_a_callback_is_logged_by_its_message_and_anything_else_with_its_stack_trace()
    {
        new GameObject("Reader").AddComponent<ReadsBadContent>();
        new GameObject("Faulty").AddComponent<Faulty>();
        _w.Frames(1, 0.02f);
        // Single also requires exactly one match: Reader throws from one callback in one frame.
        var content = Assert.Single(_errors, e => e.Contains("Reader"));
        Assert.Contains("prefabs/Broken.prefab.json", content);
        // .NET starts each stack trace line with this text, so its absence shows that only the
        // message was logged.
        Assert.DoesNotContain("   at ", content);
        Assert.Contains(_errors, e => e.Contains("Update of Faulty on 'Faulty' threw") && e.Contains("   at "));
    }
}
