using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Events;

/// <summary>
/// Turns (target type, operation name, argument type) into a cached typed delegate, once. Operations are
/// public or non-public instance methods with zero or one parameter, or writable properties (called with one value).
/// </summary>
public static class CallBinder
{
    private static readonly ConcurrentDictionary<(Type, string), Action<EngineObject>> s_void = new();

    private static class Cache<TArg>
    {
        public static readonly ConcurrentDictionary<(Type, string), Action<EngineObject, TArg>> Map = new();

        // Name the typed bindings of an operation taking exactly this argument, returning nothing, a count or a
        // flag, so that ahead-of-time code has the shared instantiations every target class uses (it cannot make
        // one over a value type at run time). Any other binding it lacks is called by reflection.
        public static readonly Func<MethodInfo, Action<EngineObject, TArg>>[] Named =
        [
            MakeTyped<EngineObject, TArg, TArg>,
            MakeTypedDropping<EngineObject, TArg, TArg, int>,
            MakeTypedDropping<EngineObject, TArg, TArg, bool>,
        ];
    }

    private static readonly Func<MethodInfo, Action<EngineObject>>[] s_namedVoid =
        [MakeVoidDropping<EngineObject, int>, MakeVoidDropping<EngineObject, bool>, MakeVoidDropping<EngineObject, float>];

    public static Action<EngineObject> BindVoid(Type targetType, string name)
        => s_void.GetOrAdd((targetType, name), static k => BuildVoid(k.Item1, k.Item2));

    public static Action<EngineObject, TArg> Bind<TArg>(Type targetType, string name)
        => Cache<TArg>.Map.GetOrAdd((targetType, name), static k => Build<TArg>(k.Item1, k.Item2));

    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Without the instantiation the operation is called by reflection (LacksAheadOfTimeCode).")]
    private static Action<EngineObject> BuildVoid(Type type, string name)
    {
        var m = FindMethod(type, name, Type.EmptyTypes)
            ?? throw new MissingOperationException(type, name, "no parameters");
        var helper = typeof(CallBinder).GetMethod(nameof(MakeVoid), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(type);
        try
        {
            if (!RuntimeFeature.IsDynamicCodeSupported) _ = s_namedVoid;
            return (Action<EngineObject>)helper.Invoke(null, new object[] { m })!;
        }
        catch (Exception e) when (LacksAheadOfTimeCode(e)) { return ByReflection(m); }
    }

    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Without the instantiation the operation is called by reflection (LacksAheadOfTimeCode).")]
    private static Action<EngineObject, TArg> Build<TArg>(Type type, string name)
    {
        var argType = typeof(TArg);
        MethodInfo? m = FindMethod(type, name, new[] { argType });
        if (m is null)
        {
            // An operation taking a wider type (object, a base class) also accepts the argument.
            for (var t = type; t is not null && m is null; t = t.BaseType)
                foreach (var cand in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    var ps = cand.GetParameters();
                    if (cand.Name == name && ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(argType)) { m = cand; break; }
                }
        }
        if (m is null)
        {
            var prop = type.GetProperty(name, Flags);
            if (prop?.SetMethod is not null && prop.PropertyType.IsAssignableFrom(argType)) m = prop.SetMethod;
        }
        if (m is null && typeof(EngineObject).IsAssignableFrom(argType))
        {
            // A fixed object argument bound by its declared type: accept an operation taking any engine-object type.
            for (var t = type; t is not null && m is null; t = t.BaseType)
                foreach (var cand in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    var ps = cand.GetParameters();
                    if (cand.Name == name && ps.Length == 1 && typeof(EngineObject).IsAssignableFrom(ps[0].ParameterType)) { m = cand; break; }
                }
        }
        if (m is null) throw new MissingOperationException(type, name, argType.Name);
        var pType = m.GetParameters()[0].ParameterType;
        var helper = typeof(CallBinder).GetMethod(nameof(MakeTyped), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(type, pType, argType);
        try
        {
            if (!RuntimeFeature.IsDynamicCodeSupported) _ = Cache<TArg>.Named;
            return (Action<EngineObject, TArg>)helper.Invoke(null, new object[] { m })!;
        }
        catch (Exception e) when (LacksAheadOfTimeCode(e)) { return ByReflection<TArg>(m); }
    }

    // Ahead-of-time code lacks the typed binding for some value types (raised directly, or from inside the helper
    // that was invoked): the operation is then called by reflection.
    private static bool LacksAheadOfTimeCode(Exception e)
        => !RuntimeFeature.IsDynamicCodeSupported && (e is NotSupportedException || e.InnerException is NotSupportedException);

    private static Action<EngineObject> ByReflection(MethodInfo m) => o =>
    {
        var r = m.Invoke(o, null);
        if (r is System.Collections.IEnumerator routine && o is Component c) c.StartRoutine(routine);
    };

    private static Action<EngineObject, TArg> ByReflection<TArg>(MethodInfo m) => (o, a) =>
    {
        var r = m.Invoke(o, new object?[] { a });
        if (r is System.Collections.IEnumerator routine && o is Component c) c.StartRoutine(routine);
    };

    private static MethodInfo? FindMethod(Type type, string name, Type[] args)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, null, args, null);
            if (m is not null) return m;
        }
        return null;
    }

    private static Action<EngineObject> MakeVoid<TTarget>(MethodInfo m) where TTarget : EngineObject
    {
        if (m.ReturnType == typeof(void))
        {
            var d = m.CreateDelegate<Action<TTarget>>();
            return o => d((TTarget)o);
        }
        if (!typeof(System.Collections.IEnumerator).IsAssignableFrom(m.ReturnType) && m.ReturnType != typeof(object))
            return (Action<EngineObject>)Helper(nameof(MakeVoidDropping), typeof(TTarget), m.ReturnType).Invoke(null, new object[] { m })!;
        return o =>
        {
            var r = m.Invoke(o, null);
            if (r is System.Collections.IEnumerator routine && o is Component c) c.StartRoutine(routine);
        };
    }

    // An operation that returns a value (a count, a flag) is called through a typed delegate and its value dropped:
    // calling it by reflection boxed the argument and the value and made an argument array on every call.
    private static Action<EngineObject> MakeVoidDropping<TTarget, TRet>(MethodInfo m) where TTarget : EngineObject
    {
        var d = m.CreateDelegate<Func<TTarget, TRet>>();
        return o => d((TTarget)o);
    }

    private static Action<EngineObject, TArg> MakeTypedDropping<TTarget, TParam, TArg, TRet>(MethodInfo m) where TTarget : EngineObject
    {
        var d = m.CreateDelegate<Func<TTarget, TParam, TRet>>();
        if (typeof(TParam) == typeof(TArg))
        {
            var same = (Func<TTarget, TArg, TRet>)(object)d;
            return (o, a) => same((TTarget)o, a);
        }
        return (o, a) => d((TTarget)o, (TParam)(object)a!);
    }

    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Without the instantiation the operation is called by reflection (LacksAheadOfTimeCode).")]
    private static MethodInfo Helper(string name, params Type[] types)
        => typeof(CallBinder).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(types);

    private static Action<EngineObject, TArg> MakeTyped<TTarget, TParam, TArg>(MethodInfo m) where TTarget : EngineObject
    {
        if (m.ReturnType == typeof(void))
        {
            var d = m.CreateDelegate<Action<TTarget, TParam>>();
            if (typeof(TParam) == typeof(TArg))
            {
                var same = (Action<TTarget, TArg>)(object)d;
                return (o, a) => same((TTarget)o, a);
            }
            return (o, a) => d((TTarget)o, (TParam)(object)a!);
        }
        if (!typeof(System.Collections.IEnumerator).IsAssignableFrom(m.ReturnType) && m.ReturnType != typeof(object))
            return (Action<EngineObject, TArg>)Helper(nameof(MakeTypedDropping), typeof(TTarget), typeof(TParam), typeof(TArg), m.ReturnType).Invoke(null, new object[] { m })!;
        return (o, a) =>
        {
            var r = m.Invoke(o, new object?[] { a });
            if (r is System.Collections.IEnumerator routine && o is Component c) c.StartRoutine(routine);
        };
    }
}

public sealed class MissingOperationException : InvalidOperationException
{
    public MissingOperationException(Type type, string name, string args)
        : base($"{type.Name} has no operation '{name}' taking {args}") { }
}
