using System.Numerics;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Physics;

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    /// <summary>Surface normal at the hit point, pointing back towards the ray's origin side.</summary>
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;

    /// <summary>The rigid body the hit collider belongs to, or null for a static collider.</summary>
    public readonly Rigidbody? Rigidbody => Collider == null ? null : Collider.AttachedRigidbody;

    /// <summary>The transform of the hit rigid body, or of the collider when it has none.</summary>
    public readonly Transform? Transform
    {
        get
        {
            if (Collider == null) return null;
            var rb = Collider.AttachedRigidbody;
            return rb != null ? rb.Transform : Collider.Transform;
        }
    }

    /// <summary>The object of the hit collider itself.</summary>
    public readonly GameObject? GameObject => Collider == null ? null : Collider.GameObject;
}
