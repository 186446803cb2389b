using System.Numerics;
using Railhaul.Engine.Mathematics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.UI;

namespace Railhaul.Engine.Tweening;

/// <summary>
/// Tweens of engine objects. Each starts from the value the property has when the tween starts playing (after its
/// delay), unless made a from-tween, and ends quietly when its object is destroyed. Several tweens on one property
/// run side by side; the newest writes last and decides.
/// </summary>
public static class TweenExtensions
{
    /// <summary>World position.</summary>
    public static Tween TweenPosition(this Transform transform, Vector3 to, float duration)
        => Make(TweenProperty.Position, transform, new Vector4(to, 0f), duration);

    public static Tween TweenLocalPosition(this Transform transform, Vector3 to, float duration)
        => Make(TweenProperty.LocalPosition, transform, new Vector4(to, 0f), duration);

    /// <summary>One world axis of the position; the other two stay free for other tweens and code.</summary>
    public static Tween TweenPositionX(this Transform transform, float to, float duration) => Axis(TweenProperty.PositionAxis, transform, 0, to, duration);
    public static Tween TweenPositionY(this Transform transform, float to, float duration) => Axis(TweenProperty.PositionAxis, transform, 1, to, duration);
    public static Tween TweenPositionZ(this Transform transform, float to, float duration) => Axis(TweenProperty.PositionAxis, transform, 2, to, duration);
    public static Tween TweenLocalPositionX(this Transform transform, float to, float duration) => Axis(TweenProperty.LocalPositionAxis, transform, 0, to, duration);
    public static Tween TweenLocalPositionY(this Transform transform, float to, float duration) => Axis(TweenProperty.LocalPositionAxis, transform, 1, to, duration);
    public static Tween TweenLocalPositionZ(this Transform transform, float to, float duration) => Axis(TweenProperty.LocalPositionAxis, transform, 2, to, duration);

    /// <summary>Local scale.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 to, float duration)
        => Make(TweenProperty.LocalScale, transform, new Vector4(to, 0f), duration);

    public static Tween TweenScale(this Transform transform, float uniform, float duration)
        => TweenScale(transform, new Vector3(uniform), duration);

    /// <summary>World rotation to the Euler angles <paramref name="eulerDegrees"/>, the shortest way.</summary>
    public static Tween TweenRotation(this Transform transform, Vector3 eulerDegrees, float duration)
        => TweenRotation(transform, EulerMath.FromEuler(eulerDegrees), duration);

    public static Tween TweenRotation(this Transform transform, Quaternion to, float duration)
    {
        var tween = Tweens.CreateFull(TweenProperty.Rotation, transform, default, duration, out var t);
        t.RotationTo = Quaternion.Normalize(to);
        return tween;
    }

    /// <summary>Local rotation to the Euler angles <paramref name="eulerDegrees"/>, the shortest way.</summary>
    public static Tween TweenLocalRotation(this Transform transform, Vector3 eulerDegrees, float duration)
    {
        var tween = Tweens.CreateFull(TweenProperty.LocalRotation, transform, default, duration, out var t);
        t.RotationTo = EulerMath.FromEuler(eulerDegrees);
        return tween;
    }

    /// <summary>Turns until the forward axis points at <paramref name="worldPoint"/> (direction taken when the tween starts), with <paramref name="up"/> (world up if not given) as up hint.</summary>
    public static Tween TweenLookAt(this Transform transform, Vector3 worldPoint, float duration, Vector3? up = null)
    {
        var tween = Tweens.CreateFull(TweenProperty.LookAt, transform, default, duration, out var t);
        t.SetLookTarget(worldPoint, up ?? Vector3.UnitY);
        return tween;
    }

    /// <summary>Moves a body through its move-to-position, from where it is when the tween starts. Usually run in the physics step.</summary>
    public static Tween TweenMovePosition(this IMovableBody body, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Tweens.CreateFull(TweenProperty.BodyPosition, body, new Vector4(to, 0f), duration, out _);
    }

    public static Tween TweenAlpha(this CanvasGroup group, float to, float duration)
        => Make(TweenProperty.CanvasGroupAlpha, group, new Vector4(to, 0f, 0f, 0f), duration);

    /// <summary>The colour of a UI graphic (an image, a text).</summary>
    public static Tween TweenColor(this Graphic graphic, Color to, float duration)
        => Make(TweenProperty.GraphicColor, graphic, to.ToVector4(), duration);

    /// <summary>Only the alpha of a UI graphic's colour; its other channels stay free.</summary>
    public static Tween TweenAlpha(this Graphic graphic, float to, float duration)
        => Make(TweenProperty.GraphicAlpha, graphic, new Vector4(to, 0f, 0f, 0f), duration);

    /// <summary>The material itself: every renderer that shares it changes.</summary>
    public static Tween TweenColor(this Material material, Color to, float duration)
        => Make(TweenProperty.MaterialColor, material, to.ToVector4(), duration);

    public static Tween TweenAlpha(this Material material, float to, float duration)
        => Make(TweenProperty.MaterialAlpha, material, new Vector4(to, 0f, 0f, 0f), duration);

    /// <summary>The colour of the renderer's own copy of its material (other objects sharing the material are not touched).</summary>
    public static Tween TweenMaterialColor(this Renderer renderer, Color to, float duration)
        => Full(TweenProperty.RendererColor, renderer, to.ToVector4(), duration);

    public static Tween TweenMaterialAlpha(this Renderer renderer, float to, float duration)
        => Full(TweenProperty.RendererAlpha, renderer, new Vector4(to, 0f, 0f, 0f), duration);

    private static Tween Axis(TweenProperty property, Transform transform, int axis, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return TweenManager.Current.MakeCompact(property, transform, null, axis, new Vector4(to, 0f, 0f, 0f), duration);
    }

    /// <summary>A plain value tween: kept compact until a setting needs the full form.</summary>
    private static Tween Make(TweenProperty property, object target, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenManager.Current.MakeCompact(property, target, null, 0, end, duration);
    }

    /// <summary>A renderer's material is resolved when the tween starts, which only the full form does.</summary>
    private static Tween Full(TweenProperty property, object target, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tweens.CreateFull(property, target, end, duration, out _);
    }
}
