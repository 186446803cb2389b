using System.Numerics;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Physics;

/// <summary>
/// A solid contact as seen by the object that receives the callback. The physics world reuses one instance for
/// every delivery: read what you need inside the callback and keep copies, not the object.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts = new ContactPoint[PhysicsWorld.MaxContactsPerPair];
    private int _count;

    internal Collision() { }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>This object's collider in the contact.</summary>
    public Collider ThisCollider { get; private set; } = null!;

    /// <summary>The other collider's rigid body (as it was in the contact), or null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    /// <summary>The touching object: the one carrying the other's rigid body, or the other collider's own object.</summary>
    // By reference: the record keeps the body as it was in the contact, so an exit for a body torn down
    // mid-contact still names the object that carried it.
    public GameObject GameObject => (object?)Rigidbody is not null ? Rigidbody.GameObject : Collider.GameObject;

    public Transform Transform => GameObject.Transform;

    /// <summary>Velocity of the other side relative to this side, at the first contact point (or the bodies' centres).</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>Total normal impulse of the contact in the last step, along this side's normals.</summary>
    public Vector3 Impulse { get; private set; }

    /// <summary>Number of contact points (0 on an exit).</summary>
    public int ContactCount => _count;

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The collision has {_count} contact points");
        return _contacts[index];
    }

    /// <summary>Copies the contact points into <paramref name="into"/> (cleared first); returns their number.</summary>
    public int GetContacts(List<ContactPoint> into)
    {
        into.Clear();
        for (int i = 0; i < _count; i++) into.Add(_contacts[i]);
        return _count;
    }

    internal void Reset(Collider self, Collider other, Rigidbody? otherBody, Vector3 relativeVelocity)
    {
        ThisCollider = self;
        Collider = other;
        Rigidbody = otherBody;
        RelativeVelocity = relativeVelocity;
        Impulse = Vector3.Zero;
        _count = 0;
    }

    internal void Add(in ContactPoint p)
    {
        if (_count >= _contacts.Length) return;
        _contacts[_count++] = p;
        Impulse += p.Normal * p.Impulse;
    }
}
