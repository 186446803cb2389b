/*
 * Destroys one physics component, or a whole car, without waiting for the end of the frame and
 * checks the result before anything else runs. Build assembles the rig and Target picks the
 * component by name. The test then either calls DestroyImmediate itself or leaves it to a Remover,
 * which does so from FixedUpdate or OnCollisionStay and calls the check back at once.
 * AssertConsistent compares the Jitter world with the components in both directions, right after
 * the removal and again after more steps.
 */
using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Railhaul.Engine.Rendering;
using HingeJoint = Railhaul.Engine.Physics.HingeJoint;

namespace Railhaul.Engine.Tests.Physics;

/// <summary>
/// Physics components destroyed at once, from game code between frames, from a physics-step callback and from inside a
/// contact delivery: the adapter's lists and the Jitter world agree straight after the call, and stepping on is fine.
/// </summary>
public sealed class ImmediateRemovalTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>A box car on four wheels with a hull collider and a flap hinged to its body, resting on the ground.</summary>
    private sealed class Rig
    {
        public Rigidbody Car = null!;
        public BoxCollider Box = null!;
        public MeshCollider Hull = null!;
        public WheelCollider Wheel = null!;
        public WheelCollider[] Wheels = null!;
        public HingeJoint Flap = null!;
        public Rigidbody FlapBody = null!;
    }

    private static Rig Build()
    {
        PhysicsScene.Ground();
        var rig = new Rig();
        (rig.Car, rig.Wheels) = PhysicsScene.Car();
        rig.Wheel = rig.Wheels[0];
        rig.Box = rig.Car.GetComponent<BoxCollider>()!;
        var roof = new GameObject("Roof");
        roof.Transform.SetParent(rig.Car.Transform, false);
        roof.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        // The hull sits on a child object, so it reaches the car's collider list through its
        // parent and not through a component on the car itself.
        rig.Hull = roof.AddComponent<MeshCollider>();
        rig.Hull.Convex = true;
        rig.Hull.SharedMesh = BuiltInMeshes.Get(BuiltInMesh.Cube);

        // Close enough to the car that the hanging flap leans on its tail: the car is in contact every step.
        rig.FlapBody = PhysicsScene.Box("Flap", new Vector3(0f, 0.9f, -2.15f), new Vector3(1.4f, 0.4f, 0.4f), mass: 5f);
        rig.Flap = rig.FlapBody.GameObject.AddComponent<HingeJoint>();
        rig.Flap.ConnectedBody = rig.Car;
        // The anchor is in the flap's own space: 0.2 forward is its front face, which puts the
        // hinge at z -1.95 and y 0.9 in the world. Turning about x lets the flap swing down behind
        // the car.
        rig.Flap.Anchor = new Vector3(0f, 0f, 0.2f);
        rig.Flap.Axis = Vector3.UnitX;
        return rig;
    }

    private static Component Target(Rig rig, string kind) => kind switch
    {
        "rigid body" => rig.Car,
        "box collider" => rig.Box,
        "mesh collider" => rig.Hull,
        "wheel collider" => rig.Wheel,
        "hinge joint" => rig.Flap,
        _ => throw new ArgumentException(kind),
    };

    /// <summary>Destroys its target at once when its moment comes: in the next physics step, or in the next contact of the car.</summary>
    private sealed class Remover : Component, ICollisionStayHandler
    {
        /// <summary>
        /// Cleared once the removal is done, so later callbacks in the same or following steps do
        /// nothing.
        /// </summary>
        public Component? Target;
        public string Moment = "";
        /// <summary>
        /// Runs inside the same callback, straight after the destruction, so the check sees the
        /// state in the middle of a step or a contact delivery.
        /// </summary>
        public Action? After;

        protected internal override void FixedUpdate()
        {
            if (Moment == "physics step") Remove();
        }

        public void OnCollisionStay(Collision collision)
        {
            if (Moment == "contact") Remove();
        }

        private void Remove()
        {
            // A destroyed component also compares equal to null, so this holds for a target that
            // something else has removed as well.
            if (Target == null) return;
            EngineObject.DestroyImmediate(Target);
            After?.Invoke();
            Target = null;
        }
    }

    /// <summary>Every Jitter body belongs to a live body or static collider the adapter lists, and every shape to a listed collider.</summary>
    private static void AssertConsistent(PhysicsWorld pw)
    {
        var jitter = pw.Jitter;
        int expected = 0;
        foreach (var body in jitter.RigidBodies)
        {
            // Jitter's own null body carries no component in its Tag and would otherwise end in
            // the failing default case.
            if (ReferenceEquals(body, jitter.NullBody)) continue;
            expected++;
            switch (body.Tag)
            {
                case Rigidbody rb:
                    Assert.False(rb.IsDestroyed, $"a body of the destroyed '{rb.Name}' stayed in the physics");
                    // The link is checked both ways: the Jitter body names its component through
                    // Tag, and the component must still point to that very body.
                    Assert.Same(body, rb.Body);
                    break;
                case Collider c:
                    Assert.False(c.IsDestroyed, $"a static host of the destroyed '{c.Name}' stayed in the physics");
                    Assert.Same(body, c.Host);
                    break;
                default:
                    Assert.Fail("a Jitter body that belongs to nothing");
                    break;
            }
            foreach (var shape in body.Shapes)
            {
                // The cast is a check too: a shape that did not come from a collider would throw
                // here.
                var owner = ((ColliderShape)shape).Owner;
                Assert.False(owner.IsDestroyed, $"a shape of the destroyed '{owner.Name}' stayed on a body");
                Assert.True(owner.Registered);
            }
        }
        // Static hosts are counted in expected but not in BodyCount, so the two need not be equal.
        Assert.True(expected >= pw.BodyCount);
    }

    /// <summary>
    /// A body that is not in the physics has no Jitter body and counts as having no constraints.
    /// </summary>
    private static int ConstraintsOn(Rigidbody rb) => rb.Body is null ? 0 : rb.Body.Constraints.Count;

    [Theory]
    [InlineData("rigid body", "between frames")]
    [InlineData("rigid body", "physics step")]
    [InlineData("rigid body", "contact")]
    [InlineData("box collider", "between frames")]
    [InlineData("box collider", "contact")]
    [InlineData("mesh collider", "between frames")]
    [InlineData("mesh collider", "physics step")]
    [InlineData("wheel collider", "between frames")]
    [InlineData("wheel collider", "physics step")]
    [InlineData("wheel collider", "contact")]
    [InlineData("hinge joint", "between frames")]
    [InlineData("hinge joint", "physics step")]
    [InlineData("hinge joint", "contact")]
    public void A_removed_physics_component_leaves_nothing_behind_at_once(string kind, string moment)
    {
        var rig = Build();
        var pw = _w.PhysicsWorldOf();
        // A second of stepping lets the car settle and the flap lean on it, so that the contact
        // cases have a contact to be called from.
        _w.Steps(60);
        Assert.True(rig.Flap.IsConnected);
        Assert.True(ConstraintsOn(rig.FlapBody) > 0); // a hinge is several Jitter constraints
        int bodies = pw.BodyCount, colliders = pw.ColliderCount;

        var target = Target(rig, kind);
        // Guards the callback cases: if the Remover were never called, none of the checks below
        // would run and the test would pass without having tested anything.
        bool checkedNow = false;
        void CheckAtOnce()
        {
            checkedNow = true;
            // The variable still holds its reference; the comparison is true because a destroyed
            // component equals null.
            Assert.True(target == null, "destroyed before the call returns");
            AssertConsistent(pw);
            switch (kind)
            {
                case "rigid body":
                    Assert.Equal(bodies - 1, pw.BodyCount);
                    Assert.Equal(0, ConstraintsOn(rig.FlapBody)); // the hinge lost its other body
                    Assert.False(rig.Flap.IsConnected);
                    Assert.All(rig.Wheels, w => Assert.Null(w.AttachedRigidbody));
                    Assert.Null(rig.Box.AttachedRigidbody); // the colliders stay, as static ones
                    Assert.True(rig.Box.Registered);
                    break;
                case "box collider":
                case "mesh collider":
                    Assert.Equal(colliders - 1, pw.ColliderCount);
                    // The car remains a body after losing one of its colliders; only the collider
                    // count goes down.
                    Assert.Equal(bodies, pw.BodyCount);
                    Assert.DoesNotContain((Collider)target!, rig.Car.Colliders);
                    break;
                case "wheel collider":
                    Assert.DoesNotContain(rig.Wheel, rig.Car.Wheels);
                    Assert.Equal(3, rig.Car.Wheels.Count);
                    break;
                case "hinge joint":
                    Assert.Equal(0, ConstraintsOn(rig.FlapBody));
                    // Zero on the car although its four wheels are still there: the wheels are not
                    // Jitter constraints, so anything left here would belong to the hinge.
                    Assert.Equal(0, ConstraintsOn(rig.Car));
                    break;
            }
        }

        if (moment == "between frames")
        {
            EngineObject.DestroyImmediate(target);
            CheckAtOnce();
        }
        else
        {
            // The Remover sits on the car's object, because that is where the body's contacts are
            // delivered. It is added only after the settling steps and so cannot act too early.
            var remover = rig.Car.GameObject.AddComponent<Remover>();
            remover.Target = target;
            remover.Moment = moment;
            remover.After = CheckAtOnce;
            _w.Steps(2);
        }
        Assert.True(checkedNow, "the removal ran");

        _w.Steps(60);
        AssertConsistent(pw);
        // The hinge was built at y 0.9, 0.2 from the flap's centre, so a flap still attached would
        // hang at about 0.7 at the lowest. Below 0.6 it must have come loose.
        if (kind == "hinge joint") Assert.True(rig.FlapBody.Position.Y < 0.6f, "the flap, free, falls to the ground");
        if (kind == "wheel collider") Assert.Equal(3, rig.Car.Wheels.Count);
    }

    [Fact]
    public void A_whole_object_removed_at_once_takes_its_bodies_joints_and_wheels_out_of_the_physics()
    {
        var rig = Build();
        var pw = _w.PhysicsWorldOf();
        _w.Steps(30);
        EngineObject.DestroyImmediate(rig.Car.GameObject);
        // These components were not destroyed one by one; they go with the car's object, the hull
        // along with its child object.
        Assert.True(rig.Wheel == null && rig.Box == null && rig.Hull == null);
        // The hinge component lives on the flap and outlasts the car, but its constraints need
        // both bodies and must be gone at once.
        Assert.Equal(0, ConstraintsOn(rig.FlapBody));
        AssertConsistent(pw);
        _w.Steps(30);
        AssertConsistent(pw);
        Assert.True(rig.FlapBody.Position.Y < 0.6f);
    }
}
