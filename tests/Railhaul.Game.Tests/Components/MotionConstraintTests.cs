/*
 * Exercises components that hold or steer an object's position, rotation or velocity, with the
 * focus on which axes they must leave alone. Make prepares an object and adds the component under
 * test; the test then sets its options, disturbs the object or calls a command, and compares the
 * state, mostly after some frames. Tests that measure a rate or a reflection give the frame length
 * as 0.02 s.
 */
using System.Numerics;
using Railhaul.Engine.Mathematics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;

namespace Railhaul.Game.Tests.Components;

public sealed class MotionConstraintTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The setup runs before the component is added, so the component finds the rotation, parent or
    /// rigidbody already in place.
    /// </summary>
    private static T Make<T>(Action<GameObject>? setup = null) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        setup?.Invoke(go);
        return go.AddComponent<T>();
    }

    [Fact]
    public void FreezeAxis_on_y_keeps_the_heading_while_other_code_tilts_the_object()
    {
        var f = Make<FreezeAxis>(g => g.Transform.EulerAngles = new Vector3(0f, 40f, 0f));
        f.freezeY = true;
        for (int i = 0; i < 10; i++)
        {
            // Tilts the object before the frame, so the component has to take back 7° of yaw each
            // time without undoing the pitch.
            f.Transform.Rotate(new Vector3(3f, 7f, 2f), Space.World);
            _w.Frames(1);
            Assert.Equal(40f, f.Transform.EulerAngles.Y, 1);
        }
        Assert.True(f.Transform.EulerAngles.X > 10f, "x tilt is kept");
    }

    [Fact]
    public void FreezePosition_holds_a_custom_local_x_and_leaves_y_and_z()
    {
        var parent = new GameObject("Parent");
        // Away from the origin, so mixing up world and local x would give a different number.
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var f = Make<FreezePosition>(g => g.Transform.SetParent(parent.Transform, false));
        f.useLocalPosition = true;
        f.freezeX = true;
        f.useCustomAngle = true;
        // The two 99s belong to axes that are not frozen and must be ignored.
        f.customAngle = new Vector3(2f, 99f, 99f);
        f.Transform.LocalPosition = new Vector3(5f, 3f, 4f);
        _w.Frames(1);
        Assert.Equal(new Vector3(2f, 3f, 4f), f.Transform.LocalPosition);
    }

    [Fact]
    public void Rigidbody_constraints_switch_one_position_lock_and_keep_the_others()
    {
        // Starts with a lock the component does not manage, to show that switching Y or X touches
        // only its own flag.
        var c = Make<CustomRigidbodyConstraints>(g => g.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezeRotation);
        var rb = c.GetComponent<Rigidbody>()!;
        c.FreezeY = true;
        Assert.Equal(RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY, rb.Constraints);
        c.FreezeX = true;
        c.FreezeY = false;
        Assert.Equal(RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX, rb.Constraints);
    }

    [Fact]
    public void KeepRotation_moves_two_percent_of_the_remaining_way_each_step()
    {
        var k = Make<KeepRotation>(g =>
        {
            g.AddComponent<SphereCollider>();
            var rb = g.AddComponent<Rigidbody>();
            rb.UseGravity = false;
        });
        k.useY = true;
        k.targetRotation = new Vector3(0f, 90f, 0f);
        _w.Frames(2, 0.02f);
        float before = k.Transform.EulerAngles.Y;
        _w.Frames(1, 0.02f);
        float after = k.Transform.EulerAngles.Y;
        // Divides the step by the way that was left, so the result does not depend on how many
        // steps ran before. From 10°, for instance, a step would be 0.02 · 80 = 1.6°.
        Assert.Equal(0.02f, (after - before) / (90f - before), 2);
    }

    [Fact]
    public void LookToward_with_only_y_turns_about_the_vertical_whatever_the_height()
    {
        var l = Make<LookToward>();
        l.useSmoothMoving = false;
        l.useOnlyYAxis = true;
        // The height is dropped before aiming: equal x and z give a yaw of 45° and no pitch, and
        // the stored target has height 0 instead of 100.
        l.LookAt(new Vector3(5f, 100f, 5f));
        var e = l.Transform.EulerAngles;
        Assert.Equal(0f, e.X, 2);
        Assert.Equal(45f, e.Y, 2);
        Assert.Equal(5f, l.lookAtPosition.X);
        Assert.Equal(0f, l.lookAtPosition.Y);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(20f, 1f)]
    public void StayOutsideCollider_turns_the_velocity_towards_the_reflection_by_game_time(float gameTime, float share)
    {
        // Runs before any object exists, so these frames do nothing but advance the game time:
        // 1000 frames for 20 s.
        if (gameTime > 0f) _w.Frames((int)(gameTime / 0.02f), 0.02f);
        var edge = new GameObject("Edge") { Tag = "Finish" };
        var c = edge.AddComponent<BoxCollider>();
        c.Size = new Vector3(10f, 10f, 1f);
        c.IsTrigger = true;
        var s = Make<StayOutsideCollider>(g =>
        {
            // The sphere reaches to z = -0.3 and the edge begins at -0.5, so they overlap by 0.2
            // from the start.
            g.Transform.Position = new Vector3(0f, 0f, -0.6f); // already touching the edge
            g.AddComponent<SphereCollider>().Radius = 0.3f;
            var body = g.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Drag = 0f;
            body.Velocity = new Vector3(3f, 0f, 4f);
        });
        s.roadTriggerTag = GameTag.Finish;
        s.OnTurnPlayerDirection(new Vector3(0f, 90f, 0f)); // the edge's normal is the heading's left: +Z
        Assert.Equal(1f, s.currentNormal.Z, 3);
        _w.Frames(1, 0.02f);
        var v = s.GetComponent<Rigidbody>()!.Velocity;
        // With the normal +Z, reflection flips only z: (3, 0, 4) becomes (3, 0, -4). At time 0 the
        // share is 0 and the velocity stays as it was.
        var expected = share > 0f ? new Vector3(3f, 0f, -4f) : new Vector3(3f, 0f, 4f);
        Assert.Equal(expected, v, new Near(0.02f));
    }

    private sealed class Near(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= eps;
        /// <summary>
        /// Values within the tolerance must have equal hashes, and a constant is the simple way to
        /// ensure that.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
