using System.Numerics;
using Jitter2.Dynamics;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Physics;

/// <summary>
/// Base of the collider components. An enabled collider on an active object joins the physics world of its
/// engine world: on the nearest enabled <see cref="Rigidbody"/> of its object or parents, or as a static collider
/// of its own. Contacts and triggers go to components that implement the handler interfaces, on this object and on
/// the object of its rigid body. Changing a property rebuilds the collider's shapes at once.
/// </summary>
public abstract class Collider : Component
{
    [Saved] private bool _isTrigger;
    [Saved] private Vector3 _center;

    internal readonly List<ColliderShape> Shapes = new(1);
    /// <summary>The pieces <see cref="Shapes"/> were built from, in the object's space.</summary>
    internal readonly List<ShapePart> BuiltParts = new(1);
    internal RigidBody? Host;
    internal bool OwnsHost;
    internal bool Registered;
    internal int SyncedVersion = -1;
    internal Vector3 BuiltScale;
    /// <summary>Shapes (and the static host body) kept from when the collider was last switched off, for when it comes back.</summary>
    internal readonly List<ColliderShape> SpareShapes = new(1);
    internal readonly List<ShapePart> SpareParts = new(1);
    internal RigidBody? SpareHost;
    internal Vector3 SpareScale;
    internal bool SpareOnBody;
    /// <summary>Physics step in which the shapes were last placed or moved by the adapter (not by the solver).</summary>
    internal long MovedStep;
    internal PhysicsWorld? PhysicsWorld;
    private Rigidbody? _attached;

    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (Registered) PhysicsWorld!.RebuildCollider(this, endContacts: true);
        }
    }

    /// <summary>Offset of the shape from the object's origin, in the object's local axes (scaled with it).</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>The rigid body that carries this collider, or null while it is static (or not in a world).</summary>
    public Rigidbody? AttachedRigidbody
    {
        get => _attached != null ? _attached : null;
        internal set => _attached = value;
    }

    /// <summary>World-space box around the collider's shapes (empty at the object's position while it has none).</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shapes.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var box = Shapes[0].WorldBoundingBox;
            for (int i = 1; i < Shapes.Count; i++)
            {
                var b = Shapes[i].WorldBoundingBox;
                Jitter2.LinearMath.JBoundingBox.CreateMerged(box, b, out box);
            }
            return Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    /// <summary>Closest point on the collider's shapes to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => Registered ? PhysicsWorld!.ClosestPoint(this, point) : Transform.Position;

    /// <summary>Builds the convex pieces in the object's space; <paramref name="scale"/> is the object's world scale.</summary>
    internal abstract void BuildParts(Vector3 scale, List<ShapePart> into);

    /// <summary>Called by a derived collider when its geometry changed; rebuilds the shapes if it is in a world.</summary>
    protected void ShapeChanged()
    {
        if (!Registered && PhysicsWorld is not null) PhysicsWorld.DropSpares(this);
        if (Registered) PhysicsWorld!.RebuildCollider(this, endContacts: false);
    }

    protected internal sealed override void OnEnable() => PhysicsWorld.Of(World).AddCollider(this);

    protected internal sealed override void OnDisable()
    {
        if (Registered) PhysicsWorld!.RemoveCollider(this);
    }

    protected internal sealed override void OnDestroy()
    {
        if (PhysicsWorld is not null) PhysicsWorld.DropSpares(this);
    }
}
