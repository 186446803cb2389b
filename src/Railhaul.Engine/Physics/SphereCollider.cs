using System.Numerics;
using Jitter2.Collision.Shapes;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [Saved] private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    internal override void BuildParts(Vector3 scale, List<ShapePart> into)
    {
        var a = Vector3.Abs(scale);
        float r = MathF.Max(1e-3f, MathF.Abs(_radius) * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
        into.Add(new ShapePart(new SphereShape(r), Center * scale, Quaternion.Identity));
    }
}
