/*
 * Feeds the physics world objects with unusable poses, scales, sizes or mass, both at activation
 * and after they have already been simulated. The constructor redirects the log into _errors,
 * keeping only errors that contain "Odd", so a test object must carry that word in its name to be
 * noticed. Odd builds the broken object for the theory, and Poses supplies its cases with the text
 * expected in the error. The tests then compare the error list, the world's counters and where the
 * remaining bodies end up.
 */
using System.Numerics;
using System.Reflection;
using Railhaul.Engine.Diagnostics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;

namespace Railhaul.Engine.Tests.Physics;

/// <summary>
/// A body or collider whose pose or scale cannot be simulated is left out of the physics world with one error naming
/// its object, and the rest of the world steps on without an exception (the test world rethrows any).
/// </summary>
[Collection(LogSinkCollection.Name)]
public sealed class DegeneratePoseTests : IDisposable
{
    private readonly TestWorld _w = new();
    /// <summary>
    /// Filled by the log sink under a lock, because the sink receives messages from the whole
    /// process.
    /// </summary>
    private readonly List<string> _errors = new();

    public DegeneratePoseTests()
    {
        // The sink is process-wide: keep only this test's physics messages.
        Log.SetSink((level, m) => { if (level == LogLevel.Error && m.Contains("Odd", StringComparison.Ordinal)) lock (_errors) _errors.Add(m); });
    }

    public void Dispose()
    {
        // The sink is released before the world, so messages logged while the world shuts down no
        // longer reach this test.
        Log.SetSink(null);
        _w.Dispose();
    }

    /// <summary>
    /// Each row holds a pose name known to Odd, whether a Rigidbody is added, and a fragment of the
    /// expected error. 1E+30 is finite and is refused all the same. In the parent case the error
    /// shows the scale inherited from the parent, as the object's own stays 1. The mass case needs
    /// true, since the mass is written into the body.
    /// </summary>
    public static TheoryData<string, bool, string> Poses => new()
    {
        { "position infinite", true, "position (Infinity, 0, 0)" },
        { "position far out", false, "position (1E+30, 0, 0)" },
        { "scale of 2^32", true, "scale (4.2949673E+09, 1, 1)" },
        { "scale infinite", false, "scale (1, Infinity, 1)" },
        { "rotation undefined", true, "rotation" },
        { "parent scale of 2^32", true, "scale (4.2949673E+09, 4.2949673E+09, 4.2949673E+09)" },
        { "box size undefined", false, "a shape that cannot be built" },
        { "mass zero", true, "mass 0 (must be positive and finite)" },
    };

    private static GameObject Odd(string pose, bool withBody)
    {
        var go = new GameObject("Odd");
        // Everything is set up while the object is inactive, so the physics first sees it with the
        // bad value already in place. Otherwise it would be registered in a sane state first.
        go.SetActive(false);
        var t = go.Transform;
        t.Position = new Vector3(0f, 3f, 0f);
        var box = go.AddComponent<BoxCollider>();
        switch (pose)
        {
            case "position infinite": t.Position = new Vector3(float.PositiveInfinity, 0f, 0f); break;
            case "position far out": t.Position = new Vector3(1e30f, 0f, 0f); break;
            case "scale of 2^32": t.LocalScale = new Vector3(4294967296f, 1f, 1f); break;
            case "scale infinite": t.LocalScale = new Vector3(1f, float.PositiveInfinity, 1f); break;
            case "rotation undefined": t.LocalRotation = new Quaternion(float.NaN, 0f, 0f, 1f); break;
            case "parent scale of 2^32":
                var parent = new GameObject("Odd Parent");
                parent.Transform.LocalScale = new Vector3(4294967296f);
                t.SetParent(parent.Transform, false);
                // The parent's scale would turn the local height of 3 into about 1.3E+10, and the
                // position would be wrong too. At zero, only the scale is at fault.
                t.LocalPosition = Vector3.Zero;
                break;
            case "box size undefined": box.Size = new Vector3(float.NaN, 1f, 1f); break;
        }
        var rb = withBody ? go.AddComponent<Rigidbody>() : null;
        // As content writes it: the field itself, which the property would refuse.
        if (pose == "mass zero") typeof(Rigidbody).GetField("_mass", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(rb, 0f);
        go.SetActive(true);
        return go;
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_body_that_cannot_be_simulated_is_left_out_once_and_the_world_steps_on(string pose, bool withBody, string described)
    {
        PhysicsScene.Ground();
        var healthy = PhysicsScene.Box("Box", new Vector3(3f, 3f, 0f));
        Odd(pose, withBody);
        var physics = PhysicsWorld.Of(_w.World);
        _w.Steps(50);

        // One error after 50 steps means the refusal is not repeated every step, and that a
        // refused body and its collider share a single message.
        var error = Assert.Single(_errors);
        Assert.Contains($"'{(pose.StartsWith("parent") ? "Odd Parent/Odd" : "Odd")}'", error);
        Assert.Contains(described, error);
        Assert.Contains("left out of the physics world", error);
        Assert.Equal(1, physics.BodyCount);
        // The collider and the body each count as refused, so an object with a Rigidbody gives 2
        // and a lone collider 1. BodyCount covers only the healthy box.
        Assert.Equal(withBody ? 2 : 1, physics.RefusedCount);
        Assert.InRange(healthy.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_body_moved_to_infinity_by_code_is_taken_out_at_the_next_step_and_back_once_enabled_in_a_sane_place()
    {
        PhysicsScene.Ground();
        var odd = PhysicsScene.Box("Odd", new Vector3(0f, 3f, 0f));
        var physics = PhysicsWorld.Of(_w.World);
        _w.Steps(5);
        // This body was accepted and has been falling for five steps, so the bad value has to be
        // noticed while stepping rather than at activation.
        odd.Transform.Position = new Vector3(float.NaN, 0f, 0f);
        _w.Steps(20);
        Assert.Single(_errors);
        Assert.Equal(0, physics.BodyCount);

        odd.GameObject.SetActive(false);
        // The position is repaired while the object is inactive; activating it again is what
        // brings it back, so the sane place must be set first.
        odd.Transform.Position = new Vector3(0f, 3f, 0f);
        odd.GameObject.SetActive(true);
        _w.Steps(100);
        Assert.Single(_errors);
        Assert.Equal(1, physics.BodyCount);
        Assert.InRange(odd.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_static_collider_moved_to_infinity_stops_colliding()
    {
        var odd = PhysicsScene.Ground();
        // The new name contains "Odd", without which the sink would drop the error.
        odd.Name = "Odd Ground";
        var box = PhysicsScene.Box("Box", new Vector3(0f, 3f, 0f));
        _w.Steps(5);
        odd.Transform.LocalScale = new Vector3(1f, float.PositiveInfinity, 1f);
        _w.Steps(60);
        Assert.Contains("'Odd Ground'", Assert.Single(_errors));
        // On intact ground the box would rest at y 0.5.
        Assert.True(box.Transform.Position.Y < -1f, "the box fell through where the ground was");
    }
}
