using System.Numerics;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;

namespace Railhaul.Engine.Physics;

/// <summary>
/// Runs the physics a level uses once on a small world of its own that is thrown away afterwards: bodies of every
/// collider kind falling onto a ground and resting in contact, a limited hinge, a car on sprung wheels under motor and
/// brake, a trigger, a raycast and an overlap query. Its point is the code, not the result: the first level's switch
/// otherwise compiles several hundred methods of the physics engine while the player waits. The game runs it while
/// the persistent scene loads, before any level plays.
/// The physics library's pools are shared by every world of the process, so this must not run while another world
/// steps on another thread. Leaves the calling thread's current world as it was.
/// </summary>
public static class PhysicsWarmup
{
    /// <summary>Physics steps run: enough for the falling bodies to land and the hinge to reach its limit.</summary>
    public const int Steps = 40;

    private const float Step = 0.02f;

    /// <summary>Runs the warm-up; returns what it saw, so a caller (and a test) can tell that it ran the code it means to.</summary>
    public static PhysicsWarmupResult Run()
    {
        var previous = World.HasCurrent ? World.Current : null;
        var world = new World { Random = new Random(1) };
        world.Clock.FixedDeltaTime = Step;
        try
        {
            using var host = new EngineHost(world);
            var rig = Build();
            for (int i = 0; i < Steps; i++)
            {
                rig.Apply(i);
                host.RunFrame(Step);
            }
            return rig.Result();
        }
        finally
        {
            if (previous is not null) previous.MakeCurrent();
            else World.ClearCurrent(world);
        }
    }

    private static Rig Build()
    {
        var rig = new Rig();
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        rig.Counter = ground.AddComponent<ContactCounter>();

        Body("Box", new Vector3(4f, 1.5f, 0f)).GameObject.AddComponent<BoxCollider>();
        Body("Ball", new Vector3(6f, 1.5f, 0f)).GameObject.AddComponent<SphereCollider>().Radius = 0.5f;
        var capsule = Body("Capsule", new Vector3(8f, 1.5f, 0f)).GameObject.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.2f;
        var hull = Body("Hull", new Vector3(10f, 1.5f, 0f)).GameObject.AddComponent<MeshCollider>();
        hull.Convex = true;
        hull.SharedMesh = BuiltInMeshes.Get(BuiltInMesh.Cube);

        // A flap hinged to a post, swinging down onto its limit.
        var post = Body("Post", new Vector3(-4f, 2f, 0f));
        post.GameObject.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        post.IsKinematic = true;
        var flap = Body("Flap", new Vector3(-4f, 2f, 0.8f));
        flap.GameObject.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.1f, 1.4f);
        rig.Hinge = flap.GameObject.AddComponent<HingeJoint>();
        rig.Hinge.ConnectedBody = post;
        rig.Hinge.Anchor = new Vector3(0f, 0f, -0.8f);
        rig.Hinge.Axis = Vector3.UnitX;
        rig.Hinge.Limits = new JointLimits(-30f, 30f);
        rig.Hinge.UseLimits = true;
        rig.Hinge.BreakForce = 1e6f;

        // A car on four sprung wheels, driving then braking.
        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(0f, 0.9f, -8f);
        car.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.5f, 3.6f);
        rig.Wheels = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject("Wheel");
            w.Transform.SetParent(car.Transform, false);
            w.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0f, i < 2 ? 1.3f : -1.3f);
            var wheel = w.AddComponent<WheelCollider>();
            wheel.Radius = 0.35f;
            wheel.SuspensionDistance = 0.4f;
            rig.Wheels[i] = wheel;
        }
        rig.Car = car.AddComponent<Rigidbody>();
        rig.Car.Mass = 800f;

        var trigger = new GameObject("Trigger");
        trigger.Transform.Position = new Vector3(4f, 0.5f, 0f);
        var zone = trigger.AddComponent<BoxCollider>();
        zone.Size = new Vector3(3f, 2f, 3f);
        zone.IsTrigger = true;
        rig.Zone = trigger.AddComponent<ContactCounter>();
        return rig;
    }

    private static Rigidbody Body(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        return go.AddComponent<Rigidbody>();
    }

    private sealed class Rig
    {
        public ContactCounter Counter = null!, Zone = null!;
        public HingeJoint Hinge = null!;
        public Rigidbody Car = null!;
        public WheelCollider[] Wheels = null!;
        private int _grounded, _raycastHits, _overlaps;
        private float _topSpeed;
        private readonly List<Collider> _found = new();

        public void Apply(int step)
        {
            bool driving = step < Steps / 2;
            for (int i = 0; i < Wheels.Length; i++)
            {
                Wheels[i].MotorTorque = driving ? 400f : 0f;
                Wheels[i].BrakeTorque = driving ? 0f : 800f;
                Wheels[i].SteerAngle = i < 2 ? 10f : 0f;
                if (Wheels[i].IsGrounded) _grounded++;
            }
            _topSpeed = MathF.Max(_topSpeed, Car.Velocity.Length());
            if (Physics.Raycast(new Vector3(4f, 5f, 0f), -Vector3.UnitY, out _, 10f)) _raycastHits++;
            _overlaps += Physics.OverlapSphere(new Vector3(6f, 0.5f, 0f), 1f, _found);
        }

        public PhysicsWarmupResult Result() => new(Counter.Collisions, Zone.Triggers, _grounded, _raycastHits, _overlaps, Hinge.IsConnected, _topSpeed);
    }

    /// <summary>Counts the contacts it is told of, so that contact delivery runs too.</summary>
    private sealed class ContactCounter : Component, ICollisionEnterHandler, ICollisionStayHandler, ITriggerEnterHandler, ITriggerStayHandler
    {
        public int Collisions, Triggers;
        public void OnCollisionEnter(Collision collision) => Collisions++;
        public void OnCollisionStay(Collision collision) => Collisions++;
        public void OnTriggerEnter(Collider other) => Triggers++;
        public void OnTriggerStay(Collider other) => Triggers++;
    }
}

/// <summary>What the physics warm-up saw: contact callbacks, wheel-steps on the ground, query hits, whether the hinge held, the car's top speed.</summary>
public readonly record struct PhysicsWarmupResult(int Collisions, int Triggers, int GroundedWheelSteps, int RaycastHits, int Overlaps, bool HingeConnected, float CarTopSpeed);
