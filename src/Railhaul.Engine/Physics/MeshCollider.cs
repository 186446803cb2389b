using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Railhaul.Engine.Diagnostics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;

namespace Railhaul.Engine.Physics;

/// <summary>
/// A collider shaped by a <see cref="Mesh"/> (the same mesh type the renderer draws). Convex: the convex hull of the mesh's vertices (works on
/// moving bodies and as a trigger). Not convex: the mesh's triangles, for static and kinematic colliders only; on
/// a dynamic body it falls back to the hull. Replacing <see cref="SharedMesh"/> rebuilds the shape at once.
/// </summary>
public sealed class MeshCollider : Collider
{
    [Saved] private Mesh? _sharedMesh;
    [Saved] private bool _convex;
    private int _builtVersion = -1;
    private bool _warnedDynamic;

    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set { _sharedMesh = value; ShapeChanged(); }
    }

    public bool Convex
    {
        get => _convex;
        set
        {
            if (_convex == value) return;
            _convex = value;
            ShapeChanged();
        }
    }

    /// <summary>Rebuilds the shape after the mesh's data was changed in place.</summary>
    public void RefreshMesh() => ShapeChanged();

    internal bool MeshOutOfDate => _sharedMesh != null && _sharedMesh.Version != _builtVersion;

    internal override void BuildParts(Vector3 scale, List<ShapePart> into)
    {
        var mesh = _sharedMesh;
        if (mesh == null || mesh.Vertices.Length == 0) { _builtVersion = -1; return; }
        _builtVersion = mesh.Version;
        var verts = mesh.Vertices;
        var scaled = new JVector[verts.Length];
        var offset = Center * scale;
        for (int i = 0; i < verts.Length; i++) scaled[i] = verts[i] * scale;

        var rb = AttachedRigidbody;
        bool dynamicHost = rb != null && !rb.IsKinematic;
        bool asHull = _convex || dynamicHost;
        if (!_convex && dynamicHost && !_warnedDynamic)
        {
            _warnedDynamic = true;
            Log.Warning($"Mesh collider on '{Name}': a dynamic body cannot carry a non-convex mesh; using its convex hull");
        }
        if (asHull)
        {
            // A mesh repeats a corner for each face it shades apart (a cone's 96 vertices are 34 points); the hull's
            // mass and every support query walk all of them, so it gets each point once, in first-met order.
            var points = DistinctPoints(scaled);
            if (points.Length < 4 || IsFlat(points)) return;
            into.Add(new ShapePart(new PointCloudShape(points), offset, Quaternion.Identity));
            return;
        }
        if (mesh.Triangles.Length < 3) return;
        TriangleMesh tm;
        try { tm = TriangleMesh.Create<JVector>(scaled, mesh.Triangles, true); }
        catch (Exception e) when (e is ArgumentException or TriangleMesh.DegenerateTriangleException)
        {
            Log.Warning($"Mesh collider on '{Name}': mesh '{mesh.Name}' has no usable triangles ({e.Message})");
            return;
        }
        for (int i = 0; i < tm.Indices.Length; i++)
            into.Add(new ShapePart(new TriangleShape(tm, i), offset, Quaternion.Identity));
    }

    internal static JVector[] DistinctPoints(JVector[] points)
    {
        var seen = new HashSet<JVector>(points.Length);
        var kept = new List<JVector>(points.Length);
        foreach (var p in points)
            if (seen.Add(p)) kept.Add(p);
        return kept.Count == points.Length ? points : kept.ToArray();
    }

    private static bool IsFlat(JVector[] v)
    {
        var a = v[0];
        for (int i = 1; i < v.Length; i++)
            for (int j = i + 1; j < v.Length; j++)
            {
                var n = JVector.Cross(v[i] - a, v[j] - a);
                if (n.LengthSquared() < 1e-12f) continue;
                for (int k = j + 1; k < v.Length; k++)
                    if (MathF.Abs(JVector.Dot(n, v[k] - a)) > 1e-6f) return false;
            }
        return true;
    }
}
