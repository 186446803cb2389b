/*
 * Builds cone and fan colliders inside a TestWorld and checks the meshes they generate: corrected
 * sizes, vertex layout, winding, replacement and cloning. The cone tests call ReCreate themselves,
 * while a fan added to an active object has its mesh at once. The geometry tests read vertices by
 * fixed index, so they depend on the order in which the builders emit them, and they share
 * AssertOutwardWinding for the direction of the faces. The last test runs physics frames instead
 * and listens for which spheres the cone touches.
 */
using System.Numerics;
using CustomPrimitiveColliders;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Railhaul.Engine.Rendering;

namespace Railhaul.Game.Tests.Components;

public sealed class ProceduralColliderTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// With useAngle the radius becomes length * tan(angle / 2): 10 * tan 30° = 5.7735, and an
    /// angle of 200 is first cut to 179, giving tan 89.5° = 114.589. Without it the given radius
    /// stands. A radius of 0 or a length of -3 is raised to 0.01, an angle of 0 to 1, and 2
    /// vertices to 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, true, 60f, 32, 5.7735f, 10f, 60f, 32)]
    [InlineData(0f, 1f, false, 45f, 2, 0.01f, 1f, 45f, 4)]
    [InlineData(1f, 1f, true, 200f, 8, 114.589f, 1f, 179f, 8)]
    [InlineData(2f, -3f, false, 0f, 6, 2f, 0.01f, 1f, 6)]
    public void Cone_corrects_its_arguments_and_stores_the_values_used(float radius, float length, bool useAngle, float angle, int verts,
        float expRadius, float expLength, float expAngle, int expN)
    {
        var cone = new GameObject("Eye").AddComponent<ConeCollider>();
        cone.ReCreate(radius, length, useAngle, angle, verts);
        // The tolerance scales with the expected radius, because the rows run from 0.01 to 114.589
        // and a fixed number of decimals would be too loose for one or too strict for the other.
        Assert.Equal(expRadius, cone.Radius, (double)expRadius * 1e-4);
        Assert.Equal(expLength, cone.Length, 4);
        Assert.Equal(expAngle, cone.OpenAngle, 3);
        Assert.Equal(expN, cone.NumVertices);
        var mesh = cone.Mesh!;
        Assert.Equal(3 * expN, mesh.Vertices.Length);
        Assert.Equal(2 * expN, mesh.Triangles.Length / 3);
        var mc = cone.GetComponent<MeshCollider>()!;
        Assert.True(mc.Convex);
        Assert.True(mc.IsTrigger);
    }

    [Fact]
    public void Cone_geometry_faces_outwards_from_the_apex_along_z()
    {
        var cone = new GameObject("Eye").AddComponent<ConeCollider>();
        cone.ReCreate(0f, 10f, true, 60f, 32);
        var m = cone.Mesh!;
        // With 32 sides there are 96 vertices, and indices 0, 32 and 64 hold the apex, the first
        // rim point and the base centre. Reordering the vertices breaks these three lines even if
        // the shape stays the same.
        Assert.Equal(Vector3.Zero, m.Vertices[0]);
        Assert.Equal(new Vector3(5.7735f, 0f, 10f), m.Vertices[32], new Vector3Comparer(1e-3f));
        Assert.Equal(new Vector3(0f, 0f, 10f), m.Vertices[64]);
        // A solid cone's centroid lies three quarters of the way from apex to base, here 7.5 of
        // 10.
        AssertOutwardWinding(m, centroid: new Vector3(0f, 0f, 7.5f));
    }

    [Fact]
    public void Fan_with_defaults_spans_135_degrees_centred_on_z()
    {
        var fan = new GameObject("Fan").AddComponent<FanCylinderCollider>();
        var m = fan.Mesh!;
        // Two layers of one centre and 32 arc points make 66 vertices. The 31 arc segments give 62
        // cap and 62 side triangles, and the two cut faces add 4, which makes 128.
        Assert.Equal(66, m.Vertices.Length);
        Assert.Equal(128, m.Triangles.Length / 3);
        var first = m.Vertices[1];
        var last = m.Vertices[32];
        Assert.Equal(-0.5f, first.Y, 4);
        Assert.Equal(-0.5f, last.Y, 4);
        Assert.Equal(0.5f, m.Vertices[33].Y, 4);
        float a1 = MathF.Atan2(first.X, first.Z) * 180f / MathF.PI;
        float a32 = MathF.Atan2(last.X, last.Z) * 180f / MathF.PI;
        // Only the size of the angle is fixed here, so the arc may run in either direction; the
        // sign check below then makes sure the edges are not on the same side.
        Assert.Equal(67.5f, MathF.Abs(a1), 1);
        Assert.Equal(67.5f, MathF.Abs(a32), 1);
        Assert.True(a1 * a32 < 0f, "the two edges lie on either side of +Z");
        Assert.Equal(1f, new Vector2(first.X, first.Z).Length(), 3);
        AssertOutwardWinding(m, centroid: new Vector3(0f, 0f, 0.45f));
    }

    [Fact]
    public void Full_fan_of_four_is_a_square_prism_without_cut_faces()
    {
        var go = new GameObject("Fan");
        go.SetActive(false);
        var fan = go.AddComponent<FanCylinderCollider>();
        go.SetActive(true);
        fan.ReCreate(1f, 2f, 360, 4);
        var m = fan.Mesh!;
        // Two layers of a centre and 4 points make 10 vertices, with the centres at 0 and 9. A
        // closed ring has 4 segments, so 8 cap and 8 side triangles make 16.
        Assert.Equal(10, m.Vertices.Length);
        Assert.Equal(16, m.Triangles.Length / 3);
        for (int k = 1; k < 4; k++)
        {
            var a = m.Vertices[k]; var b = m.Vertices[k + 1];
            Assert.Equal(0f, Vector3.Dot(new Vector3(a.X, 0f, a.Z), new Vector3(b.X, 0f, b.Z)), 4); // 90° apart
        }
        // No triangle uses both centres (the cut faces would).
        for (int t = 0; t < m.Triangles.Length; t += 3)
        {
            var tri = m.Triangles.AsSpan(t, 3).ToArray();
            Assert.False(tri.Contains(0) && tri.Contains(9));
        }
        AssertOutwardWinding(m, centroid: Vector3.Zero);
    }

    [Fact]
    public void A_second_build_leaves_only_the_newest_mesh_and_destroys_the_old()
    {
        var cone = new GameObject("Eye").AddComponent<ConeCollider>();
        cone.ReCreate(1f, 2f, false, 45f, 8);
        var first = cone.Mesh!;
        cone.ReCreate(1f, 4f, false, 45f, 8);
        // Destruction is checked only after a frame has run. The local still holds its reference,
        // so the null comparison below goes by the engine's own equality, which treats a destroyed
        // object as null.
        _w.Frames(1);
        Assert.True(first == null, "the replaced mesh is destroyed");
        Assert.NotSame(first, cone.Mesh);
        Assert.Single(cone.GameObject.GetComponents<MeshCollider>());
    }

    [Fact]
    public void A_clone_builds_its_own_mesh_and_leaves_the_template_its_own()
    {
        var template = new GameObject("Fan").AddComponent<FanCylinderCollider>();
        var templateMesh = template.Mesh!;
        var clone = EngineObject.Instantiate(template);
        _w.Frames(1);
        // The mesh is tested as a condition, which holds only while the engine object is alive;
        // the identity check after it would also pass for a destroyed mesh.
        Assert.True(templateMesh, "the template's mesh survives the clone's build");
        Assert.Same(templateMesh, template.Mesh);
        Assert.NotSame(templateMesh, clone.Mesh);
    }

    [Fact]
    public void Cone_trigger_reports_what_lies_in_its_field_of_view()
    {
        var eye = new GameObject("Eye");
        var cone = eye.AddComponent<ConeCollider>();
        eye.AddComponent<Rigidbody>().IsKinematic = true;
        cone.ReCreate(0f, 10f, true, 60f, 32);
        var log = new List<string>();
        var helper = eye.AddComponent<OnTriggerHelper>();
        var ev = new Event_System.GameObjectEvent();
        ev.AddListener(g => log.Add(g.Name));
        helper.OnEnterRules.Add(new PairGameTagInspectorEvent { useAllTags = true, inspectorEvent = ev });
        // At z 6 the cone is about 3.5 wide to each side, so the sphere on the axis is inside. At
        // z 2 it is only about 1.2 wide, far short of x 6, and the third sphere lies behind the
        // apex.
        Target("Ahead", new Vector3(0f, 0f, 6f));
        Target("Aside", new Vector3(6f, 0f, 2f));
        Target("Behind", new Vector3(0f, 0f, -3f));
        _w.Frames(3, 0.02f);
        Assert.Equal(new[] { "Ahead" }, log);
    }

    private static void Target(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.3f;
    }

    /// <summary>Every triangle's front face (clockwise seen from the front, left-handed) points away from the solid's inside.</summary>
    private static void AssertOutwardWinding(Mesh m, Vector3 centroid)
    {
        var v = m.Vertices;
        for (int t = 0; t < m.Triangles.Length; t += 3)
        {
            var a = v[m.Triangles[t]]; var b = v[m.Triangles[t + 1]]; var c = v[m.Triangles[t + 2]];
            // Left-handed, clockwise front: the front normal is (b - a) × (c - a) with the right-hand cross product.
            var n = Vector3.Cross(b - a, c - a);
            // A triangle without area has no direction to test, and its zero normal would fail the
            // strict comparison below.
            if (n.LengthSquared() < 1e-10f) continue;
            var mid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(n, mid - centroid) > 0f, $"triangle {t / 3} faces inwards");
        }
    }

    private sealed class Vector3Comparer(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= eps;
        /// <summary>
        /// Values within eps count as equal, so they must share a hash code; a constant is the
        /// simplest one that keeps that rule.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
