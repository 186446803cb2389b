/*
 * Steps tween components through a TestWorld in frames of fixed length and checks the scales,
 * alphas, colours, angles and slider values they write at the start, on the way and at the end.
 * Components that act on being enabled come from Inactive, so a test sets their fields, activates
 * the object and only then advances time. Event listeners write into _log, which lets a test check
 * when an event was raised and what state the object was in at that moment. Expected middle values
 * follow from the ease: a tween is sampled at a known fraction of its duration and the eased
 * fraction is worked out by hand.
 */
using System.Numerics;
using Railhaul.Engine.Diagnostics;
using Railhaul.Engine.Mathematics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.Tweening;
using Railhaul.Engine.UI;
using Tween_Animations;

namespace Railhaul.Game.Tests.Components;

/// <summary>The tween components: appear and disappear animations, the idle pulse, slider slides, colours and rotations.</summary>
[Collection(LogSinkCollection.Name)]
public class TweenAnimationTests : IDisposable
{
    /// <summary>
    /// Ten frames make one second, so five frames land half-way through a one-second tween.
    /// </summary>
    private const float Dt = 0.1f;
    private readonly TestWorld _w = new();
    private readonly List<string> _log = new();

    public void Dispose() => _w.Dispose();

    /// <summary>Adds <typeparamref name="T"/> to a fresh inactive object so that fields can be set before it wakes.</summary>
    private static T Inactive<T>(out GameObject go, string name = "thing") where T : Component, new()
    {
        // The object is switched off before the component is added, because on an active object
        // the enabling code would run with default field values. The caller has to activate it
        // once the fields are set.
        go = new GameObject(name);
        go.SetActive(false);
        return go.AddComponent<T>();
    }

    [Fact]
    public void Scale_animation_grows_from_nothing_to_the_own_scale_on_every_enabling_after_its_start_event()
    {
        var anim = Inactive<OnEnableScaleAnimation>(out var go);
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        // The listener reads the scale at the moment of the event. Logging 2 and not 0 proves that
        // the event comes before the scale is set to zero.
        anim.onStartAppearing.AddListener(() => _log.Add($"start at {go.Transform.LocalScale.X}"));
        go.SetActive(true);
        Assert.Equal(new[] { "start at 2" }, _log);
        Assert.Equal(Vector3.Zero, go.Transform.LocalScale);
        _w.Frames(5, Dt);
        Assert.Equal(1f, go.Transform.LocalScale.X, 3); // InOutCirc(0.5) = 0.5
        _w.Frames(5, Dt);
        Assert.Equal(new Vector3(2, 2, 2), go.Transform.LocalScale);
        // The second enabling has to collapse the scale to zero and grow it to 2 again, so the own
        // scale must survive the first run as the target.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(Vector3.Zero, go.Transform.LocalScale);
        _w.Frames(10, Dt);
        Assert.Equal(new Vector3(2, 2, 2), go.Transform.LocalScale);
    }

    [Fact]
    public void Scale_animation_without_from_starts_at_the_custom_start_and_goes_to_the_target()
    {
        var anim = Inactive<OnEnableScaleAnimation>(out var go);
        // With useFrom off the end value comes from scaleTo and not from the object's own scale,
        // which is still 1 here. The tween therefore runs from 0.5 to 3.
        anim.useFrom = false;
        anim.useCustomStart = true;
        anim.customStart = new Vector3(0.5f);
        anim.scaleTo = new Vector3(3f);
        go.SetActive(true);
        Assert.Equal(new Vector3(0.5f), go.Transform.LocalScale);
        _w.Frames(10, Dt);
        Assert.Equal(new Vector3(3f), go.Transform.LocalScale);
    }

    [Fact]
    public void Disappear_waits_then_shrinks_and_only_then_reports()
    {
        var anim = Inactive<OnEnableScaleAnimation>(out var go);
        var target = new GameObject("target");
        anim.target = target.Transform;
        go.SetActive(true);
        // The appearing tween has to finish first, so that the target stands at full scale when
        // the disappearing begins.
        _w.Frames(10, Dt);
        anim.onEndDisappearing.AddListener(() => _log.Add("gone"));
        // The argument is a delay of 0.5 s. Five frames use it up with the scale still at 1, five
        // more catch the shrinking under way, and the last five bring it to zero and raise the
        // event.
        anim.Disappear(0.5f);
        _w.Frames(5, Dt);
        Assert.Equal(Vector3.One, target.Transform.LocalScale);
        _w.Frames(5, Dt);
        Assert.True(target.Transform.LocalScale.X < 1f);
        Assert.Empty(_log);
        _w.Frames(5, Dt);
        Assert.Equal(Vector3.Zero, target.Transform.LocalScale);
        Assert.Equal(new[] { "gone" }, _log);
        Assert.Equal(Vector3.One, go.Transform.LocalScale); // the own transform was never touched
    }

    [Fact]
    public void Transparent_animation_fades_a_group_from_the_custom_start_to_the_target()
    {
        var anim = Inactive<OnEnableTransparentAnimation>(out var go);
        // The group joins the object while it is still inactive, so it is there when the animation
        // wakes and looks for something to fade.
        var group = go.AddComponent<CanvasGroup>();
        anim.useCustomStart = true;
        anim.customStart = 0f;
        go.SetActive(true);
        Assert.Equal(0f, group.Alpha);
        _w.Frames(5, Dt);
        Assert.Equal(0.5f, group.Alpha, 3);
        _w.Frames(5, Dt);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void Transparent_animation_on_a_graphic_fades_in_from_nothing_and_out_on_request()
    {
        var anim = Inactive<OnEnableTransparentAnimation>(out var go);
        var image = go.AddComponent<Image>();
        image.color = new Color(1, 0, 0, 0.8f);
        // UiGraphic makes the animation fade the alpha of the image colour, so no CanvasGroup is
        // needed. With useFrom the alpha the image already has, 0.8, is the end value and the fade
        // starts at 0.
        anim.transparentableType = TransparentableType.UiGraphic;
        anim.useFrom = true;
        go.SetActive(true);
        Assert.Equal(0f, image.color.a);
        _w.Frames(10, Dt);
        Assert.Equal(new Color(1, 0, 0, 0.8f), image.color);
        anim.onEndDisappearing.AddListener(() => _log.Add("faded"));
        anim.Disappear(0f);
        // One frame more than the second needed for appearing, so the end of the fade and its
        // event do not hang on the rounding of ten added steps.
        _w.Frames(11, Dt);
        Assert.Equal(0f, image.color.a);
        Assert.Equal(new[] { "faded" }, _log);
    }

    [Fact]
    public void Transparent_animation_without_its_group_logs_an_error()
    {
        var lines = new List<string>();
        // The sink is set through a static call and outlives the test, so the finally block has to
        // reset it even when the body throws. Otherwise later log lines would still go into this
        // list.
        Log.SetSink((_, m) => lines.Add(m));
        try
        {
            var anim = Inactive<OnEnableTransparentAnimation>(out var go, "panel");
            go.SetActive(true);
        }
        finally { Log.SetSink(null); }
        Assert.Contains(lines, l => l.Contains("panel") && l.Contains("CanvasGroup"));
    }

    [Fact]
    public void Idle_pulse_runs_for_ever_and_smooth_stop_shrinks_it_away()
    {
        // A step of 1/30 s puts a frame on the 2/3 s mark, which steps of 0.1 s would miss: 20
        // frames · 1/30 = 2/3, and InSine(2/3) = 1 − cos(60°) = 0.5.
        const float dt = 1f / 30f;
        var idle = Inactive<IdleAnimation>(out var go);
        go.Transform.LocalScale = new Vector3(1.5f);
        go.SetActive(true);
        // InSine on the whole 1 s cycle reaches the half-way point (the bottom of the pulse) at 2/3 s.
        _w.Frames(20, dt);
        Assert.Equal(0.8f, go.Transform.LocalScale.X, 2);
        _w.Frames(10, dt);
        Assert.Equal(1.5f, go.Transform.LocalScale.X, 2);
        _w.Frames(50 * 30 + 20, dt); // fifty cycles later, still pulsing
        Assert.Equal(0.8f, go.Transform.LocalScale.X, 2);
        idle.SmoothStopAnimation();
        // Fifteen frames are 0.5 s, enough for the shrinking. The 30 frames after that span a
        // whole pulse cycle and would show a pulse that was still running.
        _w.Frames(15, dt);
        Assert.Equal(Vector3.Zero, go.Transform.LocalScale);
        _w.Frames(30, dt);
        Assert.Equal(Vector3.Zero, go.Transform.LocalScale);
    }

    [Fact]
    public void Idle_pulse_logs_each_step_when_debugging()
    {
        var lines = new List<string>();
        Log.SetSink((_, m) => lines.Add(m));
        try
        {
            var idle = Inactive<IdleAnimation>(out var go);
            idle.debug = true;
            go.SetActive(true);
            // The 21st frame carries the run to 2.1 s, clearly past the end of the second cycle
            // and well short of the third.
            _w.Frames(21, Dt); // two full cycles of 1 s
        }
        finally { Log.SetSink(null); }
        Assert.Equal(2, lines.Count(l => l == "Step"));
    }

    [Fact]
    public void Smooth_slider_kills_the_running_slide_and_heads_for_the_new_value_through_the_property()
    {
        var slide = Inactive<SmoothSliderValue>(out var go);
        var slider = go.AddComponent<Slider>();
        int changes = 0;
        slider.onValueChanged.AddListener(_ => changes++);
        slide.slider = slider;
        slide.ease = Ease.Linear;
        go.SetActive(true);
        slide.SetValueSmoothly(1f);
        _w.Frames(1, Dt);
        float reached = slider.Value;
        // One frame is 0.1 s of a 0.5 s slide, a fraction of 0.2, and OutQuad(0.2) = 1 − 0.8² =
        // 0.36. A linear slide would stand at 0.2.
        Assert.Equal(0.36f, reached, 3); // the sequence is linear, the slide inside keeps OutQuad: OutQuad(0.2)
        // The second call comes while the first slide is still on its way to 1. If the first kept
        // running, the two would write the same slider against each other.
        slide.SetValueSmoothly(0f);
        _w.Frames(1, Dt);
        Assert.True(slider.Value < reached);
        _w.Frames(10, Dt);
        Assert.Equal(0f, slider.Value);
        // At least one change on the way up and five on the way down (0.5 s in steps of 0.1 s).
        // Writing past the property would leave the event silent.
        Assert.True(changes >= 6);
    }

    [Fact]
    public void Colour_animation_shows_the_renderer_and_tweens_only_its_own_material()
    {
        var anim = Inactive<TweenColorAnimation>(out var go);
        var renderer = go.AddComponent<MeshRenderer>();
        // The shared material is kept in a variable so that its colour can be compared at the end:
        // it must stay grey while renderer.Material goes from black to white.
        var shared = new Material { color = Color.Gray };
        renderer.sharedMaterial = shared;
        renderer.Enabled = false;
        anim.startColor = Color.Black;
        anim.targetColor = Color.White;
        go.SetActive(true);
        anim.PlayAnimation();
        // No frame has passed since PlayAnimation, so showing the renderer and setting the start
        // colour both happen within the call.
        Assert.True(renderer.Enabled);
        Assert.Equal(Color.Black, renderer.Material.color);
        _w.Frames(10, Dt);
        Assert.Equal(Color.White, renderer.Material.color);
        Assert.Equal(Color.Gray, shared.color);
        anim.DisableRenderer();
        Assert.False(renderer.Enabled);
    }

    [Fact]
    public void Rotate_appearing_turns_in_from_the_given_angles_at_start_and_on_appear()
    {
        var anim = Inactive<RotateAppearing>(out var go);
        anim.fromRotation = new Vector3(0, 90, 0);
        go.SetActive(true);
        _w.Frames(1, Dt); // Start: the object jumps to 90° and turns back
        Assert.InRange(go.Transform.EulerAngles.Y, 80f, 90f);
        _w.Frames(10, Dt);
        // An angle close to zero may also read as almost 360°. DeltaAngle compares along the
        // shorter way round and accepts both.
        Assert.Equal(0f, MathHelpers.DeltaAngle(0f, go.Transform.EulerAngles.Y), 2);
        anim.Appear();
        // Appear jumps back to the given angles within the call, before a frame has run.
        Assert.Equal(90f, go.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Transparent_appearing_and_disappearing_fade_the_mesh_colour()
    {
        var appear = Inactive<TransparentAppearing>(out var go);
        var disappear = go.AddComponent<TransparentDisappearing>();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material { color = Color.Red };
        go.SetActive(true);
        appear.Appear();
        // The tween covers all four channels: it starts from transparent black, not from
        // transparent red, and Disappear ends at that same value. The colour faded in to is the
        // one the material had before Appear.
        Assert.Equal(new Color(0, 0, 0, 0), renderer.Material.color);
        _w.Frames(10, Dt);
        Assert.Equal(Color.Red, renderer.Material.color);
        disappear.Disappear();
        _w.Frames(10, Dt);
        Assert.Equal(new Color(0, 0, 0, 0), renderer.Material.color);
    }

    [Fact]
    public void Scale_out_reports_when_it_reached_nothing()
    {
        var go = new GameObject("coin");
        var s = go.AddComponent<ScaleOutAnimation>();
        // The scale is read inside the listener, so "done 0" shows that zero was already written
        // when the event was raised.
        s.onComplete.AddListener(() => _log.Add($"done {go.Transform.LocalScale.X}"));
        s.ScaleOut();
        // After 0.2 s the tween is still running and the third frame completes it, so this test
        // depends on the component's default duration.
        _w.Frames(2, Dt);
        Assert.Empty(_log);
        _w.Frames(1, Dt);
        Assert.Equal(new[] { "done 0" }, _log);
    }

    [Fact]
    public void Rotate_to_reaches_the_angles_with_the_default_ease_whatever_the_component_ease()
    {
        var go = new GameObject("door");
        var r = go.AddComponent<RotateTo>();
        r.rotateToVector = new Vector3(0, 40, 0);
        // Linear is set to tell the two eases apart: half-way it would give 20°, while
        // OutQuad(0.5) = 0.75 gives 30°.
        r.ease = Ease.Linear;
        r.time = 1f;
        r.Rotate();
        _w.Frames(5, Dt);
        Assert.Equal(30f, go.Transform.EulerAngles.Y, 1); // OutQuad(0.5) · 40
        _w.Frames(5, Dt);
        Assert.Equal(40f, go.Transform.EulerAngles.Y, 2);
    }

    /// <summary>
    /// Counts the calls of the step that TweenAnimation leaves to its subclasses, so the delay can
    /// be tested without a real tween.
    /// </summary>
    private sealed class CountingAnimation : TweenAnimation
    {
        public int started;
        protected override void DelayedStartAnimation() => started++;
    }

    [Fact]
    public void Delayed_start_calls_the_step_after_the_delay()
    {
        var a = new GameObject("delayed").AddComponent<CountingAnimation>();
        a.delay = 0.3f;
        a.StartDelayedAnimation();
        // Two frames reach 0.2 s, short of the 0.3 s delay, and two more reach 0.4 s, past it. The
        // exact moment of 0.3 s is left out because of rounding.
        _w.Frames(2, Dt);
        Assert.Equal(0, a.started);
        _w.Frames(2, Dt);
        Assert.Equal(1, a.started);
    }
}
