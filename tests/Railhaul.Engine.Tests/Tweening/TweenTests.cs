/*
 * Pins down the behaviour of a single tween as seen from outside: when it reads its start, what it
 * writes in each frame, and when its callbacks run. Most tests tween the _value field through
 * FloatTween, step the TestWorld in 0.1 s frames and compare with a value worked out by hand.
 * Settings are chained onto the new tween before the first Frames call, since time passes for it
 * only there.
 */
using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Timing;
using Railhaul.Engine.Tweening;

namespace Railhaul.Engine.Tests.Tweening;

/// <summary>Single tweens: timing, eases, delay, loops, kill, from-tweens, time scale and the newest-decides rule.</summary>
public class TweenTests : IDisposable
{
    private const float Dt = 0.1f;
    private readonly TestWorld _w = new();
    /// <summary>
    /// Read and written by the tweens from FloatTween. It starts at 0 in each test because xUnit
    /// makes a new instance of the class.
    /// </summary>
    private float _value;

    public void Dispose() => _w.Dispose();

    private Tween FloatTween(float to, float duration) => Tweens.To(() => _value, v => _value = v, to, duration);

    [Fact]
    public void Default_ease_is_OutQuad_and_a_tween_made_before_the_update_advances_in_that_frame()
    {
        var t = FloatTween(10f, 1f);
        _w.Frames(5, Dt);
        Assert.Equal(7.5f, _value, 3); // OutQuad(0.5) = 0.75
        _w.Frames(5, Dt);
        Assert.Equal(10f, _value);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Linear_ease_moves_evenly()
    {
        FloatTween(10f, 1f).SetEase(Ease.Linear);
        _w.Frames(3, Dt);
        Assert.Equal(3f, _value, 3);
    }

    [Fact]
    public void Start_value_is_read_when_the_delay_ends()
    {
        FloatTween(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        _w.Frames(3, Dt);
        Assert.Equal(0f, _value);
        _value = 5f; // changed by someone else during the delay
        _w.Frames(4, Dt); // 0.7 s in all: 0.2 s past the delay
        // The tween starts from the changed value: 5 + (10 - 5) * 0.2 = 6. A start read when it
        // was made would give 2.
        Assert.Equal(6f, _value, 3);
    }

    [Fact]
    public void Completion_runs_once_at_the_end_and_not_on_kill()
    {
        int completed = 0, killedCompleted = 0;
        FloatTween(1f, 0.3f).OnComplete(() => completed++);
        // The setter discards its value, so this tween can only be noticed through its callback.
        // It is killed after one of its three frames, and the ten frames that follow run well past
        // its end.
        var killed = Tweens.To(() => 0f, _ => { }, 1f, 0.3f).OnComplete(() => killedCompleted++);
        _w.Frames(1, Dt);
        killed.Kill();
        _w.Frames(10, Dt);
        Assert.Equal(1, completed);
        Assert.Equal(0, killedCompleted);
    }

    [Fact]
    public void Kill_stops_where_it_is()
    {
        var t = FloatTween(10f, 1f).SetEase(Ease.Linear);
        _w.Frames(4, Dt);
        t.Kill();
        _w.Frames(10, Dt);
        // Four frames at 10 per second. A kill neither jumps to the end nor goes back to the
        // start.
        Assert.Equal(4f, _value, 3);
        Assert.False(t.IsActive);
    }

    /// <summary>
    /// At 0.7 s the second 0.5 s cycle is 0.4 through: a restart shows 10 * 0.4 = 4, a yoyo 10 - 4
    /// = 6. Three restarts end on 10, while two yoyo cycles end back at 0.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 4f, 10f)]
    [InlineData(LoopType.Yoyo, 2, 6f, 0f)]
    public void Loops_play_every_cycle_report_each_and_complete_once(LoopType type, int loops, float secondCycle, float end)
    {
        int steps = 0, completed = 0;
        FloatTween(10f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type).OnStepComplete(() => steps++).OnComplete(() => completed++);
        _w.Frames(7, Dt); // 0.7 s: second cycle, 0.2 s in (a restart jumps back to the start, a yoyo plays back)
        Assert.Equal(secondCycle, _value, 3);
        Assert.Equal(1, steps);
        _w.Frames(30, Dt);
        Assert.Equal(end, _value, 5);
        // The last cycle reports a step as well as the completion, so steps equal loops. The
        // surplus frames would reveal a second completion.
        Assert.Equal(loops, steps);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Endless_loops_never_complete()
    {
        int completed = 0, steps = 0;
        var t = FloatTween(1f, 0.2f).SetLoops(-1).OnStepComplete(() => steps++).OnComplete(() => completed++);
        _w.Frames(50, Dt);
        Assert.True(t.IsActive);
        Assert.Equal(0, completed);
        // 5 s hold 25 cycles of 0.2 s, but summed float frame times may fall just short of the
        // last boundary, so 24 also passes.
        Assert.InRange(steps, 24, 25);
    }

    [Fact]
    public void Newest_of_several_tweens_on_one_value_decides()
    {
        var go = new GameObject("cart");
        go.Transform.TweenPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        go.Transform.TweenPosition(new Vector3(0, 0, 20), 1f).SetEase(Ease.Linear);
        _w.Frames(10, Dt);
        // Both tweens write the whole position, so the result is the newer end alone and not the
        // sum (10, 0, 20).
        Assert.Equal(new Vector3(0, 0, 20), go.Transform.Position);
        Assert.Equal(0, TweenManager.Current.ActiveCount);
    }

    [Fact]
    public void From_tween_shows_the_given_value_at_once_and_returns_to_the_current_one()
    {
        var go = new GameObject("pop");
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        // From turns the tween round: the zero given here becomes the start and the current scale
        // of 2 the end. It writes that start at once, before any frame, so the object is not shown
        // at full size first.
        go.Transform.TweenScale(Vector3.Zero, 1f).SetEase(Ease.Linear).From();
        Assert.Equal(Vector3.Zero, go.Transform.LocalScale);
        _w.Frames(5, Dt);
        Assert.Equal(1f, go.Transform.LocalScale.X, 3);
        _w.Frames(5, Dt);
        Assert.Equal(new Vector3(2, 2, 2), go.Transform.LocalScale);
    }

    [Fact]
    public void Relative_end_counts_from_the_start()
    {
        _value = 3f;
        FloatTween(2f, 0.5f).SetRelative();
        _w.Frames(10, Dt);
        // Start 3 plus 2. The frames run for twice the duration, so an offset added again after
        // the end would show.
        Assert.Equal(5f, _value);
    }

    [Fact]
    public void Game_time_follows_the_time_scale_unless_unscaled()
    {
        float scaled = 0f, unscaled = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUnscaled();
        // Half speed gives the scaled tween 5 * 0.05 = 0.25 s, while the unscaled one gets the
        // full 0.5 s. At scale 0 below, the first stands still and the second still finishes.
        Time.TimeScale = 0.5f;
        _w.Frames(5, Dt);
        Assert.Equal(0.25f, scaled, 3);
        Assert.Equal(0.5f, unscaled, 3);
        Time.TimeScale = 0f;
        _w.Frames(5, Dt);
        Assert.Equal(0.25f, scaled, 3);
        Assert.Equal(1f, unscaled, 3);
    }

    [Fact]
    public void Zero_duration_tween_ends_on_the_next_update_not_when_made()
    {
        int completed = 0;
        FloatTween(4f, 0f).OnComplete(() => completed++);
        // Even with no duration nothing is written or called inside the call that makes the tween;
        // both wait for an update.
        Assert.Equal(0f, _value);
        Assert.Equal(0, completed);
        _w.Frames(1, Dt);
        Assert.Equal(4f, _value);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Tween_made_in_a_callback_starts_at_the_next_update()
    {
        float second = 0f;
        // The callback runs in the first update, and the tween made there gets none of that
        // frame's time. One frame later it is 0.1 / 0.2 = 0.5 of the way.
        FloatTween(1f, 0.1f).OnComplete(() => Tweens.To(() => second, v => second = v, 1f, 0.2f).SetEase(Ease.Linear));
        _w.Frames(1, Dt);
        Assert.Equal(0f, second);
        _w.Frames(1, Dt);
        Assert.Equal(0.5f, second, 3);
    }

    [Fact]
    public void Pause_holds_the_tween_and_play_resumes_it()
    {
        var t = FloatTween(10f, 1f).SetEase(Ease.Linear);
        _w.Frames(2, Dt);
        t.Pause();
        _w.Frames(5, Dt);
        Assert.Equal(2f, _value, 3);
        t.Play();
        _w.Frames(2, Dt);
        // The five paused frames do not count: 2 before the pause plus 2 after it make 4, where
        // catching up would give 9.
        Assert.Equal(4f, _value, 3);
    }
}
