using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Railhaul.Engine.Physics;

/// <summary>One convex piece of a collider, placed in the collider object's space with its scale already applied.</summary>
internal readonly record struct ShapePart(RigidBodyShape Shape, Vector3 Position, Quaternion Rotation);
