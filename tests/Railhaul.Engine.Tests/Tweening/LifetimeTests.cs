/*
 * Checks how tweens end when something else goes away or goes wrong, and that their pooled objects
 * are reused without mix-ups. Each test makes tweens in a fresh TestWorld, steps it in frames of
 * Dt seconds, then destroys, kills or throws and steps on past the time the tween would have
 * ended. Values that stay put, callback counts and TweenManager.Current.ActiveCount show whether
 * anything still runs. Gauge stands for a component with a plain value to tween.
 */
using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Tweening;

namespace Railhaul.Engine.Tests.Tweening;

/// <summary>Destroyed targets, stale handles over pooled objects, kill-all, and no garbage in steady state.</summary>
public class LifetimeTests : IDisposable
{
    private const float Dt = 0.1f;
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    private sealed class Gauge : Component
    {
        public float level;
    }

    [Fact]
    public void Tween_on_a_destroyed_object_stops_quietly()
    {
        var go = new GameObject("gone");
        int completed = 0;
        go.Transform.TweenPosition(Vector3.One, 1f).OnComplete(() => completed++);
        // Leaves the tween running at 0.2 s of its 1 s, so the destroy hits it in mid-flight.
        _w.Frames(2, Dt);
        EngineObject.Destroy(go);
        _w.Frames(20, Dt);
        Assert.Equal(0, completed);
        Assert.Equal(0, TweenManager.Current.ActiveCount);
    }

    [Fact]
    public void Sequence_with_a_destroyed_part_target_stops_whole_without_its_callbacks()
    {
        var go = new GameObject("gone");
        int completed = 0, later = 0;
        // The interval and the callback do not depend on the destroyed object, yet they must stop
        // as well. Left running, the callback would fire at 0.5 + 0.5 = 1 s, well within the 20
        // frames below.
        Tweens.NewSequence()
            .Append(go.Transform.TweenScale(2f, 0.5f))
            .AppendInterval(0.5f)
            .AppendCallback(() => later++)
            .OnComplete(() => completed++);
        _w.Frames(2, Dt);
        EngineObject.Destroy(go);
        _w.Frames(20, Dt);
        Assert.Equal((0, 0), (completed, later));
    }

    [Fact]
    public void Getter_setter_tween_of_a_component_stops_when_the_component_is_destroyed()
    {
        var gauge = new GameObject("gauge").AddComponent<Gauge>();
        // The gauge is passed as the target rather than captured in a closure, which is how the
        // tween knows whose life to follow.
        var t = Tweens.To(gauge, static g => g.level, static (g, v) => g.level = v, 1f, 1f);
        _w.Frames(2, Dt);
        EngineObject.Destroy(gauge);
        // The destroy takes effect within this frame, so the level is read only afterwards. The
        // field stays readable because the C# object outlives its destruction in the engine.
        _w.Frames(1, Dt);
        float seen = gauge.level;
        _w.Frames(5, Dt);
        Assert.Equal(seen, gauge.level);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Linked_tween_stops_with_its_link()
    {
        float v = 0f;
        var owner = new GameObject("owner");
        // These delegates capture only a local variable, so there is no target to watch; SetLink
        // supplies the object whose end stops the tween.
        Tweens.To(() => v, x => v = x, 1f, 1f).SetLink(owner);
        _w.Frames(2, Dt);
        EngineObject.Destroy(owner);
        _w.Frames(1, Dt);
        float seen = v;
        _w.Frames(5, Dt);
        Assert.Equal(seen, v);
    }

    [Fact]
    public void Stale_handle_never_touches_the_pooled_object_reused_for_a_newer_tween()
    {
        float a = 0f, b = 0f;
        var first = Tweens.To(() => a, x => a = x, 1f, 0.1f);
        _w.Frames(2, Dt); // completed and back in the pool
        var second = Tweens.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear);
        Assert.Same(first.Core, second.Core); // the same pooled object, a newer generation
        // Neither the kill nor the changes below may reach the second tween, although both handles
        // hold the same Core.
        first.Kill();
        first.SetEase(Ease.InBounce).SetLoops(5);
        Assert.False(first.IsActive);
        Assert.True(second.IsActive);
        _w.Frames(5, Dt);
        // Linear gives 0.5 at half time. Had the stale SetEase got through, InBounce would give
        // about 0.234.
        Assert.Equal(0.5f, b, 3);
    }

    [Fact]
    public void Default_handles_are_harmless()
    {
        Tween t = default;
        Sequence s = default;
        t.Kill();
        s.Kill();
        Assert.False(t.IsActive || s.IsActive);
        // Killing an empty handle does nothing, but adding to one has no sequence to add to and
        // must throw.
        Assert.Throws<InvalidOperationException>(() => s.AppendInterval(1f));
    }

    [Fact]
    public void Kill_all_on_a_target_stops_its_tweens_and_the_sequences_holding_them_only()
    {
        var cart = new GameObject("cart");
        var other = new GameObject("other");
        int completed = 0;
        cart.Transform.TweenPosition(Vector3.One, 1f);
        cart.Transform.TweenScale(2f, 1f);
        Tweens.NewSequence().AppendInterval(0.2f).Append(cart.Transform.TweenRotation(new Vector3(0, 90, 0), 1f)).OnComplete(() => completed++);
        var untouched = other.Transform.TweenPosition(Vector3.One, 1f);
        _w.Frames(1, Dt);
        // Counts the two loose tweens and the sequence, the latter once together with its rotation
        // part. That part is found even though it would only begin at 0.2 s and the time is 0.1 s.
        Assert.Equal(3, Tweens.KillAll(cart.Transform));
        Assert.True(untouched.IsActive);
        Assert.Equal(1, TweenManager.Current.ActiveCount);
        _w.Frames(20, Dt);
        Assert.Equal(0, completed);
    }

    [Fact]
    public void Kill_all_on_a_scene_object_covers_its_components()
    {
        var go = new GameObject("gauge");
        var gauge = go.AddComponent<Gauge>();
        Tweens.To(gauge, static g => g.level, static (g, v) => g.level = v, 1f, 1f);
        go.Transform.TweenScale(2f, 1f);
        Assert.Equal(2, Tweens.KillAll(go));
    }

    [Fact]
    public void Making_running_and_completing_tweens_allocates_nothing_in_steady_state()
    {
        var go = new GameObject("mover");
        var gauge = go.AddComponent<Gauge>();
        // Made once, outside the measured code, so the callbacks add no delegate allocations of
        // their own.
        Action onDone = static () => { };
        void Burst()
        {
            for (int i = 0; i < 20; i++)
            {
                go.Transform.TweenPosition(new Vector3(i, 0, 0), 0.2f).SetEase(Ease.OutBack);
                Tweens.To(gauge, static g => g.level, static (g, v) => g.level = v, i, 0.2f).OnComplete(onDone);
                // Runs in the physics step, so the measurement covers that update path as well as
                // the frame one.
                Tweens.NewSequence().Append(go.Transform.TweenScale(2f, 0.1f)).AppendInterval(0.1f).AppendCallback(onDone).SetUpdate(TweenUpdateMode.Physics);
            }
            _w.Frames(4, Dt); // everything made here completes within these frames
        }
        for (int i = 0; i < 5; i++) Burst(); // grow pools and lists to the working set
        // This counter covers the current thread only, so tests running on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Burst();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(0, TweenManager.Current.ActiveCount);
    }

    [Fact]
    public void Throwing_callback_does_not_lose_the_other_running_tweens()
    {
        float v = 0f;
        // Made before the survivor and finished in the first frame, so its callback throws while
        // the other tween is still running.
        Tweens.To(() => 0f, _ => { }, 1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        var survivor = Tweens.To(() => v, x => v = x, 1f, 1f);
        Assert.Throws<InvalidOperationException>(() => _w.Frames(1, Dt));
        // Ten more frames cover the full second even if the frame that threw did not advance the
        // survivor.
        _w.Frames(10, Dt);
        Assert.Equal(1f, v);
        Assert.False(survivor.IsActive);
    }
}
