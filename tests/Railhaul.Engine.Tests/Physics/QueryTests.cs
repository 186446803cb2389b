/*
 * Checks raycasts and sphere overlaps against box walls at known places, so that expected
 * distances follow from simple sums. Each test builds its colliders, steps the world before
 * querying it, and then asks either the PhysicsWorld or the static Physics class. The cases cover
 * layer masks, ray length, rays starting inside a collider, triggers, and what a stored hit still
 * leads to once its collider is gone.
 */
using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;

namespace Railhaul.Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The wall is 1 m thick and centred on x, so a ray coming from the origin meets it at x - 0.5.
    /// </summary>
    private static BoxCollider Wall(string name, float x, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(x, 0f, 0f);
        var c = go.AddComponent<BoxCollider>();
        c.Size = new Vector3(1f, 4f, 4f);
        return c;
    }

    /// <summary>
    /// Each row is a mask and the wall it should find, with bit n standing for layer n. Near is on
    /// layer 0 and Far on layer 9, so 1 &lt;&lt; 8 finds nothing, and adding bit 9 lets the ray
    /// pass through Near and reach Far.
    /// </summary>
    public static IEnumerable<object[]> MaskCases => new[]
    {
        new object[] { Layers.Everything, "Near" },
        new object[] { 1 << 9, "Far" },
        new object[] { 1 << 8, "" },
        new object[] { (1 << 8) | (1 << 9), "Far" },
    };

    [Theory]
    [MemberData(nameof(MaskCases))]
    public void Ray_hits_the_nearest_collider_on_the_mask(int mask, string expected)
    {
        Wall("Near", 5f, 0);
        Wall("Far", 10f, 9);
        _w.Steps(1);
        bool hit = PhysicsWorld.Of(_w.World).Raycast(Vector3.Zero, Vector3.UnitX, out var h, 100f, mask);
        Assert.Equal(expected != "", hit);
        if (!hit) return;
        Assert.Equal(expected, h.Collider!.GameObject.Name);
        float face = expected == "Near" ? 4.5f : 9.5f;
        Assert.Equal(face, h.Distance, 2);
        Assert.Equal(face, h.Point.X, 2);
        // The normal points back towards the ray's origin.
        Assert.Equal(-1f, h.Normal.X, 2);
    }

    [Fact]
    public void Ray_stops_at_its_length_and_skips_what_contains_its_origin()
    {
        Wall("Near", 5f, 0);
        _w.Steps(1);
        var physics = PhysicsWorld.Of(_w.World);
        // The wall's face is at 4.5, just beyond a length of 4.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 4f));
        // This ray starts at the wall's centre, so leaving through the far face must not count as
        // a hit either.
        Assert.False(physics.Raycast(new Vector3(5f, 0f, 0f), Vector3.UnitX, out _, 100f));
    }

    [Fact]
    public void Ray_reports_the_rigid_body_of_the_hit_collider()
    {
        var box = PhysicsScene.Box("Box", new Vector3(0f, 0f, 5f));
        // Without gravity the box is still at z = 5 after the step.
        box.UseGravity = false;
        _w.Steps(1);
        // Takes no world, so it queries the current one. The full name is needed because plain
        // Physics means the test namespace here.
        Assert.True(Railhaul.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 10f));
        Assert.Same(box, hit.Rigidbody);
        Assert.Same(box.Transform, hit.Transform);
    }

    [Fact]
    public void A_kept_hit_whose_collider_was_destroyed_names_nothing()
    {
        var box = PhysicsScene.Box("Box", new Vector3(0f, 0f, 5f));
        box.UseGravity = false;
        _w.Steps(1);
        Assert.True(Railhaul.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 10f));
        // Only the collider goes: its object and the body stay alive, but the hit must not lead to them any more.
        EngineObject.Destroy(hit.Collider);
        _w.Frames(1);
        // Shows that the nulls below come from the lost collider, not from a dead object.
        Assert.True(box.GameObject);
        Assert.Null(hit.Rigidbody);
        Assert.Null(hit.Transform);
        Assert.Null(hit.GameObject);
    }

    [Fact]
    public void Overlap_sphere_finds_each_collider_once_on_the_mask()
    {
        // Along X the sphere of radius 3 reaches A (1.5 to 2.5), B (from 2.5) and T (-2.5 to
        // -1.5), but not C (from 29.5).
        Wall("A", 2f, 0);
        Wall("B", 3f, 9);
        Wall("C", 30f, 0);
        var t = PhysicsScene.Trigger("T", new Vector3(-2f, 0f, 0f), Vector3.One);
        _w.Steps(1);
        var list = new List<Collider>();
        var physics = PhysicsWorld.Of(_w.World);
        physics.OverlapSphere(Vector3.Zero, 3f, list);
        // Sorted by name, so the test does not depend on the order in which the query finds them.
        Assert.Equal(new[] { "A", "B", "T" }, list.Select(c => c.GameObject.Name).OrderBy(n => n));
        physics.OverlapSphere(Vector3.Zero, 3f, list, 1 << 9);
        // The list still held three colliders before this call, so a single entry also shows that
        // the query empties it first.
        Assert.Equal("B", Assert.Single(list).GameObject.Name);
        physics.OverlapSphere(Vector3.Zero, 3f, list, Layers.Everything, hitTriggers: false);
        Assert.DoesNotContain(t, list);
    }
}
