/*
 * Maps a tween's property to the member it reads or writes, carrying the value as a Vector4 so
 * that one path serves floats, vectors and colours. Read and Write are paired case by case and
 * must agree on the lanes: a single number travels in X whichever axis or channel it belongs to, a
 * vector in XYZ, a colour in all four. No state is kept here, so the caller passes whatever the
 * chosen case needs. Concerns is separate from that path and answers whether a tween belongs to a
 * given object.
 */
using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.UI;

namespace Railhaul.Engine.Tweening;

/// <summary>
/// Reads and writes the value a tween works on, as four lanes, by a switch on its property: shared by the compact
/// slots of the manager and the full tween objects, so both write a target the same way.
/// </summary>
internal static class TweenValue
{
    /// <summary>The renderer's own material (its copy), or the given target's value for every other property.</summary>
    internal static Vector4 Read(TweenProperty property, int axis, object? target, Material? material, ValueAccessor? accessor, Delegate? getter)
    {
        switch (property)
        {
            case TweenProperty.Position: return new Vector4(((Transform)target!).Position, 0f);
            case TweenProperty.LocalPosition: return new Vector4(((Transform)target!).LocalPosition, 0f);
            // The chosen axis moves into lane X: position (1, 2, 3) with axis 1 reads as (2, 0, 0,
            // 0).
            case TweenProperty.PositionAxis: return new Vector4(Component(((Transform)target!).Position, axis), 0f, 0f, 0f);
            case TweenProperty.LocalPositionAxis: return new Vector4(Component(((Transform)target!).LocalPosition, axis), 0f, 0f, 0f);
            case TweenProperty.LocalScale: return new Vector4(((Transform)target!).LocalScale, 0f);
            case TweenProperty.BodyPosition: return new Vector4(((IMovableBody)target!).Position, 0f);
            case TweenProperty.CanvasGroupAlpha: return new Vector4(((CanvasGroup)target!).Alpha, 0f, 0f, 0f);
            case TweenProperty.GraphicColor: return ((Graphic)target!).color.ToVector4();
            case TweenProperty.GraphicAlpha: return new Vector4(((Graphic)target!).color.a, 0f, 0f, 0f);
            case TweenProperty.MaterialColor: return ((Material)target!).color.ToVector4();
            case TweenProperty.MaterialAlpha: return new Vector4(((Material)target!).color.a, 0f, 0f, 0f);
            // The renderer cases ignore the target and use the material argument, which must not
            // be null here.
            case TweenProperty.RendererColor: return material!.color.ToVector4();
            case TweenProperty.RendererAlpha: return new Vector4(material!.color.a, 0f, 0f, 0f);
            case TweenProperty.Accessor: return accessor!.Get(target, getter!);
            // Rotation, LocalRotation, LookAt and GroupRun have no case in either switch, so
            // passing one throws.
            default: throw new InvalidOperationException($"Tween property {property} has no value read");
        }
    }

    internal static void Write(TweenProperty property, int axis, object? target, Material? material, ValueAccessor? accessor, Delegate? setter, Vector4 v)
    {
        switch (property)
        {
            case TweenProperty.Accessor: accessor!.Set(target, setter!, v); break;
            case TweenProperty.Position: ((Transform)target!).Position = Xyz(v); break;
            case TweenProperty.LocalPosition: ((Transform)target!).LocalPosition = Xyz(v); break;
            case TweenProperty.PositionAxis:
            {
                var t = (Transform)target!;
                // The position is read again at each write, so only this axis changes and tweens
                // on other axes of the same transform can run alongside. With (1, 2, 3), axis 1
                // and v.X = 5, the result is (1, 5, 3).
                t.Position = WithComponent(t.Position, axis, v.X);
                break;
            }
            case TweenProperty.LocalPositionAxis:
            {
                var t = (Transform)target!;
                t.LocalPosition = WithComponent(t.LocalPosition, axis, v.X);
                break;
            }
            case TweenProperty.LocalScale: ((Transform)target!).LocalScale = Xyz(v); break;
            // Read takes the body's Position, but the write goes through MovePosition instead of
            // assigning it.
            case TweenProperty.BodyPosition: ((IMovableBody)target!).MovePosition(Xyz(v)); break;
            case TweenProperty.CanvasGroupAlpha: ((CanvasGroup)target!).Alpha = v.X; break;
            case TweenProperty.GraphicColor: ((Graphic)target!).color = ToColor(v); break;
            // Only the alpha channel is assigned, so red, green and blue keep whatever other code
            // or tweens gave them.
            case TweenProperty.GraphicAlpha: ((Graphic)target!).color.a = v.X; break;
            case TweenProperty.MaterialColor: ((Material)target!).color = ToColor(v); break;
            case TweenProperty.MaterialAlpha: ((Material)target!).color.a = v.X; break;
            case TweenProperty.RendererColor: material!.color = ToColor(v); break;
            case TweenProperty.RendererAlpha: material!.color.a = v.X; break;
            default: throw new InvalidOperationException($"Tween property {property} has no value write");
        }
    }

    /// <summary>
    /// Any axis other than 0 or 1 means Z, with no range check; WithComponent follows the same
    /// rule.
    /// </summary>
    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// The vector is a copy, so the caller must assign the result back.
    /// </summary>
    private static Vector3 WithComponent(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Whether a tween writing <paramref name="written"/> (its owner <paramref name="owner"/>) works on <paramref name="target"/>.</summary>
    internal static bool Concerns(object? written, EngineObject? owner, object? identity, EngineObject? link, object target)
    {
        // Matching is by reference, never by Equals. The target must not be null, because an
        // absent owner or link would then match it.
        if (ReferenceEquals(written, target) || ReferenceEquals(identity, target) || ReferenceEquals(link, target) || ReferenceEquals(owner, target)) return true;
        // A game object also matches a tween that writes one of its components. IsDestroyed is
        // tested before GameObject is read, so a destroyed component matches only through the
        // references above.
        return target is GameObject go && written is Component c && !c.IsDestroyed && ReferenceEquals(c.GameObject, go);
    }
}
