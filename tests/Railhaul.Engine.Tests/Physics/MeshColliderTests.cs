/*
 * Checks mesh colliders at two levels: as shapes in a stepped world, where bodies land on them and
 * rays hit them, and through DistinctPoints, which thins out the corners a convex hull is built
 * from. The two mesh builders supply small shapes whose size and resting height are known in
 * advance. The hull tests compare Jitter's own mass results, so they need no steps.
 */
using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Railhaul.Engine.Rendering;

namespace Railhaul.Engine.Tests.Physics;

public sealed class MeshColliderTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// A flat square at y = 0 reaching from -half to half on X and Z, its two triangles sharing the
    /// corners 0 and 2.
    /// </summary>
    private static Mesh Quad(float half)
    {
        var m = new Mesh("Quad") { Vertices = new[] { new Vector3(-half, 0f, -half), new Vector3(-half, 0f, half), new Vector3(half, 0f, half), new Vector3(half, 0f, -half) } };
        m.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        return m;
    }

    /// <summary>
    /// The origin lies in the base, not at the centre, so a body standing on its base has its
    /// position at ground height.
    /// </summary>
    private static Mesh Tetrahedron(float s)
    {
        var m = new Mesh("Tetra") { Vertices = new[] { new Vector3(-s, 0f, -s), new Vector3(s, 0f, -s), new Vector3(0f, 0f, s), new Vector3(0f, 2f * s, 0f) } };
        m.Triangles = new[] { 0, 2, 1, 0, 1, 3, 1, 2, 3, 2, 0, 3 };
        return m;
    }

    [Fact]
    public void Static_triangle_mesh_floor_holds_a_falling_convex_mesh_body()
    {
        var floor = new GameObject("Floor");
        // With no Rigidbody on the object, the floor stays put as static geometry.
        floor.AddComponent<MeshCollider>().SharedMesh = Quad(10f);
        var body = new GameObject("Tetra");
        body.Transform.Position = new Vector3(0f, 2f, 0f);
        var mc = body.AddComponent<MeshCollider>();
        mc.Convex = true;
        mc.SharedMesh = Tetrahedron(0.5f);
        var rb = body.AddComponent<Rigidbody>();
        _w.Steps(150);
        Assert.InRange(rb.Position.Y, -0.05f, 0.1f); // its base rests on the plane y = 0
        Assert.True(rb.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Replacing_the_mesh_rebuilds_the_shape()
    {
        var go = new GameObject("Pad");
        var mc = go.AddComponent<MeshCollider>();
        mc.SharedMesh = Quad(1f);
        _w.Steps(1);
        var physics = PhysicsWorld.Of(_w.World);
        Assert.True(physics.Raycast(new Vector3(0.5f, 5f, 0f), -Vector3.UnitY, out _, 10f));
        // x = 3 lies outside the first square, which ends at x = 1, so a hit there later can come
        // only from the new mesh.
        Assert.False(physics.Raycast(new Vector3(3f, 5f, 0f), -Vector3.UnitY, out _, 10f));
        mc.SharedMesh = Quad(5f);
        // No step runs between the assignment and the query: the new shape must be in place for
        // the very next ray.
        Assert.True(physics.Raycast(new Vector3(3f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(5f, hit.Distance, 2);
        // Without a mesh there is nothing to hit, even at x = 0.5, a point inside both earlier
        // squares.
        mc.SharedMesh = null;
        Assert.False(physics.Raycast(new Vector3(0.5f, 5f, 0f), -Vector3.UnitY, out _, 10f));
    }

    [Fact]
    public void A_hull_from_each_point_once_has_the_mass_and_inertia_of_one_from_every_repeated_corner()
    {
        var cone = BuiltInMeshes.Get(BuiltInMesh.Cone);
        var all = cone.Vertices.Select(v => (Jitter2.LinearMath.JVector)v).ToArray();
        var points = MeshCollider.DistinctPoints(all);
        Assert.True(points.Length < all.Length);
        Assert.Equal(all.Distinct(), points); // first-met order kept

        new Jitter2.Collision.Shapes.PointCloudShape(all).CalculateMassInertia(out var inertiaAll, out var centerAll, out var massAll);
        new Jitter2.Collision.Shapes.PointCloudShape(points).CalculateMassInertia(out var inertia, out var center, out var mass);
        // These comparisons have no tolerance: leaving out repeated corners must not change the
        // result by even a rounding error.
        Assert.Equal(massAll, mass);
        Assert.Equal(centerAll, center);
        Assert.Equal(inertiaAll, inertia);
    }

    [Fact]
    public void Points_that_do_not_repeat_are_kept_as_they_are()
    {
        var tetra = Tetrahedron(1f).Vertices.Select(v => (Jitter2.LinearMath.JVector)v).ToArray();
        // With nothing to drop, the very same array must come back, not an equal copy.
        Assert.Same(tetra, MeshCollider.DistinctPoints(tetra));
    }
}
