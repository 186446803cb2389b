using System.Collections.Concurrent;

namespace Railhaul.Engine.Physics;

/// <summary>Which contact interfaces a component type implements, worked out once per type.</summary>
internal static class ContactHandlerTypes
{
    [Flags]
    public enum Kind
    {
        None = 0,
        TriggerEnter = 1,
        TriggerStay = 2,
        TriggerExit = 4,
        CollisionEnter = 8,
        CollisionStay = 16,
        CollisionExit = 32,
        JointBreak = 64,
    }

    private static readonly ConcurrentDictionary<Type, Kind> s_cache = new();
    private static readonly Func<Type, Kind> s_compute = Compute;

    public static Kind Of(Type type) => s_cache.GetOrAdd(type, s_compute);

    private static Kind Compute(Type t)
    {
        var k = Kind.None;
        if (typeof(ITriggerEnterHandler).IsAssignableFrom(t)) k |= Kind.TriggerEnter;
        if (typeof(ITriggerStayHandler).IsAssignableFrom(t)) k |= Kind.TriggerStay;
        if (typeof(ITriggerExitHandler).IsAssignableFrom(t)) k |= Kind.TriggerExit;
        if (typeof(ICollisionEnterHandler).IsAssignableFrom(t)) k |= Kind.CollisionEnter;
        if (typeof(ICollisionStayHandler).IsAssignableFrom(t)) k |= Kind.CollisionStay;
        if (typeof(ICollisionExitHandler).IsAssignableFrom(t)) k |= Kind.CollisionExit;
        if (typeof(IJointBreakHandler).IsAssignableFrom(t)) k |= Kind.JointBreak;
        return k;
    }
}
