/*
 * Checks how rigid bodies and their transforms behave when the physics world is stepped. Tests
 * build boxes, balls and ground through PhysicsScene, change a body or its transform, advance the
 * test world with Steps or Frames, and compare the resulting poses and velocities. Forces,
 * teleports and kinematic targets take effect in the step that follows, so a Steps call sits
 * between each change and its check. The last tests cover step timing, allocation during steps and
 * disposal together with the world.
 */
using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;

namespace Railhaul.Engine.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// A unit box on ground at height 0 rests with its centre at 0.5; the range leaves room for
    /// slight sinking or hovering in the solver.
    /// </summary>
    [Fact]
    public void Box_falls_and_comes_to_rest_on_the_ground()
    {
        PhysicsScene.Ground();
        var box = PhysicsScene.Box("Box", new Vector3(0f, 3f, 0f));
        _w.Steps(10);
        Assert.True(box.Transform.Position.Y < 2.9f, "the transform follows the falling body");
        _w.Steps(140);
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.52f);
        Assert.True(box.Velocity.Length() < 0.05f);
        Assert.InRange(box.Transform.Position.X, -0.01f, 0.01f);
    }

    [Fact]
    public void Transform_moved_by_code_teleports_the_body()
    {
        var ball = PhysicsScene.Ball("Ball", new Vector3(0f, 10f, 0f));
        ball.UseGravity = false;
        // The body first takes a step at its old pose, so the next step has to notice that the
        // transform was changed from outside. With gravity off, the position can be compared
        // exactly.
        _w.Steps(1);
        ball.Transform.Position = new Vector3(5f, 1f, 2f);
        _w.Steps(1);
        Assert.Equal(new Vector3(5f, 1f, 2f), ball.Position);
    }

    /// <summary>
    /// For a push of 10, mass 2 and a 0.02 s step, the speeds are 0.1, 0.2, 5 and 10: Force and
    /// Acceleration scale with the step length, Force and Impulse divide by the mass.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 10f * 0.02f / 2f)]
    [InlineData(ForceMode.Acceleration, 2f, 10f * 0.02f)]
    [InlineData(ForceMode.Impulse, 2f, 10f / 2f)]
    [InlineData(ForceMode.VelocityChange, 2f, 10f)]
    public void Force_modes_change_velocity_in_the_coming_step(ForceMode mode, float mass, float expectedSpeed)
    {
        var ball = PhysicsScene.Ball("Ball", Vector3.Zero);
        ball.UseGravity = false;
        // Drag would eat into the speed between the two checks, so it is switched off.
        ball.Drag = 0f;
        ball.Mass = mass;
        _w.Steps(1);
        ball.AddForce(new Vector3(10f, 0f, 0f), mode);
        _w.Steps(1);
        Assert.Equal(expectedSpeed, ball.Velocity.X, 3);
        _w.Steps(1);
        Assert.Equal(expectedSpeed, ball.Velocity.X, 3); // a force acts for one step only
    }

    [Fact]
    public void Relative_force_uses_the_body_axes()
    {
        var ball = PhysicsScene.Ball("Ball", Vector3.Zero);
        ball.UseGravity = false;
        ball.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // forward is +X
        // This step runs before the push so that the body has taken on the rotation set on the
        // transform.
        _w.Steps(1);
        ball.AddRelativeForce(new Vector3(0f, 0f, 1f), ForceMode.VelocityChange);
        _w.Steps(1);
        Assert.Equal(1f, ball.Velocity.X, 3);
        Assert.Equal(0f, ball.Velocity.Z, 3);
    }

    [Fact]
    public void Frozen_axes_hold_position_and_rotation()
    {
        var ball = PhysicsScene.Ball("Ball", new Vector3(0f, 5f, 0f));
        // Gravity stays on here, so the frozen Y axis has to hold against it as well as against
        // the spin set below. In 25 steps of 0.02 s at speed 1 the free X axis covers about 0.5,
        // hence the bound of 0.4.
        ball.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        ball.AngularVelocity = new Vector3(0f, 3f, 0f);
        ball.Velocity = new Vector3(1f, 0f, 0f);
        _w.Steps(25);
        Assert.Equal(5f, ball.Position.Y, 3);
        Assert.True(ball.Position.X > 0.4f);
        Assert.Equal(0f, ball.AngularVelocity.Length(), 3);
    }

    [Fact]
    public void Kinematic_body_moved_by_MovePosition_arrives_and_pushes_a_dynamic_body()
    {
        PhysicsScene.Ground();
        var pusher = PhysicsScene.Box("Pusher", new Vector3(-3f, 0.5f, 0f));
        pusher.IsKinematic = true;
        var box = PhysicsScene.Box("Box", new Vector3(0f, 0.5f, 0f));
        _w.Steps(5);
        for (int i = 1; i <= 50; i++)
        {
            // The target advances 0.08 per step, so after 50 steps it is at -3 + 4 = 1. The
            // pusher's front face is then at 1.5, which puts the pushed box's centre near 2.
            pusher.MovePosition(new Vector3(-3f + i * 0.08f, 0.5f, 0f));
            _w.Steps(1);
        }
        Assert.Equal(1f, pusher.Position.X, 2);
        Assert.True(box.Position.X > 1.7f, $"the box was pushed along (x = {box.Position.X})");
        _w.Steps(5);
        Assert.Equal(1f, pusher.Position.X, 2); // without a new target the kinematic body stops
    }

    [Fact]
    public void A_moving_body_made_kinematic_stops_and_moves_only_when_told()
    {
        var ball = PhysicsScene.Ball("Ball", Vector3.Zero);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(3f, 0f, 0f);
        _w.Steps(5);
        ball.IsKinematic = true;
        var at = ball.Position;
        ball.Velocity = new Vector3(0f, 7f, 0f); // ignored
        _w.Steps(5);
        Assert.Equal(at, ball.Position);
        ball.MovePosition(at + Vector3.UnitZ);
        _w.Steps(1);
        Assert.Equal(at.Z + 1f, ball.Position.Z, 3);
        // Back to dynamic, neither the old speed of 3 nor the ignored 7 may return: the body
        // starts from rest, so the push alone gives the 1 expected below.
        ball.IsKinematic = false;
        ball.AddForce(Vector3.UnitX, ForceMode.VelocityChange);
        _w.Steps(1);
        Assert.Equal(1f, ball.Velocity.X, 2);
    }

    [Fact]
    public void Centre_of_mass_offset_keeps_the_transform_where_it_is()
    {
        var rb = PhysicsScene.Box("Car", new Vector3(1f, 2f, 3f));
        rb.UseGravity = false;
        // The offset is added to the unrotated body's position: (1, 2 - 0.4, 3 + 0.2) is the world
        // centre. The steps prove that it does not leak into the transform when poses are
        // synchronised.
        rb.CenterOfMass = new Vector3(0f, -0.4f, 0.2f);
        _w.Steps(3);
        Assert.Equal(new Vector3(1f, 2f, 3f), rb.Transform.Position);
        Assert.Equal(new Vector3(1f, 1.6f, 3.2f), rb.WorldCenterOfMass);
    }

    [Fact]
    public void Explosion_pushes_bodies_in_range_away_and_leaves_the_rest()
    {
        var near = PhysicsScene.Ball("Near", new Vector3(2f, 0f, 0f));
        var far = PhysicsScene.Ball("Far", new Vector3(20f, 0f, 0f));
        near.UseGravity = far.UseGravity = false;
        _w.Steps(1);
        // The near ball lies on the X axis seen from the blast, so the push is along X. The far
        // one, at 20, is outside the radius of 5 and must stay exactly at zero.
        near.AddExplosionForce(100f, Vector3.Zero, 5f, 0f, ForceMode.Impulse);
        far.AddExplosionForce(100f, Vector3.Zero, 5f, 0f, ForceMode.Impulse);
        _w.Steps(1);
        // closest point 1.5 from the centre: 100 * (1 - 1.5 / 5) = 70
        Assert.Equal(70f, near.Velocity.X, 1);
        Assert.Equal(Vector3.Zero, far.Velocity);
    }

    [Fact]
    public void Rigidbody_added_at_run_time_takes_over_existing_colliders()
    {
        PhysicsScene.Ground();
        var go = new GameObject("Crate");
        go.Transform.Position = new Vector3(0f, 3f, 0f);
        go.AddComponent<BoxCollider>();
        _w.Steps(10);
        // A collider without a rigid body is not moved by gravity, so the height is compared
        // exactly. Adding the Rigidbody below must turn this same collider into a falling one.
        Assert.Equal(3f, go.Transform.Position.Y); // static
        go.AddComponent<Rigidbody>();
        _w.Steps(100);
        Assert.InRange(go.Transform.Position.Y, 0.47f, 0.52f);
    }

    [Fact]
    public void Step_length_follows_the_fixed_step_and_the_simulation_speed()
    {
        var ball = PhysicsScene.Ball("Ball", new Vector3(0f, 100f, 0f));
        ball.Drag = 0f;
        var physics = PhysicsWorld.Of(_w.World);
        _w.World.Clock.TimeScale = 0.5f;
        _w.World.Clock.FixedDeltaTime = 0.01f;
        // Each frame of 0.02 s is halved by the time scale to 0.01 s of game time, which is
        // exactly one fixed step, so 50 frames give 50 steps.
        _w.Frames(50, 0.02f); // 0.5 s of game time in 50 steps of 0.01 s
        Assert.Equal(0.01f, physics.LastStepLength);
        Assert.Equal(50, physics.StepCount);
        Assert.InRange(ball.Velocity.Y, -9.81f * 0.51f, -9.81f * 0.48f); // half a second of falling
    }

    [Fact]
    public void Steady_state_steps_allocate_nothing_in_the_adapter()
    {
        PhysicsScene.Ground();
        var zone = PhysicsScene.Trigger("Zone", new Vector3(0f, 1f, 0f), new Vector3(8f, 2f, 8f));
        zone.GameObject.AddComponent<QuietHandler>();
        // The boxes form five columns, 1.5 apart from x = -3 to 3, and four layers, as i / 5 is an
        // integer division. Their lower layers stand inside the zone, so trigger and collision
        // callbacks both occur.
        for (int i = 0; i < 20; i++)
        {
            var b = PhysicsScene.Box("Box" + i, new Vector3(i % 5 * 1.5f - 3f, 0.5f + i / 5, 0f));
            b.GameObject.AddComponent<QuietHandler>();
            b.GameObject.AddComponent<Pusher>();
        }
        var physics = PhysicsWorld.Of(_w.World);
        // The warm-up lets buffers grow and contacts settle first, so that the measured steps show
        // only the steady state.
        _w.Steps(200);
        // The counter is static and already holds the warm-up's calls, so only its growth during
        // the measurement counts.
        long callsBefore = QuietHandler.Calls;
        long bytes = 0;
        for (int i = 0; i < 50; i++) { _w.Steps(1); bytes += physics.LastTimings.AdapterBytes; }
        // Without this check the test could pass by delivering no contacts, where zero bytes would
        // prove nothing.
        Assert.True(QuietHandler.Calls > callsBefore, "contacts were delivered during the measured steps");
        Assert.Equal(0, bytes);
    }

    private sealed class QuietHandler : Component, ITriggerStayHandler, ICollisionStayHandler, ITriggerEnterHandler, ICollisionEnterHandler
    {
        public static long Calls;
        public void OnTriggerStay(Collider other) => Calls++;
        /// <summary>
        /// Reading ContactCount makes the handler touch the collision's contact data and not just
        /// receive the call.
        /// </summary>
        public void OnCollisionStay(Collision collision) => Calls += collision.ContactCount;
        public void OnTriggerEnter(Collider other) => Calls++;
        public void OnCollisionEnter(Collision collision) => Calls++;
    }

    /// <summary>Keeps its body sliding to and fro so contacts keep changing.</summary>
    private sealed class Pusher : Component
    {
        private int _n;
        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            // The direction flips every 25 steps: counts 0 to 24 push towards +X, 25 to 49 towards
            // -X, and so on. Acceleration mode makes the push independent of the mass.
            rb.AddForce(new Vector3((_n++ / 25) % 2 == 0 ? 8f : -8f, 0f, 0f), ForceMode.Acceleration);
        }
    }

    [Fact]
    public void Physics_world_is_disposed_with_the_host()
    {
        var w = new TestWorld();
        PhysicsScene.Box("Box", Vector3.Zero);
        // The physics world is fetched before the host is disposed, so that its flag can still be
        // read afterwards.
        var physics = PhysicsWorld.Of(w.World);
        w.Dispose();
        Assert.True(physics.IsDisposed);
        // Creating the second world took over as the current one, so the class's own world is made
        // current again before the test ends.
        _w.World.MakeCurrent();
    }
}
