using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Layers a ray sees when no mask is given: all but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    private int _queryMask;
    private bool _queryTriggers;
    private Rigidbody? _queryExclude;
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    private readonly List<Collider> _overlapScratch = new();

    /// <summary>Whether queries hit triggers unless told otherwise. Default true.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    private void InitQueries()
    {
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape s) return false;
        var c = s.Owner;
        if (c.IsTrigger && !_queryTriggers) return false;
        if (_queryExclude != null && ReferenceEquals(c.AttachedRigidbody, _queryExclude)) return false;
        return (_queryMask & (1 << c.GameObject.Layer)) != 0;
    }

    // A ray that starts inside a shape reports it at distance 0 with no normal: such shapes are not hits.
    private static bool RayPost(DynamicTree.RayCastResult r) => !(r.Lambda <= 0f && r.Normal.LengthSquared() < 1e-12f);

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> up to <paramref name="maxDistance"/>
    /// against colliders on <paramref name="layerMask"/>. Colliders the origin lies inside are not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool? hitTriggers = null)
        => RaycastExcluding(origin, direction, out hit, maxDistance, layerMask, hitTriggers ?? QueriesHitTriggers, null);

    internal bool RaycastExcluding(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers, Rigidbody? exclude)
    {
        hit = default;
        if (_disposed) return false;
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0f)) return false;
        var dir = direction / len;
        // By reference: any excluded body means a cast from inside the step (wheels), where transforms are synced already.
        if ((object?)exclude is null) SyncMovedTransforms();
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _queryExclude = exclude;
        bool found = _world.DynamicTree.RayCast(origin, dir, max, _rayPre, _rayPost, out var proxy, out var normal, out float lambda);
        _queryExclude = null;
        if (!found || proxy is not ColliderShape shape || lambda > max) return false;
        Vector3 n = normal;
        if (n.LengthSquared() > 1e-12f) n = Vector3.Normalize(n);
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = n, Distance = lambda, Collider = shape.Owner };
        return true;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders on <paramref name="layerMask"/> that overlap the sphere; each collider once.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.Everything, bool? hitTriggers = null)
    {
        results.Clear();
        if (_disposed || !(radius >= 0f)) return 0;
        bool triggers = hitTriggers ?? QueriesHitTriggers;
        SyncMovedTransforms();
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        var sink = new ProxySink { List = _candidates };
        _candidates.Clear();
        _world.DynamicTree.Query(ref sink, box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        var identity = JQuaternion.Identity;
        JVector c = center;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not ColliderShape s) continue;
            var col = s.Owner;
            if (col.IsTrigger && !triggers) continue;
            if ((layerMask & (1 << col.GameObject.Layer)) == 0) continue;
            if (results.Contains(col)) continue;
            var body = s.RigidBody;
            if (NarrowPhase.Overlap(sphere, s, identity, body.Orientation, c, body.Position)) results.Add(col);
        }
        _candidates.Clear();
        return results.Count;
    }

    /// <summary>The colliders overlapping the sphere, as a new array (allocates: use the list overload in hot paths).</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.Everything, bool? hitTriggers = null)
    {
        OverlapSphere(center, radius, _overlapScratch, layerMask, hitTriggers);
        var arr = _overlapScratch.ToArray();
        _overlapScratch.Clear();
        return arr;
    }

    /// <summary>Closest point of the collider's shapes to <paramref name="point"/>.</summary>
    internal Vector3 ClosestPoint(Collider c, Vector3 point)
    {
        var best = point;
        float bestDist = float.PositiveInfinity;
        var p = SupportPrimitives.CreatePoint();
        var identity = JQuaternion.Identity;
        JVector jp = point;
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            var s = c.Shapes[i];
            var body = s.RigidBody;
            if (!NarrowPhase.Distance(p, s, identity, body.Orientation, jp, body.Position, out _, out var pointB, out _, out float dist))
                return point; // inside
            if (dist < bestDist) { bestDist = dist; best = pointB; }
        }
        return best;
    }

    /// <summary>Closest point of the body's solid colliders to <paramref name="point"/> (its centre of mass when it has none).</summary>
    internal Vector3 ClosestPointOfBody(Rigidbody rb, Vector3 point)
    {
        var best = rb.WorldCenterOfMass;
        float bestDist = float.PositiveInfinity;
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            if (c.IsTrigger || c.Shapes.Count == 0) continue;
            var q = ClosestPoint(c, point);
            float d = Vector3.DistanceSquared(q, point);
            if (d < bestDist) { bestDist = d; best = q; }
        }
        return best;
    }
}
