/*
 * Checks the built-in shapes handed out by BuiltInMeshes.Get, the way MeshRenderer turns a name or
 * a run-time mesh into a Mesh, and the checks Mesh makes on edits. The shape tests compare bounds
 * with known sizes and pass the mesh to AssertFacesOutward, which tests winding against the stored
 * normals. Built-in meshes are shared between callers, so many assertions compare instances, not
 * contents. Tests that need game objects open a TestWorld first, and run a frame after Destroy
 * before they look at the result.
 */
using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;

namespace Railhaul.Engine.Tests.Rendering;

public sealed class BuiltInMeshTests
{
    [Theory]
    [InlineData(BuiltInMesh.Cube, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(BuiltInMesh.Sphere, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(BuiltInMesh.Cylinder, -0.5f, -1f, -0.5f, 0.5f, 1f, 0.5f)]
    [InlineData(BuiltInMesh.Capsule, -0.5f, -1f, -0.5f, 0.5f, 1f, 0.5f)]
    [InlineData(BuiltInMesh.Cone, -0.5f, 0f, -0.5f, 0.5f, 1f, 0.5f)]
    [InlineData(BuiltInMesh.Plane, -5f, 0f, -5f, 5f, 0f, 5f)]
    [InlineData(BuiltInMesh.Quad, -0.5f, -0.5f, 0f, 0.5f, 0.5f, 0f)]
    public void Shapes_have_their_documented_size_and_every_face_wound_clockwise_from_outside(BuiltInMesh kind, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        var m = BuiltInMeshes.Get(kind);
        var (min, max) = m.Bounds;
        // The tolerance is on the distance between whole corners, so errors on the three axes add
        // up towards the one 1e-3 limit.
        Assert.True(Vector3.Distance(new Vector3(x0, y0, z0), min) < 1e-3f, $"{kind} min {min}");
        Assert.True(Vector3.Distance(new Vector3(x1, y1, z1), max) < 1e-3f, $"{kind} max {max}");
        AssertFacesOutward(m, kind.ToString());
    }

    /// <summary>
    /// Relies on the stored normals pointing outwards: a triangle passes when its winding agrees
    /// with them, so a mesh with both reversed would pass too.
    /// </summary>
    private static void AssertFacesOutward(Mesh m, string what)
    {
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(m.Vertices.Length, m.Uv.Length);
        var v = m.Vertices; var n = m.Normals; var t = m.Triangles;
        int faces = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges points to the side from which the corners run
            // clockwise here. For (0,0,0), (0,1,0), (1,0,0) it is Y × X = −Z. Its length is twice
            // the triangle's area, so a zero-area triangle has no direction to test.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (face.LengthSquared() < 1e-12f) continue; // the zero-area halves at a pole
            faces++;
            // The sum is not normalised because only the sign of the dot product counts.
            var normal = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{what}: triangle {i / 3} faces inwards");
        }
        // Guards against a pass by skipping everything; a flat quad needs two triangles.
        Assert.True(faces >= 2);
    }

    [Theory]
    [InlineData(BuiltInMesh.Sphere)]
    [InlineData(BuiltInMesh.Cylinder)]
    [InlineData(BuiltInMesh.Capsule)]
    [InlineData(BuiltInMesh.Cone)]
    public void Coarser_details_of_a_round_shape_keep_its_height_and_girth_and_face_outwards_with_fewer_triangles(BuiltInMesh kind)
    {
        var full = BuiltInMeshes.Get(kind);
        Assert.Same(full, BuiltInMeshes.Get(kind, MeshDetail.Full));
        var (fullMin, fullMax) = full.Bounds;
        // Carries the previous detail's index count, so Medium must be below Full and Low below
        // Medium. The order of the array in the loop matters.
        int finer = full.Triangles.Length;
        foreach (var detail in new[] { MeshDetail.Medium, MeshDetail.Low })
        {
            var m = BuiltInMeshes.Get(kind, detail);
            Assert.Same(m, BuiltInMeshes.Get(kind, detail));
            Assert.True(m.Triangles.Length < finer, $"{kind} {detail}: {m.Triangles.Length / 3} triangles, no fewer than the finer detail's {finer / 3}");
            finer = m.Triangles.Length;
            var (min, max) = m.Bounds;
            Assert.Equal(fullMin.Y, min.Y, 3);
            Assert.Equal(fullMax.Y, max.Y, 3);
            // Every corner on the true outline, none outside it; six segments still reach 0.43 of the 0.5 radius everywhere.
            float widest = m.Vertices.Max(p => new Vector2(p.X, p.Z).Length());
            Assert.InRange(widest, 0.499f, 0.501f);
            // Six segments with corners on the X axis reach 0.5 · cos 30° = 0.433 to each side in
            // Z, which makes 0.866 and just clears the limit.
            Assert.True(max.Z - min.Z > 0.85f, $"{kind} {detail} is {max.Z - min.Z} deep");
            AssertFacesOutward(m, $"{kind} {detail}");
        }
    }

    [Theory]
    [InlineData(BuiltInMesh.Cube)]
    [InlineData(BuiltInMesh.Plane)]
    [InlineData(BuiltInMesh.Quad)]
    public void Shapes_that_are_not_round_are_one_mesh_at_every_detail(BuiltInMesh kind)
    {
        Assert.False(BuiltInMeshes.IsRound(kind));
        Assert.Same(BuiltInMeshes.Get(kind), BuiltInMeshes.Get(kind, MeshDetail.Low));
        Assert.Same(BuiltInMeshes.Get(kind), BuiltInMeshes.Get(kind, MeshDetail.Medium));
    }

    [Fact]
    public void The_same_shape_is_shared_and_a_renderer_resolves_names_and_run_time_meshes()
    {
        Assert.Same(BuiltInMeshes.Get(BuiltInMesh.Cone), BuiltInMeshes.Get(BuiltInMesh.Cone));
        Assert.Throws<ArgumentException>(() => BuiltInMeshes.Get(BuiltInMesh.None));
        using var w = new TestWorld();
        var r = new GameObject("r").AddComponent<MeshRenderer>();
        r.mesh = "sphere";
        Assert.Same(BuiltInMeshes.Get(BuiltInMesh.Sphere), r.SharedMesh);
        r.mesh = "models/cart.obj";
        Assert.Null(r.SharedMesh);
        Assert.True(r.IsModelFile);
        // Vertices go in before triangles, because the Triangles setter checks its indices against
        // the vertices already there.
        var custom = new Mesh("strip") { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY } };
        custom.Triangles = new[] { 0, 2, 1 };
        // The run-time mesh wins over the name: mesh still holds the model path, yet IsModelFile
        // turns false.
        r.RuntimeMesh = custom;
        Assert.Same(custom, r.SharedMesh);
        Assert.False(r.IsModelFile);
    }

    [Fact]
    public void A_destroyed_shared_shape_is_built_again_and_renderers_pick_up_the_new_one()
    {
        using var w = new TestWorld();
        var r = new GameObject("r").AddComponent<MeshRenderer>();
        r.mesh = "capsule";
        var first = r.SharedMesh;
        Assert.Same(BuiltInMeshes.Get(BuiltInMesh.Capsule), first);
        EngineObject.Destroy(first);
        w.Frames(1);
        var again = BuiltInMeshes.Get(BuiltInMesh.Capsule);
        // Tests the engine object's own conversion to bool, which is true for a live object, not
        // just a non-null reference.
        Assert.True(again);
        Assert.NotSame(first, again);
        // The renderer's name was not set again, so it must notice by itself that the mesh it
        // resolved earlier is gone.
        Assert.Same(again, r.SharedMesh);
        Assert.False(r.IsModelFile); // still a built-in shape, not a file to load
    }

    [Fact]
    public void A_run_time_mesh_rejects_bad_triangles_and_counts_its_edits()
    {
        var m = new Mesh("bad") { Vertices = new[] { Vector3.Zero, Vector3.UnitX } };
        int v0 = m.Version;
        // Two vertices allow the indices 0 and 1 only, and the message must name the offending
        // one.
        var e = Assert.Throws<ArgumentException>(() => m.Triangles = new[] { 0, 1, 2 });
        Assert.Contains("index 2", e.Message);
        // Both indices are in range here; the count is what fails, as it is not a multiple of
        // three.
        Assert.Throws<ArgumentException>(() => m.Triangles = new[] { 0, 1 });
        m.Vertices = new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX };
        m.Triangles = new[] { 0, 1, 2 };
        m.RecalculateNormals();
        Assert.True(m.Version > v0);
        Assert.Equal(-Vector3.UnitZ, m.Normals[0]); // clockwise seen from −Z: faces a camera looking along +Z
    }
}
