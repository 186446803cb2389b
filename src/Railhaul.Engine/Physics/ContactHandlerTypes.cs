namespace Railhaul.Engine.Physics;

/// <summary>
/// Which contact interfaces a component type implements, worked out once per type and thread. Each thread's table is
/// made with room for many types, so learning a type at its first contact (a rock first touched 13 s into a drive)
/// allocates nothing; a shared concurrent table allocated an entry for each type it learnt.
/// </summary>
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

    private const int TypesRoom = 1024;

    [ThreadStatic] private static Dictionary<Type, Kind>? t_known;

    public static Kind Of(Type type)
    {
        var known = t_known ??= new Dictionary<Type, Kind>(TypesRoom);
        if (known.TryGetValue(type, out var kind)) return kind;
        kind = Compute(type);
        known[type] = kind;
        return kind;
    }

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
