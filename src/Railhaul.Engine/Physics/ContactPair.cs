using System.Numerics;

namespace Railhaul.Engine.Physics;

/// <summary>Bookkeeping of one touching pair of colliders (A has the lower instance id). Pooled by the physics world.</summary>
internal sealed class ContactPair
{
    public long Key;
    public Collider A = null!, B = null!;
    public Rigidbody? BodyA, BodyB;
    public bool IsTrigger;
    public long Stamp;
    public bool Removed;

    // Contact points of this step; normals as A sees them (pointing from B towards A).
    public readonly Vector3[] Points = new Vector3[PhysicsWorld.MaxContactsPerPair];
    public readonly Vector3[] Normals = new Vector3[PhysicsWorld.MaxContactsPerPair];
    public readonly float[] Separations = new float[PhysicsWorld.MaxContactsPerPair];
    public readonly float[] Impulses = new float[PhysicsWorld.MaxContactsPerPair];
    public int Count;
    /// <summary>Velocity of B relative to A.</summary>
    public Vector3 RelativeVelocity;

    public void AddContact(Vector3 point, Vector3 normalForA, float separation, float impulse)
    {
        if (Count >= Points.Length) return;
        Points[Count] = point;
        Normals[Count] = normalForA;
        Separations[Count] = separation;
        Impulses[Count] = impulse;
        Count++;
    }
}

internal enum ContactPhase : byte { Enter, Stay, Exit }

internal readonly record struct ContactEvent(ContactPair Pair, ContactPhase Phase);

/// <summary>Delivery order of a step: triggers before collisions, then by pair key (instance ids, so creation order).</summary>
internal static class ContactEventOrder
{
    // A Comparison, not an IComparer: List.Sort wraps a comparer in a new delegate on every call.
    public static readonly Comparison<ContactEvent> Compare = CompareEvents;

    private static int CompareEvents(ContactEvent x, ContactEvent y)
    {
        if (x.Pair.IsTrigger != y.Pair.IsTrigger) return x.Pair.IsTrigger ? -1 : 1;
        return x.Pair.Key.CompareTo(y.Pair.Key);
    }
}
