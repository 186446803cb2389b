/*
 * Turns a method name into a delegate callable on a component, doing the reflection lookup on the
 * first request for a type and name. Resolve answers from the cache or calls Build, which finds
 * the method and has MakeInvoker wrap it. A failed lookup throws and caches nothing.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Timing;

/// <summary>Resolves a component's parameterless operation by name once per (type, name) into a cached delegate.</summary>
public static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>> s_cache = new();

    public static Action<Component> Resolve(Type type, string methodName)
        => s_cache.GetOrAdd((type, methodName), static key => Build(key.Item1, key.Item2));

    private static Action<Component> Build(Type type, string name)
    {
        MethodInfo? method = null;
        // Each level is searched on its own because a lookup on the derived type does not return
        // private methods of its base classes; the most derived match wins.
        for (var t = type; t is not null && method is null; t = t.BaseType)
            method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        if (method is null)
            throw new ArgumentException($"{type.Name} has no parameterless operation named '{name}'");
        var open = typeof(MethodCache).GetMethod(nameof(MakeInvoker), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(type);
        return (Action<Component>)open.Invoke(null, new object[] { method })!;
    }

    private static Action<Component> MakeInvoker<T>(MethodInfo method) where T : Component
    {
        if (method.ReturnType == typeof(void))
        {
            var typed = method.CreateDelegate<Action<T>>();
            return c => typed((T)c);
        }
        // Operations that return something (a routine, a value): the result is ignored, except routines, which are started.
        return c =>
        {
            // Unlike the void path, reflection wraps an exception from the method in a
            // TargetInvocationException.
            var result = method.Invoke(c, null);
            if (result is System.Collections.IEnumerator routine) c.StartRoutine(routine);
        };
    }
}
