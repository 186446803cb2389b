using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;

namespace Railhaul.Engine.Tweening;

/// <summary>
/// Entry point of the tween module for the world running on this thread: sequences, tweens of any value through a
/// getter and setter, and kill-all. Tweens of transforms, bodies, UI and materials are extension methods
/// (<see cref="TweenExtensions"/>). Everything made here starts by itself at the next tween update.
/// </summary>
public static class Tweens
{
    /// <summary>An empty sequence; append to it right away.</summary>
    public static Sequence NewSequence() => new(TweenManager.Current.TakeSequence());

    /// <summary>Tweens a float through <paramref name="getter"/>/<paramref name="setter"/>. Ends quietly when the getter's
    /// object is destroyed (a lambda that only uses <c>this</c> of a component belongs to it); otherwise use SetLink.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => Make(FuncAccessor<float, FloatLanes>.Instance, null, getter, setter, FloatLanes.ToLanes(endValue), duration, getter.Target as EngineObject);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => Make(FuncAccessor<Vector2, Vector2Lanes>.Instance, null, getter, setter, Vector2Lanes.ToLanes(endValue), duration, getter.Target as EngineObject);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => Make(FuncAccessor<Vector3, Vector3Lanes>.Instance, null, getter, setter, Vector3Lanes.ToLanes(endValue), duration, getter.Target as EngineObject);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        => Make(FuncAccessor<Color, ColorLanes>.Instance, null, getter, setter, ColorLanes.ToLanes(endValue), duration, getter.Target as EngineObject);

    /// <summary>
    /// Tweens a float of <paramref name="context"/> through delegates that take it (write them <c>static</c>: then no
    /// closure is made and the call allocates nothing). Ends quietly when the context, if an engine object, is destroyed.
    /// </summary>
    public static Tween To<TContext>(TContext context, Func<TContext, float> getter, Action<TContext, float> setter, float endValue, float duration) where TContext : class
    {
        // The most made tween of all: straight to the slot, no accessor looked up.
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return TweenManager.Current.MakeFloat(context, getter, setter, endValue, duration);
    }

    /// <summary>
    /// Tweens the float that <paramref name="access"/> reads and writes (see <see cref="IFloatAccess"/>): the fastest
    /// form, for tweens made by the thousand (no delegate is called a frame). The start value is read now, or, once
    /// the tween is given a delay or put in a sequence, when it first plays. Ends quietly when the accessor's target,
    /// if an engine object, is destroyed.
    /// </summary>
    public static Tween To<TAccess>(TAccess access, float endValue, float duration) where TAccess : struct, IFloatAccess
    {
        var target = access.Target ?? throw new ArgumentNullException(nameof(access), "The accessor has no target");
        return TweenManager.Current.MakeTyped(access, target, endValue, duration);
    }

    public static Tween To<TContext>(TContext context, Func<TContext, Vector2> getter, Action<TContext, Vector2> setter, Vector2 endValue, float duration) where TContext : class
        => Make(ContextAccessor<TContext, Vector2, Vector2Lanes>.Instance, context, getter, setter, Vector2Lanes.ToLanes(endValue), duration, context as EngineObject);

    public static Tween To<TContext>(TContext context, Func<TContext, Vector3> getter, Action<TContext, Vector3> setter, Vector3 endValue, float duration) where TContext : class
        => Make(ContextAccessor<TContext, Vector3, Vector3Lanes>.Instance, context, getter, setter, Vector3Lanes.ToLanes(endValue), duration, context as EngineObject);

    public static Tween To<TContext>(TContext context, Func<TContext, Color> getter, Action<TContext, Color> setter, Color endValue, float duration) where TContext : class
        => Make(ContextAccessor<TContext, Color, ColorLanes>.Instance, context, getter, setter, ColorLanes.ToLanes(endValue), duration, context as EngineObject);

    /// <summary>Stops every tween and sequence on <paramref name="target"/> where it is, without completion callbacks (see <see cref="TweenManager.KillAll(object)"/>).</summary>
    public static int KillAll(object target) => TweenManager.Current.KillAll(target);

    private static Tween Make(ValueAccessor accessor, object? context, Delegate getter, Delegate setter, Vector4 end, float duration, EngineObject? owner)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return TweenManager.Current.MakeCompact(TweenProperty.Accessor, context, owner, 0, end, duration, accessor, getter, setter);
    }

    /// <summary>A full value tween with its target, end value and length set; the caller fills the rest.</summary>
    internal static Tween CreateFull(TweenProperty property, object target, Vector4 end, float duration, out TweenCore core)
    {
        var tween = TweenManager.Current.MakeFull(out core);
        core.Property = property;
        core.Target = target;
        core.Owner = target as EngineObject;
        core.To = end;
        core.Duration = TweenManager.ValidDuration(duration);
        return tween;
    }
}
