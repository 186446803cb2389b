using System.Numerics;
using System.Runtime.CompilerServices;
using Railhaul.Engine.Rendering;

namespace Railhaul.Engine.Tweening;

/// <summary>
/// Reads and writes a getter/setter pair as a <see cref="Vector4"/>. One shared instance per value type and
/// context type: the tween keeps the caller's delegates and context, so nothing is allocated per tween.
/// </summary>
internal abstract class ValueAccessor
{
    /// <summary>How a float setter of this accessor may be called straight from the update loop, skipping the virtual write.</summary>
    internal readonly FloatSetter FloatSetter;

    protected ValueAccessor(FloatSetter floatSetter) => FloatSetter = floatSetter;

    public abstract Vector4 Get(object? context, Delegate? getter);
    public abstract void Set(object? context, Delegate? setter, Vector4 value);
}

internal enum FloatSetter : byte
{
    /// <summary>Not a float: the update goes through the accessor.</summary>
    None,
    /// <summary>An <c>Action&lt;float&gt;</c>.</summary>
    Plain,
    /// <summary>An <c>Action&lt;TContext, float&gt;</c> with a class context.</summary>
    Context,
}

/// <summary>Converts a tweenable value type to and from the four lanes a tween interpolates.</summary>
internal interface ILanes<T>
{
    static abstract Vector4 ToLanes(T value);
    static abstract T FromLanes(Vector4 lanes);
}

internal readonly struct FloatLanes : ILanes<float>
{
    public static Vector4 ToLanes(float value) => new(value, 0f, 0f, 0f);
    public static float FromLanes(Vector4 lanes) => lanes.X;
}

internal readonly struct Vector2Lanes : ILanes<Vector2>
{
    public static Vector4 ToLanes(Vector2 value) => new(value.X, value.Y, 0f, 0f);
    public static Vector2 FromLanes(Vector4 lanes) => new(lanes.X, lanes.Y);
}

internal readonly struct Vector3Lanes : ILanes<Vector3>
{
    public static Vector4 ToLanes(Vector3 value) => new(value, 0f);
    public static Vector3 FromLanes(Vector4 lanes) => new(lanes.X, lanes.Y, lanes.Z);
}

internal readonly struct ColorLanes : ILanes<Color>
{
    public static Vector4 ToLanes(Color value) => value.ToVector4();
    public static Color FromLanes(Vector4 lanes) => new(lanes.X, lanes.Y, lanes.Z, lanes.W);
}

/// <summary>A <c>Func&lt;T&gt;</c> / <c>Action&lt;T&gt;</c> pair.</summary>
internal sealed class FuncAccessor<T, TLanes> : ValueAccessor where TLanes : ILanes<T>
{
    public static readonly FuncAccessor<T, TLanes> Instance = new();

    private FuncAccessor() : base(typeof(T) == typeof(float) ? FloatSetter.Plain : FloatSetter.None) { }

    public override Vector4 Get(object? context, Delegate? getter) => TLanes.ToLanes(((Func<T>)getter!)());

    public override void Set(object? context, Delegate? setter, Vector4 value) => ((Action<T>)setter!)(TLanes.FromLanes(value));
}

/// <summary>A pair of (usually static) delegates that take the context object: no closure is needed.</summary>
internal sealed class ContextAccessor<TContext, T, TLanes> : ValueAccessor where TContext : class where TLanes : ILanes<T>
{
    public static readonly ContextAccessor<TContext, T, TLanes> Instance = new();

    private ContextAccessor() : base(FloatSetter.None) { }

    public override Vector4 Get(object? context, Delegate? getter) => TLanes.ToLanes(((Func<TContext, T>)getter!)((TContext)context!));

    public override void Set(object? context, Delegate? setter, Vector4 value) => ((Action<TContext, T>)setter!)((TContext)context!, TLanes.FromLanes(value));
}

/// <summary>
/// A float getter and setter that take a class context, for any context type: one instance, no generic lookup when a
/// tween is made. The delegates were made as <c>Func&lt;TContext, float&gt;</c> / <c>Action&lt;TContext, float&gt;</c>
/// with a class TContext, and a reference argument passes alike whatever its static type, so they are called as if
/// TContext were object (the update loop calls them the same way, skipping this accessor).
/// </summary>
internal sealed class FloatContextAccessor : ValueAccessor
{
    public static readonly FloatContextAccessor Instance = new();

    private FloatContextAccessor() : base(FloatSetter.Context) { }

    public override Vector4 Get(object? context, Delegate? getter) => new(Unsafe.As<Func<object?, float>>(getter!)(context), 0f, 0f, 0f);

    public override void Set(object? context, Delegate? setter, Vector4 value) => Unsafe.As<Action<object?, float>>(setter!)(context, value.X);
}

/// <summary>A typed float accessor (<see cref="IFloatAccess"/>) for the full tween a group tween becomes: the context is its holder.</summary>
internal sealed class FloatAccessAccessor<TAccess> : ValueAccessor where TAccess : struct, IFloatAccess
{
    public static readonly FloatAccessAccessor<TAccess> Instance = new();

    private FloatAccessAccessor() : base(FloatSetter.None) { }

    public override Vector4 Get(object? context, Delegate? getter) => new(((AccessBox<TAccess>)context!).Access.Value, 0f, 0f, 0f);

    public override void Set(object? context, Delegate? setter, Vector4 value) => ((AccessBox<TAccess>)context!).Access.Value = value.X;
}
