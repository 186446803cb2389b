/*
 * Finds by reflection which lifecycle methods a component class overrides and caches the flags per
 * type; Lifecycle reads them to skip calls and tick lists that a class has no use for.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Hosting;

[Flags]
internal enum Callbacks : ushort
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    FixedUpdate = 1 << 3,
    Update = 1 << 4,
    LateUpdate = 1 << 5,
    OnDisable = 1 << 6,
    OnDestroy = 1 << 7,
}

/// <summary>Which lifecycle callbacks a component type overrides; worked out once per type.</summary>
internal static class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, Callbacks> s_cache = new();

    public static Callbacks Of(Type type) => s_cache.GetOrAdd(type, Compute);

    private static Callbacks Compute(Type type)
    {
        var result = Callbacks.None;
        foreach (Callbacks flag in Enum.GetValues<Callbacks>())
        {
            if (flag == Callbacks.None) continue;
            // The flag's name is the method name looked up, so an enum member must be spelled
            // exactly like its method on Component.
            var m = type.GetMethod(flag.ToString(), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            // A method that hides the base one with new has a different base definition and is not
            // counted.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                result |= flag;
        }
        return result;
    }
}
