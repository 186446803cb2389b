/*
 * Runs the components that push, bounce, steer and sense physics bodies inside a small simulated
 * world, and checks the velocities, events and flags that result. A test builds its objects in
 * code, often through Floating and Wall, triggers the component, steps the world with _w.Frames
 * and then reads the outcome. The order matters: a push shows up in the velocity only after frames
 * have run, so asserting straight after the call would see the old state.
 */
using System.Numerics;
using Railhaul.Engine.Mathematics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;

namespace Railhaul.Game.Tests.Components;

public sealed class ForceComponentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test, so each test gets its own world,
    /// and Dispose ends it before the next one starts.
    /// </summary>
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();
    /// <summary>
    /// One frame of this length is taken as one physics step; the expected speeds and event counts
    /// below rest on that.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// Gives a body that moves only by what the test does to it: no gravity and no angular drag.
    /// Linear drag is left as it is, so a test that needs a steady speed has to clear it, as the
    /// bounce test does.
    /// </summary>
    private static Rigidbody Floating(string name, Vector3 at, float mass = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Mass = mass;
        rb.AngularDrag = 0f;
        return rb;
    }

    [Fact]
    public void AddForce_push_is_local_and_scaled_by_mass_for_one_step()
    {
        var rb = Floating("Body", Vector3.Zero, mass: 2f);
        rb.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var f = rb.GameObject.AddComponent<Vantor_Template.AddForce>();
        f.force = new Vector3(0f, 0f, 10f);
        _w.Frames(1, Dt);
        f.Push();
        // The second frame proves that the push is spent after one step: a force still acting
        // would give 0.4 m/s instead of 0.2.
        _w.Frames(2, Dt);
        Assert.Equal(20f * Dt / 2f, rb.Velocity.X, 4); // (20, 0, 0) N for one step on 2 kg
        Assert.Equal(0f, rb.Velocity.Z, 4);
    }

    [Fact]
    public void Explosion_reaches_a_mediated_part_through_its_owner_and_tells_the_owner_first()
    {
        var owner = Floating("Owner", new Vector3(0f, 0f, 3f));
        // With the owner's own sphere off, the part's collider is the only one the blast can find.
        owner.GetComponent<SphereCollider>()!.Enabled = false;
        var log = new List<string>();
        var handle = owner.GameObject.AddComponent<HandleExplosion>();
        // The velocity goes into the log at the moment of the call, so "v=0" shows that the
        // listener ran before the push took effect.
        handle.onExplosion.AddListener(() => log.Add($"told, v={owner.Velocity.Z}"));
        var part = new GameObject("Part");
        part.Transform.SetParent(owner.Transform, false);
        part.AddComponent<SphereCollider>().Radius = 0.5f;
        part.AddComponent<Mediator>().owner = owner.GameObject;
        // The part is a collider of the owner's body; give it its own static stand-in by detaching the body? No: the
        // rigid body on the part's object is missing, so the blast goes through the mediator.
        var bomb = new GameObject("Bomb").AddComponent<AddExplosionForce>();
        bomb.radius = 10f;
        _w.Frames(1, Dt);
        bomb.Explode(5f);
        _w.Frames(1, Dt);
        Assert.Equal(new[] { "told, v=0" }, log);
        Assert.True(owner.Velocity.Z > 0f, "pushed away from the blast");
    }

    [Fact]
    public void Bounce_reflects_off_the_first_wall_only_within_its_rest_time()
    {
        var rb = Floating("Ball", Vector3.Zero);
        rb.Drag = 0f;
        var b = rb.GameObject.AddComponent<Bounce>();
        b.timeBetweenBounce = 5f;
        Wall(new Vector3(3f, 0f, 0f));
        Wall(new Vector3(-3f, 0f, 0f));
        rb.Velocity = new Vector3(10f, 0f, 0f);
        // The near face is at 2.75 and the ball's radius is 0.5, so it touches at x = 2.25 after
        // 0.225 s, well within these 0.4 s.
        _w.Frames(20, Dt);
        Assert.True(rb.Velocity.X < -5f, $"came back off the first wall: {rb.Velocity} at {rb.Position}");
        Assert.False(b.IsAbleToBounce);
        Assert.True(rb.Transform.Forward.X < -0.9f, "faces the new way");
        // Brings the total to 1.2 s, enough to reach the second wall but far short of the 5 s rest
        // time.
        _w.Frames(40, Dt);
        Assert.True(rb.Velocity.X > -1f && rb.Velocity.X < 1f, "the second wall was not a bounce (only the solver stopped it)");
        Assert.True(rb.Position.X < -2f);
    }

    private static void Wall(Vector3 at)
    {
        var w = new GameObject("Wall");
        w.Transform.Position = at;
        w.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 10f, 10f);
    }

    [Fact]
    public void ConstantVelocity_turns_its_vector_by_the_inverse_rotation()
    {
        var rb = Floating("Body", Vector3.Zero);
        rb.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        // Keeps the yaw at 90° for the whole run. Plain rotation would turn (0, 0, 1) into +X; the
        // inverse gives the -X asserted below.
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var c = rb.GameObject.AddComponent<ConstantVelocity>();
        c.relativeVelocity = new Vector3(0f, 0f, 1f);
        _w.Frames(3, Dt);
        Assert.Equal(-1f, rb.Velocity.X, 3);
        Assert.Equal(0f, rb.Velocity.Z, 3);
    }

    [Fact]
    public void RayCastHelper_fires_caught_on_every_hit_step_and_lost_once()
    {
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(0f, 0f, 5f);
        target.AddComponent<BoxCollider>();
        var helper = new GameObject("Eye").AddComponent<RayCastHelper>();
        helper.castRaySource = helper.Transform;
        helper.shotAtDirection = helper.Transform;
        var log = new List<string>();
        helper.gameObjectCaughtTargetEvent.AddListener(g => log.Add("caught " + g.Name));
        helper.gameObjectLostTargetEvent.AddListener(g => log.Add("lost " + g.Name));
        _w.Frames(3, Dt);
        target.Transform.Position = new Vector3(50f, 0f, 5f);
        // The first of these frames reports the loss; the other two must stay silent.
        _w.Frames(3, Dt);
        Assert.Equal(new[] { "caught Target", "caught Target", "caught Target", "lost Target" }, log);
    }

    [Theory]
    [InlineData(15f, true)]
    [InlineData(10f, false)]
    [InlineData(20f, false)]
    public void OnAngleEvent_fires_strictly_inside_its_range(float yaw, bool fires)
    {
        var e = new GameObject("Turner").AddComponent<OnAngleEvent>();
        e.axis = Axis.Y;
        e.angleRange = new Vector2(10f, 20f);
        e.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        int count = 0;
        e.onAngleInRange.AddListener(() => count++);
        // Two frames with the angle in range give two calls: the event repeats per frame and does
        // not wait for the range to be entered again. Both ends, 10 and 20, are outside.
        _w.Frames(2);
        Assert.Equal(fires ? 2 : 0, count);
    }

    [Fact]
    public void Setters_and_switches_change_the_bodies_and_colliders_below()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.Transform.SetParent(root.Transform, false);
        var m = child.AddComponent<MeshCollider>();
        var trigger = child.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // The switches sit on the root while the colliders are on the child, so every call has to
        // search downwards.
        root.AddComponent<SetActiveAllChildConvex>().SetActiveAll(true);
        Assert.True(m.Convex);
        root.AddComponent<SetActiveAllChildMeshColliders>().SetInactive();
        Assert.False(m.Enabled);
        root.AddComponent<SetAllChildCollidersNonTrigger>().MakeNonTrigger();
        Assert.False(trigger.IsTrigger);
        // Must come before SetVelocity, which needs a body on the root to write to.
        root.AddComponent<AddRigidbody>().CreateRigidbody();
        Assert.NotNull(root.GetComponent<Rigidbody>());
        var v = root.AddComponent<SetRigidbodyVelocity>();
        v.vectorToSet = new Vector3(1f, 2f, 3f);
        v.SetVelocity();
        Assert.Equal(new Vector3(1f, 2f, 3f), root.GetComponent<Rigidbody>()!.Velocity);
    }
}
