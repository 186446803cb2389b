using System.Numerics;
using Jitter2.Collision.Shapes;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths in the object's axes) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [Saved] private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override void BuildParts(Vector3 scale, List<ShapePart> into)
    {
        var s = Vector3.Abs(_size * scale);
        s = Vector3.Max(s, new Vector3(1e-3f));
        into.Add(new ShapePart(new BoxShape(s), Center * scale, Quaternion.Identity));
    }
}
