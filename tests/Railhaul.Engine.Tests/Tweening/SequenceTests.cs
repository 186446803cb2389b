/*
 * Checks sequence timing against values worked out by hand. The helpers A, B and C make linear
 * tweens on the fields _a, _b and _c; each test arranges them in a sequence, steps the world in
 * frames of 0.1 s and reads the fields. Linear parts make each expected value a simple share of
 * the part's duration. A part takes its start value when the timeline reaches it, so the order of
 * parts and writes matters. xUnit makes a new instance for each test, so the fields start at 0 in
 * a fresh world.
 */
using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Tweening;

namespace Railhaul.Engine.Tests.Tweening;

/// <summary>Sequence timing: append, intervals, joins, inserts, callbacks, re-timing ease, loops, nesting, kill.</summary>
public class SequenceTests : IDisposable
{
    private const float Dt = 0.1f;
    private readonly TestWorld _w = new();
    private float _a, _b, _c;

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Goes from the field's current value to the target in d seconds. Tests that need another ease
    /// replace the linear one with a later SetEase.
    /// </summary>
    private Tween A(float to, float d) => Tweens.To(() => _a, v => _a = v, to, d).SetEase(Ease.Linear);
    private Tween B(float to, float d) => Tweens.To(() => _b, v => _b = v, to, d).SetEase(Ease.Linear);
    private Tween C(float to, float d) => Tweens.To(() => _c, v => _c = v, to, d).SetEase(Ease.Linear);

    [Fact]
    public void Appended_parts_and_intervals_play_one_after_another_and_complete_once()
    {
        int completed = 0;
        var seq = Tweens.NewSequence().Append(A(10f, 0.5f)).AppendInterval(0.3f).Append(B(1f, 0.2f)).OnComplete(() => completed++);
        // 0.5 + 0.3 + 0.2 = 1 s.
        Assert.Equal(1f, seq.Duration, 5);
        _w.Frames(3, Dt);
        // At 0.3 s the first part is 0.3 / 0.5 of the way to 10, which is 6.
        Assert.Equal((6f, 0f), (MathF.Round(_a, 3), _b));
        _b = 0.5f; // the second part reads its start when the timeline reaches it
        _w.Frames(3, Dt);
        // 0.6 s falls in the interval from 0.5 to 0.8 s: the first part rests on its end value and
        // the second has not written yet.
        Assert.Equal((10f, 0.5f), (_a, _b));
        _w.Frames(3, Dt); // 0.9 s: half-way through the second part
        Assert.Equal(0.75f, _b, 3);
        Assert.Equal(0, completed);
        _w.Frames(1, Dt);
        Assert.Equal(1f, _b);
        Assert.Equal(1, completed);
        _w.Frames(10, Dt);
        Assert.Equal(1, completed);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Join_plays_with_the_part_added_last_and_insert_places_at_a_time()
    {
        // The first part runs from 0.2 to 0.7 s, the joined one starts with it and runs to 1.2 s,
        // and the inserted one runs from 0.1 to 0.3 s.
        var seq = Tweens.NewSequence()
            .AppendInterval(0.2f)
            .Append(A(10f, 0.5f))
            .Join(B(10f, 1f))
            .Insert(0.1f, C(10f, 0.2f));
        // The duration is the latest end among the parts, not the sum of their lengths.
        Assert.Equal(1.2f, seq.Duration, 5);
        _w.Frames(2, Dt); // 0.2 s
        Assert.Equal((0f, 0f, 5f), (_a, _b, MathF.Round(_c, 3)));
        _w.Frames(3, Dt); // 0.5 s
        // The parts that started at 0.2 s are 0.3 s in: 0.3 / 0.5 gives 6 and 0.3 / 1 gives 3.
        Assert.Equal(6f, _a, 3);
        Assert.Equal(3f, _b, 3);
        Assert.Equal(10f, _c);
    }

    [Theory]
    [InlineData(Ease.Linear, Ease.Linear, 5f)]
    [InlineData(Ease.InQuad, Ease.Linear, 2.5f)]     // the sequence's ease re-times the whole: 0.5 s → 0.25 s
    [InlineData(Ease.Linear, Ease.Unset, 7.5f)]      // the part keeps its own ease (OutQuad)
    [InlineData(Ease.InQuad, Ease.Unset, 4.375f)]    // both: OutQuad(0.25)
    public void Sequence_ease_retimes_while_parts_keep_their_own(Ease sequenceEase, Ease partEase, float expectedAtHalf)
    {
        var seq = Tweens.NewSequence().Append(A(10f, 1f).SetEase(partEase));
        // In the linear cases the sequence is left without an ease, so they also show that its
        // default is linear.
        if (sequenceEase != Ease.Linear) seq.SetEase(sequenceEase);
        _w.Frames(5, Dt);
        // With both eases, InQuad turns 0.5 s into 0.25 s and the part's OutQuad gives 1 − 0.75² =
        // 0.4375 of 10.
        Assert.Equal(expectedAtHalf, _a, 3);
    }

    [Fact]
    public void Ease_on_a_sequence_retimes_two_parts_as_one_timeline()
    {
        // Two 0.5 s parts under InQuad: at 0.5 s the eased time is 0.25 s, still inside the first part.
        Tweens.NewSequence().Append(A(10f, 0.5f)).Append(B(10f, 0.5f)).SetEase(Ease.InQuad);
        _w.Frames(5, Dt);
        Assert.Equal(5f, _a, 3);
        Assert.Equal(0f, _b);
        _w.Frames(3, Dt); // 0.8 s → 0.64 s eased
        Assert.Equal(10f, _a);
        // 0.64 s is 0.14 s into the second part, and 0.14 / 0.5 of 10 is 2.8.
        Assert.Equal(2.8f, _b, 3);
    }

    [Fact]
    public void Restart_loops_replay_from_the_recorded_start_and_call_back_every_cycle()
    {
        int steps = 0, calls = 0;
        Tweens.NewSequence()
            .Append(A(10f, 0.5f))
            .AppendCallback(() => calls++)
            .SetLoops(3)
            .OnStepComplete(() => steps++);
        _w.Frames(7, Dt); // second cycle, 0.2 s in
        // 0.2 / 0.5 of 10 is 4 only if the second cycle starts again from 0; starting from the 10
        // just reached, the value would not move.
        Assert.Equal(4f, _a, 3);
        Assert.Equal((1, 1), (steps, calls));
        _w.Frames(20, Dt);
        // Three cycles take 1.5 s and 2.7 s have passed, so the spare time must not add calls.
        Assert.Equal((3, 3), (steps, calls));
        Assert.Equal(10f, _a);
    }

    [Fact]
    public void Yoyo_loops_play_the_timeline_backwards()
    {
        Tweens.NewSequence().Append(A(10f, 0.5f)).Append(B(10f, 0.5f)).SetLoops(2, LoopType.Yoyo);
        _w.Frames(10, Dt);
        Assert.Equal((10f, 10f), (_a, _b));
        _w.Frames(3, Dt); // back-pass, 0.3 s in: the second part rewinds first
        Assert.Equal(10f, _a);
        // 0.3 s into the back-pass the timeline stands at 0.7 s, which is 0.2 s into the second
        // part.
        Assert.Equal(4f, _b, 3);
        _w.Frames(7, Dt);
        Assert.Equal((0f, 0f), (_a, _b));
    }

    [Fact]
    public void Endless_restart_loop_of_a_pulse_keeps_pulsing()
    {
        var go = new GameObject("pulse");
        int steps = 0;
        // The first part shrinks from 1 to 0.8 and the second grows back to 1, so each cycle ends
        // where it began. A loop count of −1 means no end.
        var seq = Tweens.NewSequence()
            .Append(go.Transform.TweenScale(0.8f, 0.5f))
            .Append(go.Transform.TweenScale(1f, 0.5f))
            .SetLoops(-1)
            .OnStepComplete(() => steps++);
        _w.Frames(35, Dt); // three and a half cycles
        Assert.True(seq.IsActive);
        Assert.Equal(3, steps);
        // Half a cycle past the third is the end of the shrinking part.
        Assert.Equal(0.8f, go.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Kill_mid_way_stops_every_part_where_it_is_without_completion()
    {
        int completed = 0, partCompleted = 0;
        var seq = Tweens.NewSequence().Append(A(10f, 0.5f).OnComplete(() => partCompleted++)).Append(B(10f, 0.5f)).OnComplete(() => completed++);
        _w.Frames(7, Dt);
        seq.Kill();
        _w.Frames(10, Dt);
        Assert.Equal(10f, _a);
        Assert.Equal(4f, _b, 3);
        // The first part ended at 0.5 s, before the kill at 0.7 s, so its own callback has run;
        // the sequence's must not.
        Assert.Equal((0, 1), (completed, partCompleted));
        Assert.Equal(0, TweenManager.Current.ActiveCount);
    }

    [Fact]
    public void Nested_sequence_plays_as_one_part()
    {
        var inner = Tweens.NewSequence().Append(A(10f, 0.2f)).Append(B(10f, 0.2f));
        int innerCompleted = 0;
        inner.OnComplete(() => innerCompleted++);
        // Each outer cycle lasts 1 s: interval to 0.1 s, the inner sequence to 0.5 s, then the
        // last part.
        Tweens.NewSequence().AppendInterval(0.1f).Append(inner).Append(C(10f, 0.5f)).SetLoops(2);
        _w.Frames(4, Dt); // 0.4 s: inner at 0.3 s
        Assert.Equal((10f, 5f, 0f), (_a, MathF.Round(_b, 3), _c));
        _w.Frames(3, Dt); // 0.7 s
        Assert.Equal(4f, _c, 3);
        Assert.Equal(1, innerCompleted);
        _w.Frames(10, Dt);
        // 1.7 s have passed and the inner sequence ended at 0.5 and 1.5 s, so its completion comes
        // once per outer cycle.
        Assert.Equal(2, innerCompleted);
    }

    [Fact]
    public void Delay_and_prepended_interval_shift_the_timeline()
    {
        // Delay and prepended interval add up, so the part runs from 0.3 to 0.8 s and is 0.2 s in
        // at the last check.
        Tweens.NewSequence().Append(A(10f, 0.5f)).PrependInterval(0.2f).SetDelay(0.1f);
        _w.Frames(3, Dt);
        Assert.Equal(0f, _a);
        _w.Frames(2, Dt);
        Assert.Equal(4f, _a, 3);
    }

    [Fact]
    public void Interval_only_sequence_completes_on_the_next_update_never_when_made()
    {
        int completed = 0;
        // Even with zero length the callback waits for an update, which leaves the caller time to
        // finish the chain.
        Tweens.NewSequence().AppendInterval(0f).OnComplete(() => completed++);
        Assert.Equal(0, completed);
        _w.Frames(1, Dt);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_sequence_that_has_started_or_a_tween_that_has_played_cannot_be_added_to()
    {
        var seq = Tweens.NewSequence().Append(A(1f, 1f));
        var played = B(1f, 1f);
        _w.Frames(1, Dt);
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
        Assert.Throws<InvalidOperationException>(() => Tweens.NewSequence().Append(played));
        var part = C(1f, 1f);
        // A new sequence that has not started, so the two throws below come from the part being
        // owned already and from adding a sequence to itself, not from a late change.
        seq = Tweens.NewSequence().Append(part);
        Assert.Throws<InvalidOperationException>(() => Tweens.NewSequence().Append(part));
        Assert.Throws<InvalidOperationException>(() => seq.Append(seq));
    }

    [Fact]
    public void Killing_one_part_leaves_the_rest_of_the_sequence_running()
    {
        int completed = 0;
        var a = A(10f, 0.5f);
        Tweens.NewSequence().Append(a).Join(B(10f, 0.5f)).OnComplete(() => completed++);
        _w.Frames(2, Dt);
        // At 0.2 s the part has reached 4 and stays there, while the joined part and the
        // sequence's completion go on.
        a.Kill();
        _w.Frames(5, Dt);
        Assert.Equal(4f, _a, 3);
        Assert.Equal(10f, _b);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Part_moves_only_its_own_axis_beside_another_sequence()
    {
        var go = new GameObject("arrow");
        // Both tweens run at the same time on one position. If either wrote the whole vector from
        // its recorded start, it would undo the other's axis.
        Tweens.NewSequence().Append(go.Transform.TweenPositionY(4f, 0.5f).SetEase(Ease.Linear));
        go.Transform.TweenPositionX(2f, 0.5f).SetEase(Ease.Linear);
        _w.Frames(5, Dt);
        Assert.Equal(new Vector3(2, 4, 0), go.Transform.Position);
    }

    [Fact]
    public void Yoyo_parent_rewinds_a_nested_sequence_part_by_part()
    {
        var inner = Tweens.NewSequence().Append(A(10f, 0.2f)).Append(B(10f, 0.2f));
        Tweens.NewSequence().Append(inner).SetLoops(2, LoopType.Yoyo);
        _w.Frames(5, Dt); // back-pass, 0.1 s in: inner at 0.3 s
        Assert.Equal((10f, 5f), (_a, MathF.Round(_b, 3)));
        // 0.7 s is 0.3 s into the back-pass, so the inner timeline has rewound from 0.4 to 0.1 s,
        // half-way through the first part.
        _w.Frames(2, Dt); // inner at 0.1 s: the second part is back at its start
        Assert.Equal((5f, 0f), (MathF.Round(_a, 3), _b));
        _w.Frames(2, Dt);
        Assert.Equal((0f, 0f), (_a, _b));
    }

    [Fact]
    public void A_part_with_its_own_loops_plays_them_inside_its_slot()
    {
        int partSteps = 0;
        var seq = Tweens.NewSequence().Append(A(10f, 0.2f).SetLoops(2, LoopType.Yoyo).OnStepComplete(() => partSteps++)).Append(B(10f, 0.2f));
        // The part's slot holds both of its passes: 2 · 0.2 s, plus 0.2 s for the next part.
        Assert.Equal(0.6f, seq.Duration, 5);
        _w.Frames(3, Dt);
        // 0.3 s is half-way through the part's back-pass, so one pass has been reported so far.
        Assert.Equal(5f, _a, 3);
        Assert.Equal(1, partSteps);
        _w.Frames(2, Dt);
        // The looping part ended at 0.4 s back on its start value, and the next one is half-way at
        // 0.5 s.
        Assert.Equal(0f, _a, 3);
        Assert.Equal(5f, _b, 3);
        Assert.Equal(2, partSteps);
    }
}
