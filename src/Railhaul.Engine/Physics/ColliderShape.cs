using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Railhaul.Engine.Physics;

/// <summary>A Jitter shape placed on its host body, knowing the collider it belongs to (so proxies map back in O(1)).</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix orientation)
        : base(inner, translation, orientation)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
