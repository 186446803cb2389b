using Railhaul.Engine.Objects;
using Railhaul.Engine.Tweening;

namespace Railhaul.Engine.Tests.Tweening;

/// <summary>
/// Tweens through a struct accessor, kept per kind in their own array: start values, order against other kinds,
/// kill and stale handles as the array closes up, becoming a full tween, setters that reach back into the module.
/// </summary>
public class TypedTweenTests : IDisposable
{
    private const float Dt = 0.1f;
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    private sealed class Gauge : Component
    {
        public float level;
        /// <summary>Run on every write of <see cref="Level"/>: how a setter reaches back into the module.</summary>
        public Action<float>? onWrite;
    }

    private readonly struct Level(Gauge gauge) : IFloatAccess
    {
        public object Target => gauge;

        public float Value
        {
            get => gauge.level;
            set
            {
                gauge.level = value;
                gauge.onWrite?.Invoke(value);
            }
        }
    }

    /// <summary>A second kind on the same field.</summary>
    private readonly struct LevelAgain(Gauge gauge) : IFloatAccess
    {
        public object Target => gauge;
        public float Value { get => gauge.level; set => gauge.level = value; }
    }

    private static Gauge NewGauge(float level = 0f)
    {
        var g = new GameObject("gauge").AddComponent<Gauge>();
        g.level = level;
        return g;
    }

    private static Tween To(Gauge g, float end, float duration) => Tweens.To(new Level(g), end, duration);

    [Theory]
    [InlineData(Ease.Unset, 7.5f)] // OutQuad(0.5)
    [InlineData(Ease.Linear, 5f)]
    [InlineData(Ease.InQuad, 2.5f)] // through the ease switch
    public void Eases_the_value_and_ends_on_it(Ease ease, float half)
    {
        var g = NewGauge();
        var t = To(g, 10f, 1f).SetEase(ease);
        _w.Frames(5, Dt);
        Assert.Equal(half, g.level, 3);
        Assert.True(t.IsActive);
        Assert.Equal(1f, t.Duration);
        _w.Frames(5, Dt);
        Assert.Equal(10f, g.level);
        Assert.False(t.IsActive);
        Assert.Equal(0f, t.Duration);
    }

    [Fact]
    public void Zero_duration_ends_on_the_next_update()
    {
        var g = NewGauge();
        To(g, 4f, 0f);
        Assert.Equal(0f, g.level);
        _w.Frames(1, Dt);
        Assert.Equal(4f, g.level);
    }

    public static TheoryData<string, float> StartCases => new()
    {
        { "plain", 7f },    // read when made: 2 + (12 - 2) * 0.5
        { "delay", 8.5f },  // read when the delay ends: 5 + (12 - 5) * 0.5
        { "sequence", 8.5f }, // read when the sequence reaches it
    };

    [Theory]
    [MemberData(nameof(StartCases))]
    public void Start_is_read_when_made_unless_it_plays_later(string how, float expected)
    {
        var g = NewGauge(2f);
        var t = To(g, 12f, 1f).SetEase(Ease.Linear);
        if (how == "delay") t.SetDelay(0.5f);
        if (how == "sequence") Tweens.NewSequence().AppendInterval(0.5f).Append(t);
        g.level = 5f; // changed after making it, before it plays
        _w.Frames(how == "plain" ? 5 : 10, Dt);
        Assert.Equal(expected, g.level, 3);
    }

    public static TheoryData<string, string> Orders => new()
    {
        { "typed", "delegate" },
        { "delegate", "typed" },
        { "typed", "other kind" },
        { "typed with callback", "typed" },
        { "delegate", "typed with callback" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void The_newest_tween_on_a_value_decides_whatever_its_kind(string older, string newer)
    {
        var g = NewGauge();
        Make(older, g, 10f);
        Make(newer, g, 20f);
        _w.Frames(5, Dt);
        // Half way (linear) the older alone would show 5; the newer shows 10, or 10.5 when it read its start after
        // the older's first write.
        Assert.InRange(g.level, 9.999f, 10.501f);
        _w.Frames(6, Dt);
        Assert.Equal(20f, g.level);
    }

    private static void Make(string kind, Gauge g, float end)
    {
        switch (kind)
        {
            case "typed": To(g, end, 1f).SetEase(Ease.Linear); break;
            case "typed with callback": To(g, end, 1f).SetEase(Ease.Linear).OnComplete(() => { }); break;
            case "other kind": Tweens.To(new LevelAgain(g), end, 1f).SetEase(Ease.Linear); break;
            case "delegate": Tweens.To(g, static x => x.level, static (x, v) => x.level = v, end, 1f).SetEase(Ease.Linear); break;
        }
    }

    [Fact]
    public void Killed_tweens_leave_the_others_and_their_handles_working()
    {
        var gauges = new Gauge[6];
        var tweens = new Tween[6];
        for (int i = 0; i < 6; i++)
        {
            gauges[i] = NewGauge();
            tweens[i] = To(gauges[i], 10f, 1f).SetEase(Ease.Linear);
        }
        _w.Frames(1, Dt);
        tweens[0].Kill();
        tweens[2].Kill();
        _w.Frames(1, Dt); // the survivors close up in the array
        tweens[4].Kill(); // must reach its own tween where it now is
        _w.Frames(3, Dt);
        Assert.Equal(new[] { 1f, 5f, 1f, 5f, 2f, 5f }, gauges.Select(g => MathF.Round(g.level, 3)));
        Assert.Equal(new[] { false, true, false, true, false, true }, tweens.Select(t => t.IsActive));
        Assert.Equal(3, TweenManager.Current.ActiveCount);
    }

    private sealed class Cell
    {
        public float value;
    }

    private readonly struct CellValue(Cell cell) : IFloatAccess
    {
        public object Target => cell;
        public float Value { get => cell.value; set => cell.value = value; }
    }

    [Fact]
    public void Many_tweens_close_up_across_their_storage_and_keep_their_handles()
    {
        const int Count = 5000; // several chunks of storage
        var cells = Enumerable.Range(0, Count).Select(_ => new Cell()).ToArray();
        var tweens = cells.Select(c => Tweens.To(new CellValue(c), 10f, 1f).SetEase(Ease.Linear)).ToArray();
        _w.Frames(1, Dt);
        for (int i = 0; i < Count; i += 3) tweens[i].Kill();
        _w.Frames(1, Dt); // the survivors move down, most of them into earlier chunks
        for (int i = 1; i < Count; i += 3) tweens[i].Kill(); // through handles of moved tweens
        _w.Frames(1, Dt);
        for (int i = 0; i < Count; i++)
            Assert.Equal(i % 3 == 0 ? 1f : i % 3 == 1 ? 2f : 3f, cells[i].value, 3);
        Assert.Equal(Count / 3, TweenManager.Current.ActiveCount);
        _w.Frames(7, Dt);
        Assert.All(cells.Where((_, i) => i % 3 == 2), c => Assert.Equal(10f, c.value));
    }

    [Fact]
    public void A_stale_handle_does_not_reach_the_tween_that_took_its_place()
    {
        var a = NewGauge();
        var b = NewGauge();
        var first = To(a, 1f, 0.1f);
        _w.Frames(2, Dt);
        var second = To(b, 10f, 1f).SetEase(Ease.Linear);
        first.Kill();
        first.SetEase(Ease.InBounce);
        first.SetDelay(2f);
        Assert.False(first.IsActive);
        Assert.NotEqual(first, second);
        _w.Frames(5, Dt);
        Assert.Equal(5f, b.level, 3);
        Assert.True(second.IsActive);
    }

    [Fact]
    public void A_destroyed_target_stops_its_tweens_quietly()
    {
        var g = NewGauge();
        var plain = To(g, 10f, 1f);
        var full = To(g, 10f, 1f).OnComplete(() => throw new InvalidOperationException("must not complete"));
        _w.Frames(2, Dt);
        EngineObject.Destroy(g.GameObject);
        _w.Frames(20, Dt);
        Assert.False(plain.IsActive || full.IsActive);
        Assert.Equal(0, TweenManager.Current.ActiveCount);
    }

    [Fact]
    public void Kill_all_finds_typed_tweens_by_their_target_and_its_object()
    {
        var g = NewGauge();
        var other = NewGauge();
        var plain = To(g, 1f, 1f);
        var full = To(g, 1f, 1f).SetLoops(2);
        var kept = To(other, 1f, 1f);
        _w.Frames(1, Dt);
        Assert.Equal(2, Tweens.KillAll(g.GameObject));
        Assert.False(plain.IsActive || full.IsActive);
        Assert.True(kept.IsActive);
        Assert.Equal(1, TweenManager.Current.KillAll());
        Assert.Equal(0, TweenManager.Current.ActiveCount);
    }

    [Fact]
    public void Given_a_callback_after_it_started_it_keeps_its_start_and_progress()
    {
        var g = NewGauge(2f);
        int completed = 0;
        var t = To(g, 12f, 1f).SetEase(Ease.Linear);
        _w.Frames(3, Dt);
        g.level = 100f; // a start read again would show here
        t.OnComplete(() => completed++).SetEase(Ease.Linear, 2f);
        _w.Frames(2, Dt);
        Assert.Equal(7f, g.level, 3);
        _w.Frames(5, Dt);
        Assert.Equal(12f, g.level);
        Assert.Equal(1, completed);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Full_tweens_made_from_typed_ones_loop_and_free_their_handles()
    {
        var g = NewGauge();
        int steps = 0;
        var looped = To(g, 10f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnStepComplete(() => steps++);
        _w.Frames(7, Dt);
        Assert.Equal(6f, g.level, 3);
        _w.Frames(5, Dt);
        Assert.Equal(0f, g.level, 5);
        Assert.Equal(2, steps);
        Assert.False(looped.IsActive);
        // Released, the full tween leaves nothing behind in the group; the old handle stays stale.
        Assert.Equal(0, TweenManager.Current.Group<Level>()!.PromotedCount);
        var next = To(g, 1f, 1f);
        looped.Kill();
        Assert.True(next.IsActive);
    }

    [Fact]
    public void A_setter_may_make_and_kill_tweens_of_its_own_kind()
    {
        const int Made = 40; // past the group's first size: the rest go the general way during the pass
        var writer = NewGauge();
        var victim = NewGauge();
        var made = Enumerable.Range(0, Made).Select(_ => NewGauge()).ToArray();
        var victimTween = default(Tween);
        bool once = false;
        writer.onWrite = _ =>
        {
            if (once) return;
            once = true;
            victimTween.Kill();
            for (int i = 0; i < Made; i++) To(made[i], 1f, 2 * Dt).SetEase(Ease.Linear);
        };
        To(writer, 10f, 1f).SetEase(Ease.Linear);
        victimTween = To(victim, 10f, 1f).SetEase(Ease.Linear); // after the writer in the same run
        _w.Frames(1, Dt);
        Assert.Equal(0f, victim.level); // killed before its turn in the same pass
        Assert.All(made, g => Assert.Equal(0f, g.level)); // made during the update: they start at the next one
        _w.Frames(1, Dt);
        Assert.All(made, g => Assert.Equal(0.5f, g.level, 3));
        Assert.Equal(2f, writer.level, 3);
        _w.Frames(1, Dt);
        Assert.All(made, g => Assert.Equal(1f, g.level));
        Assert.Equal(1, TweenManager.Current.ActiveCount);
    }

    /// <summary>A plain object (no engine object, so nothing to check for destruction) whose writes can reach back.</summary>
    private sealed class Probe
    {
        public float value;
        public Action? onWrite;
    }

    private readonly struct ProbeValue(Probe probe) : IFloatAccess
    {
        public object Target => probe;
        public float Value { get => probe.value; set { probe.value = value; probe.onWrite?.Invoke(); } }
    }

    public static TheoryData<string, float> LaterChanges => new()
    {
        { "kill", 0f },
        { "linear", 1f },     // 0.1 of the way, linear
        { "callback", 0f },   // a full tween now, which first plays at the next update
    };

    [Theory]
    [MemberData(nameof(LaterChanges))]
    public void A_setter_changing_a_later_tween_of_plain_targets_takes_effect_in_the_same_update(string change, float expected)
    {
        // Plain targets on the default ease: the update advances them without reading their states.
        var writer = new Probe();
        var victim = new Probe();
        Tween later = default;
        int completed = 0;
        writer.onWrite = () =>
        {
            writer.onWrite = null;
            if (change == "kill") later.Kill();
            if (change == "linear") later.SetEase(Ease.Linear);
            if (change == "callback") later.OnComplete(() => completed++);
        };
        Tweens.To(new ProbeValue(writer), 10f, 1f);
        later = Tweens.To(new ProbeValue(victim), 10f, 1f);
        _w.Frames(1, Dt);
        Assert.Equal(expected, victim.value, 4); // the default ease would have written 1.9
        Assert.Equal(change != "kill", later.IsActive);
        _w.Frames(12, Dt);
        Assert.Equal(change == "kill" ? 0f : 10f, victim.value);
        Assert.Equal(change == "callback" ? 1 : 0, completed);
    }

    [Fact]
    public void Tweens_made_where_others_left_start_afresh()
    {
        var old = Enumerable.Range(0, 4).Select(_ => new Cell()).ToArray();
        var gone = old.Select(c => Tweens.To(new CellValue(c), 1f, 1f)).ToArray();
        gone[0].SetEase(Ease.InQuad);
        gone[1].Kill();
        _w.Frames(1, Dt);
        TweenManager.Current.KillAll();
        _w.Frames(1, Dt); // every place is free again
        var cells = Enumerable.Range(0, 4).Select(_ => new Cell()).ToArray();
        var tweens = cells.Select(c => Tweens.To(new CellValue(c), 10f, 1f)).ToArray();
        _w.Frames(1, Dt);
        Assert.All(cells, c => Assert.Equal(1.9f, c.value, 3));
        Assert.All(tweens, t => Assert.True(t.IsActive));
        Assert.Equal(4, TweenManager.Current.ActiveCount);
    }

    [Fact]
    public void Handles_find_their_tweens_across_the_wrap_of_the_numbering()
    {
        const int Count = 8;
        TweenManager.Current.Reserve<CellValue>(Count);
        TweenManager.Current.Group<CellValue>()!.NumberFrom(int.MaxValue - 3); // the fifth tween is numbered 0
        var cells = Enumerable.Range(0, Count).Select(_ => new Cell()).ToArray();
        var tweens = cells.Select(c => Tweens.To(new CellValue(c), 10f, 1f).SetEase(Ease.Linear)).ToArray();
        tweens[1].Kill();
        tweens[5].Kill();
        _w.Frames(1, Dt); // the survivors close up
        tweens[2].Kill();
        tweens[6].Kill();
        _w.Frames(1, Dt);
        Assert.Equal(new[] { 2f, 0f, 1f, 2f, 2f, 0f, 1f, 2f }, cells.Select(c => MathF.Round(c.value, 3)));
        Assert.Equal(new[] { true, false, false, true, true, false, false, true }, tweens.Select(t => t.IsActive));
        Assert.All(tweens.Where(t => t.IsActive), t => Assert.Equal(1f, t.Duration));
    }

    [Fact]
    public void A_setter_that_throws_leaves_the_rest_of_its_run_to_go_on()
    {
        var gauges = Enumerable.Range(0, 4).Select(_ => NewGauge()).ToArray();
        foreach (var g in gauges) To(g, 10f, 1f).SetEase(Ease.Linear);
        bool thrown = false;
        gauges[1].onWrite = _ =>
        {
            if (thrown) return;
            thrown = true;
            throw new InvalidOperationException("setter");
        };
        Assert.Throws<InvalidOperationException>(() => _w.Frames(1, Dt)); // the test world rethrows
        _w.Frames(1, Dt);
        // Each advanced once per update it was reached in, none twice, none lost.
        Assert.Equal(new[] { 2f, 2f, 1f, 1f }, gauges.Select(g => MathF.Round(g.level, 3)));
        Assert.Equal(4, TweenManager.Current.ActiveCount);
        _w.Frames(10, Dt);
        Assert.All(gauges, g => Assert.Equal(10f, g.level));
    }

    [Fact]
    public void Reserved_room_makes_and_runs_them_without_garbage()
    {
        const int Count = 1000;
        var gauges = Enumerable.Range(0, Count).Select(_ => NewGauge()).ToArray();
        TweenManager.Current.Reserve<Level>(Count);
        _w.Frames(1, Dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Count; i++) To(gauges[i], 1f, 1f);
        _w.Frames(2, Dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(Count, TweenManager.Current.ActiveCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_accessor_without_a_target_is_refused(bool onTheManager)
        => Assert.Throws<ArgumentNullException>(() => onTheManager
            ? TweenManager.Current.To(new Level(null!), 1f, 1f)
            : Tweens.To(new Level(null!), 1f, 1f));

    [Fact]
    public void A_kept_manager_makes_tweens_in_its_own_world()
    {
        var g = NewGauge();
        var manager = TweenManager.Current;
        using (var other = new TestWorld())
        {
            // Another world is current now; the kept manager still belongs to the first one.
            var t = manager.To(new Level(g), 10f, 1f).SetEase(Ease.Linear);
            other.Frames(5, Dt);
            Assert.Equal(0f, g.level);
            Assert.True(t.IsActive);
        }
        _w.Frames(5, Dt);
        Assert.Equal(5f, g.level, 3);
    }
}
