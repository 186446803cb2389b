namespace Railhaul.Engine.Physics;

/// <summary>The kinds of contact callbacks, and which of them a component implements.</summary>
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

    /// <summary>Whether <paramref name="c"/> implements the handler of <paramref name="kind"/> (a single kind).</summary>
    // Interface checks on the object: cheaper than a per-type table looked up for every component of every contact,
    // and nothing to learn or store at a type's first contact.
    public static bool Handles(object c, Kind kind) => kind switch
    {
        Kind.TriggerEnter => c is ITriggerEnterHandler,
        Kind.TriggerStay => c is ITriggerStayHandler,
        Kind.TriggerExit => c is ITriggerExitHandler,
        Kind.CollisionEnter => c is ICollisionEnterHandler,
        Kind.CollisionStay => c is ICollisionStayHandler,
        Kind.CollisionExit => c is ICollisionExitHandler,
        Kind.JointBreak => c is IJointBreakHandler,
        _ => false,
    };
}
