using System.Numerics;
using Railhaul.Engine.Mathematics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.UI;

namespace Railhaul.Engine.Tweening;

/// <summary>
/// A value tween: start and end values in four lanes (or two rotations), a property that says how the target is
/// read and written, and the target itself. Start values are read when the tween first plays (after its delay),
/// or at once for a from-tween.
/// </summary>
internal sealed class TweenCore : TweenBase
{
    internal TweenProperty Property;
    internal int Axis;
    // Start and end values. Rotations keep their quaternions in the same lanes, and a look-at tween keeps its point
    // (in To) and up hint (in From) there until it starts: a smaller object is a faster update of many tweens.
    internal Vector4 From;
    internal Vector4 To;
    internal bool Relative;
    internal Delegate? Getter;
    internal Delegate? Setter;
    internal ValueAccessor? Accessor;
    /// <summary>The engine object whose destruction ends the tween quietly (the target, or an accessor's owner).</summary>
    internal EngineObject? Owner;
    private Material? _material;
    internal bool ValuesReady;
    /// <summary>The group this tween came from, whose handle points here until it is released.</summary>
    internal TweenGroup? Group;
    internal int GroupHandle;
    /// <summary>The object written when <see cref="TweenBase.Target"/> is only a holder of its accessor.</summary>
    internal object? Written;

    internal Quaternion RotationFrom
    {
        get => new(From.X, From.Y, From.Z, From.W);
        set => From = new Vector4(value.X, value.Y, value.Z, value.W);
    }

    internal Quaternion RotationTo
    {
        get => new(To.X, To.Y, To.Z, To.W);
        set => To = new Vector4(value.X, value.Y, value.Z, value.W);
    }

    internal void SetLookTarget(Vector3 point, Vector3 up)
    {
        To = new Vector4(point, 0f);
        From = new Vector4(up, 0f);
    }

    private bool IsRotation => Property is TweenProperty.Rotation or TweenProperty.LocalRotation or TweenProperty.LookAt;

    private bool TargetAlive()
    {
        // An unset owner or material is not a lost one: test the reference, then liveness.
        if ((object?)Owner is not null && Owner.IsDestroyed) return false;
        if (Property == TweenProperty.BodyPosition && !((IMovableBody)Target!).IsAlive) return false;
        if ((object?)_material is not null && _material.IsDestroyed) return false;
        return true;
    }

    private void ResolveMaterial()
    {
        // Resolved once; a destroyed material is caught by TargetAlive, not resolved again.
        if ((object?)_material is null && Property is TweenProperty.RendererColor or TweenProperty.RendererAlpha)
            _material = ((Renderer)Target!).Material; // the renderer's own copy: objects sharing the material are not touched
    }

    /// <summary>Turns the tween into a from-tween: the given value becomes the start, the current value the end, shown at once.</summary>
    internal void MakeFrom()
    {
        if (Started || ValuesReady || !TargetAlive()) return;
        ResolveMaterial();
        if (IsRotation)
        {
            var current = ReadRotation();
            var start = Property == TweenProperty.LookAt ? LookRotationFrom(current) : RotationTo;
            RotationFrom = start;
            RotationTo = current;
            WriteRotation(start);
        }
        else
        {
            var current = Read();
            From = Relative ? current + To : To;
            To = current;
            Write(From);
        }
        ValuesReady = true;
    }

    protected override bool Startup()
    {
        if (!TargetAlive()) return false;
        ResolveMaterial();
        if (ValuesReady) return true;
        if (IsRotation)
        {
            var current = ReadRotation();
            var end = Property == TweenProperty.LookAt ? LookRotationFrom(current)
                : Relative ? Quaternion.Normalize(current * RotationTo)
                : RotationTo;
            RotationFrom = current;
            RotationTo = end;
        }
        else
        {
            From = Read();
            if (Relative) To = From + To;
        }
        ValuesReady = true;
        return true;
    }

    private Quaternion LookRotationFrom(Quaternion current)
    {
        var dir = new Vector3(To.X, To.Y, To.Z) - ((Transform)Target!).Position;
        return dir.LengthSquared() < 1e-12f ? current : EulerMath.LookRotation(dir, new Vector3(From.X, From.Y, From.Z));
    }

    protected override bool Render(float time)
    {
        if (!TargetAlive()) return false;
        float p = Duration > 0f ? time / Duration : 1f;
        float e = p >= 1f ? 1f : p <= 0f ? 0f : EaseFunctions.Evaluate(Ease, p, Overshoot);
        if (IsRotation)
        {
            WriteRotation(e == 1f ? RotationTo : e == 0f ? RotationFrom : Quaternion.Normalize(Quaternion.Slerp(RotationFrom, RotationTo, e)));
        }
        else
        {
            Write(e == 1f ? To : e == 0f ? From : From + (To - From) * e);
        }
        return true;
    }

    private Vector4 Read() => TweenValue.Read(Property, Axis, Target, _material, Accessor, Getter);

    private void Write(Vector4 v) => TweenValue.Write(Property, Axis, Target, _material, Accessor, Setter, v);

    private Quaternion ReadRotation() => Property == TweenProperty.LocalRotation ? ((Transform)Target!).LocalRotation : ((Transform)Target!).Rotation;

    private void WriteRotation(Quaternion q)
    {
        if (Property == TweenProperty.LocalRotation) ((Transform)Target!).LocalRotation = q;
        else ((Transform)Target!).Rotation = q;
    }

    internal override bool Concerns(object target)
        => TweenValue.Concerns(Written is not null ? Written : Target, Owner, Identity, Link, target);

    internal override void ResetForPool()
    {
        base.ResetForPool();
        Property = default;
        Axis = 0;
        From = To = default;
        Relative = false;
        Getter = Setter = null;
        Accessor = null;
        Owner = null;
        _material = null;
        ValuesReady = false;
        Group = null;
        GroupHandle = -1;
        Written = null;
    }
}
