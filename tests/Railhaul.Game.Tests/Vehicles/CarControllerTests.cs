/*
 * Tests how CarController turns handling, throttle, brake and fuel into wheel steering and torque,
 * and how it finds its wheels. Build assembles a car with four colliders and four models, each
 * carrying a WheelData marker, and keeps them in a Rig so tests can read them directly. Steps
 * advances the world in frames of 0.02 s, one physics step each, and the first frame also runs the
 * controller's Start. Tests therefore set commands, step, and then compare wheel state and fuel.
 */
using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Vantor_Template;

namespace Railhaul.Game.Tests.Vehicles;

public sealed class CarControllerTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();
    private const float Dt = 0.02f;

    private sealed class Rig
    {
        public CarController Car = null!;
        public WheelCollider[] Wheels = new WheelCollider[4];   // FL, FR, RL, RR
        public Transform[] Models = new Transform[4];
    }

    /// <summary>A car held still in the air (a kinematic body), its eight wheel parts found through markers.</summary>
    private static Rig Build(Action<CarController>? setUp = null, bool start = true)
    {
        var rig = new Rig();
        var go = new GameObject("Car");
        go.SetActive(false);
        go.Transform.Position = new Vector3(0f, 5f, 0f);
        go.AddComponent<BoxCollider>();
        // A kinematic body is not moved by gravity or wheel forces, so the car's speed stays zero
        // unless a test switches this off.
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var mounts = new[] { new Vector3(-0.7f, 0f, 1f), new Vector3(0.7f, 0f, 1f), new Vector3(-0.7f, 0f, -1f), new Vector3(0.7f, 0f, -1f) };
        for (int i = 0; i < 4; i++)
        {
            // The cast relies on WheelType counting from 0 in the order FL, FR, RL, RR, the same
            // order as the mounts and the Rig arrays.
            var wheel = Child(go, "Collider " + (WheelType)i, mounts[i]);
            rig.Wheels[i] = wheel.AddComponent<WheelCollider>();
            Mark(wheel, (WheelType)i, collider: true);
            // The model starts one unit above its collider, so it can only match the simulated
            // pose if the controller moves it there.
            var model = Child(go, "Model " + (WheelType)i, mounts[i] + Vector3.UnitY);
            Mark(model, (WheelType)i, collider: false);
            rig.Models[i] = model.Transform;
        }
        rig.Car = go.AddComponent<CarController>();
        rig.Car.maxSpeed = 20f;
        // The set-up runs while the car is inactive, so its values are in place before the
        // controller wakes.
        setUp?.Invoke(rig.Car);
        // With start false the car stays inactive, so a test can still change the hierarchy before
        // the wheel search runs.
        if (start) go.SetActive(true);
        return rig;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        return go;
    }

    /// <summary>
    /// The search tells parts apart by this pair: the wheel's position and whether the object is
    /// the collider or the visible model.
    /// </summary>
    private static WheelData Mark(GameObject go, WheelType type, bool collider)
    {
        var m = go.AddComponent<WheelData>();
        m.wheelType = type;
        m.isWheelCollider = collider;
        return m;
    }

    private void Steps(int n) => _w.Frames(n, Dt);

    /// <summary>
    /// Each step moves the steering by 0.3 towards the side of the handling, or back to centre when
    /// there is none. It is limited to 1, so 0.9 goes to 1 and not 1.2. A release stops at centre,
    /// so 0.1 goes to 0, while a reversal carries straight on, so 0.1 goes to −0.2.
    /// </summary>
    public static TheoryData<string, float, float, float[]> SteeringCases => new()
    {
        // from, handling held, then the steering after each of four steps
        { "right from centre", 0f, 0.2f, new[] { 0.3f, 0.6f, 0.9f, 1f } },
        { "the size of the command does not matter", 0f, 50f, new[] { 0.3f, 0.6f, 0.9f, 1f } },
        { "left from centre", 0f, -0.2f, new[] { -0.3f, -0.6f, -0.9f, -1f } },
        { "released from full right", 1f, 0f, new[] { 0.7f, 0.4f, 0.1f, 0f } },
        { "released from full left", -1f, 0f, new[] { -0.7f, -0.4f, -0.1f, 0f } },
        { "reversed at full lock", 1f, -1f, new[] { 0.7f, 0.4f, 0.1f, -0.2f } },
    };

    [Theory]
    [MemberData(nameof(SteeringCases))]
    public void Steering_moves_one_step_per_physics_step_and_only_the_front_wheels_steer(string _, float from, float handling, float[] expected)
    {
        var rig = Build(c => c._currentSteering = from);
        Steps(1); // Start: wheels found
        // The starting frame has already run a step with no handling, which would have turned 1
        // into 0.7, so the starting value is set again.
        rig.Car._currentSteering = from;
        rig.Car.Handling = handling;
        foreach (float want in expected)
        {
            Steps(1);
            Assert.Equal(want, rig.Car._currentSteering, 5);
            // Full steering is 30 degrees, so the first step of 0.3 gives 9 degrees.
            Assert.Equal(30f * want, rig.Wheels[0].SteerAngle, 4);
            Assert.Equal(30f * want, rig.Wheels[1].SteerAngle, 4);
            Assert.Equal(0f, rig.Wheels[2].SteerAngle);
            Assert.Equal(0f, rig.Wheels[3].SteerAngle);
        }
    }

    /// <summary>Motor and brake torque of FL, FR, RL, RR.</summary>
    private static float[] Torques(Rig rig) =>
        rig.Wheels.SelectMany(w => new[] { w.MotorTorque, w.BrakeTorque }).ToArray();

    /// <summary>
    /// Fuel goes down by 0.1 per throttled step, so two steps use 0.2. A brake torque of 5000 is
    /// the idle or empty-tank brake and 5 is the brake command. In the two rows where nothing is
    /// written, the zeros are the wheels' untouched starting values.
    /// </summary>
    public static TheoryData<string, Action<CarController>, float[], float> CommandCases => new()
    {
        // commands, then motor/brake of FL, FR, RL, RR after two steps, and the fuel used
        { "throttle below top speed drives the front wheels", c => c.IsThrottling = true,
            new[] { 10f, 0f, 10f, 0f, 0f, 0f, 0f, 0f }, 0.2f },
        { "no throttle holds the front wheels on the idle brake", _ => { },
            new[] { 0f, 5000f, 0f, 5000f, 0f, 0f, 0f, 0f }, 0f },
        { "top speed 0: no torque, front brakes still cleared", c => { c.IsThrottling = true; c.maxSpeed = 0f; },
            new[] { 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f }, 0f },
        { "throttle and brake: the brake wins, fuel is still used", c => { c.IsThrottling = true; c.IsBraking = true; },
            new[] { 0f, 5f, 0f, 5f, 0f, 5f, 0f, 5f }, 0.2f },
        { "brake alone: the front wheels end at the brake power, not the idle brake", c => c.IsBraking = true,
            new[] { 0f, 5f, 0f, 5f, 0f, 5f, 0f, 5f }, 0f },
        { "an empty tank brakes the front wheels even while throttling", c => { c.IsThrottling = true; c.maxFuel = 0f; },
            new[] { 0f, 5000f, 0f, 5000f, 0f, 0f, 0f, 0f }, 0f },
        { "not controllable: commands ignored, nothing written", c => { c.IsThrottling = true; c.IsBraking = true; c.IsControllable = false; },
            new[] { 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f }, 0f },
        { "switched off: nothing written", c => { c.IsThrottling = true; c.IsActive = false; },
            new[] { 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f }, 0f },
    };

    [Theory]
    [MemberData(nameof(CommandCases))]
    public void Commands_become_wheel_torques(string _, Action<CarController> commands, float[] expected, float fuelUsed)
    {
        var rig = Build(commands);
        Steps(2); // the first frame starts the controller and then steps it
        Assert.Equal(expected, Torques(rig));
        Assert.Equal(rig.Car.maxFuel - fuelUsed, rig.Car.fuel, 3);
    }

    [Fact]
    public void Released_brake_leaves_the_rear_wheels_braked_and_refilling_restores_driving()
    {
        var rig = Build(c => { c.IsThrottling = true; c.IsBraking = true; });
        Steps(3);
        rig.Car.IsBraking = false;
        Steps(1);
        // Driving clears the brake on the front wheels only, so the rear pair keeps the 5 it was
        // given while braking.
        Assert.Equal(new[] { 10f, 0f, 10f, 0f, 0f, 5f, 0f, 5f }, Torques(rig));

        // One step takes 0.1, so 0.05 ends near −0.05, and the empty-tank brake already applies in
        // that same step.
        rig.Car.fuel = 0.05f;
        Steps(1); // the last drop goes, the tank ends below empty
        Assert.True(rig.Car.fuel < 0f);
        Assert.Equal(5000f, rig.Wheels[0].BrakeTorque);
        Steps(1);
        Assert.Equal(0f, rig.Wheels[0].MotorTorque);

        // Not controllable, out of fuel: the empty-tank brake still applies.
        rig.Car.IsControllable = false;
        // The wheel already holds 5000, so it is changed to 1 to show that the next step writes
        // the brake again.
        rig.Wheels[0].BrakeTorque = 1f;
        Steps(1);
        Assert.Equal(5000f, rig.Wheels[0].BrakeTorque);
        rig.Car.IsControllable = true;

        rig.Car.SetMaxFuel();
        Steps(1);
        Assert.Equal(10f, rig.Wheels[0].MotorTorque);
        Assert.Equal(0f, rig.Wheels[0].BrakeTorque);
    }

    [Fact]
    public void Full_tank_drives_for_ten_thousand_and_one_steps_in_single_precision()
    {
        // The fuel is set to 0 before waking, yet the count below starts from 1000, because Start
        // fills the tank.
        var rig = Build(c => { c.IsThrottling = true; c.fuel = 0f; });
        // A throttled step below top speed with fuel left gives motor torque and takes its drop of fuel; the step
        // that takes the last drop ends on the empty-tank brake, so the drops are what count.
        int driven = 0;
        float before = 1000f;
        // The loop runs 99 steps beyond the expected count, so fuel use that went on after the
        // tank ran dry would show up.
        for (int i = 0; i < 10_100; i++)
        {
            Steps(1);
            if (rig.Car.fuel < before) driven++;
            before = rig.Car.fuel;
        }
        // Exact arithmetic gives 1000 / 0.1 = 10,000 steps. Rounding in repeated float subtraction
        // leaves a trace of fuel after them, and one more step uses it up.
        Assert.Equal(10_001, driven);
        Assert.True(rig.Car.fuel <= 0f);
    }

    [Fact]
    public void Throttle_at_top_speed_gives_no_torque_and_uses_no_fuel()
    {
        var rig = Build(c => { c.IsThrottling = true; c.maxSpeed = 3f; });
        var body = rig.Car.GetComponent<Rigidbody>()!;
        // The body has to be dynamic to carry a velocity of its own, and gravity is off so that
        // only the forward speed of 4, above the limit of 3, counts.
        body.IsKinematic = false;
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, 4f);
        Steps(3);
        Assert.Equal(0f, rig.Wheels[0].MotorTorque);
        Assert.Equal(1000f, rig.Car.fuel);
        Assert.Equal(4f, rig.Car.currentSpeed, 2);
    }

    [Fact]
    public void Visible_wheels_follow_the_simulated_ones()
    {
        var rig = Build(c => c.Handling = 1f);
        // Full lock is reached on the fourth step, so after five the front wheels stand at 30
        // degrees.
        Steps(5);
        for (int i = 0; i < 4; i++)
        {
            rig.Wheels[i].GetWorldPose(out var p, out var r);
            Assert.True(Vector3.Distance(p, rig.Models[i].Position) < 1e-4f, $"wheel {(WheelType)i} at {rig.Models[i].Position}, simulated at {p}");
            // A quaternion and its negative are the same rotation, so the absolute dot product is
            // compared.
            Assert.True(MathF.Abs(Quaternion.Dot(r, rig.Models[i].Rotation)) > 0.9999f);
        }
        // A steered front wheel points its way; a rear one does not.
        Assert.True(Vector3.Transform(Vector3.UnitZ, rig.Models[0].Rotation).X > 0.4f);
        // A wheel turned 30 degrees points sin 30° = 0.5 sideways, which clears the 0.4 above; an
        // unsteered one should stay near 0.
        Assert.True(MathF.Abs(Vector3.Transform(Vector3.UnitZ, rig.Models[2].Rotation).X) < 1e-3f);
    }

    [Fact]
    public void Wheel_search_keeps_authored_references_skips_inactive_markers_and_stops_at_a_missing_wheel()
    {
        var authored = new GameObject("Authored wheel").AddComponent<WheelCollider>();
        var rig = Build(c => c.leftFrontWheelCollider = authored, start: false);
        // A second, earlier marker for the right-rear model that is switched off: the active one is taken.
        var off = Child(rig.Car.GameObject, "Spare", Vector3.Zero);
        // As first child the spare would be met before the real model, so taking the real one
        // proves that inactive markers are skipped.
        off.Transform.SetSiblingIndex(0);
        Mark(off, WheelType.RR, collider: false);
        off.SetActive(false);
        rig.Car.GameObject.SetActive(true);
        Steps(1);
        Assert.True(rig.Car.foundWheels);
        Assert.Same(authored, rig.Car.leftFrontWheelCollider);
        Assert.Same(rig.Wheels[1], rig.Car.rightFrontWheelCollider);
        Assert.Same(rig.Models[3], rig.Car.rightRearWheelModel);

        // Without a left-rear collider the search stops there: the slots before it stay filled, the car stays idle.
        EngineObject.DestroyImmediate(rig.Wheels[2].GameObject);
        rig.Car.leftRearWheelCollider = null;
        // The right-rear marker still exists, so this slot staying null shows that the search
        // never went past the missing left-rear wheel.
        rig.Car.rightRearWheelCollider = null;
        rig.Car.FindWheels();
        Assert.False(rig.Car.foundWheels);
        Assert.Same(rig.Wheels[1], rig.Car.rightFrontWheelCollider);
        Assert.Null(rig.Car.rightRearWheelCollider);
        rig.Car.IsThrottling = true;
        rig.Wheels[0].MotorTorque = 0f;
        Steps(2);
        // The right-front wheel is still assigned, so the lack of torque comes from the incomplete
        // search and not from an empty slot.
        Assert.Equal(0f, rig.Wheels[1].MotorTorque);
    }
}
