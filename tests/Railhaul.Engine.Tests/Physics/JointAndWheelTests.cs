/*
 * Builds hinge and wheel scenes, steps them for a set time and checks where the bodies end up and
 * what the joints and wheels report. xUnit makes a new instance of the class for each test case,
 * so every case starts with its own TestWorld, disposed when it ends. The scene builders take no
 * world argument, which is why the field must have made one before they run. A step lasts 0.02 s,
 * so 50 steps are one second of play.
 */
using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using HingeJoint = Railhaul.Engine.Physics.HingeJoint;

namespace Railhaul.Engine.Tests.Physics;

public sealed class JointAndWheelTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>A 10 kg weight hanging from a hinge on the world: the joint carries about 98 N.</summary>
    private (HingeJoint Joint, ContactLog Log, Rigidbody Body) Weight(float breakForce)
    {
        var rb = PhysicsScene.Box("Weight", new Vector3(0f, 5f, 0f), new Vector3(0.5f), mass: 10f);
        var log = rb.GameObject.AddComponent<ContactLog>();
        var joint = rb.GameObject.AddComponent<HingeJoint>();
        // The pivot lies at y = 6, straight above the centre at y = 5, so the weight hangs still
        // instead of swinging and the joint carries just 10 × 9.81 = 98.1 N.
        joint.Anchor = new Vector3(0f, 1f, 0f);
        joint.Axis = Vector3.UnitX;
        joint.BreakForce = breakForce;
        return (joint, log, rb);
    }

    [Theory]
    [InlineData(150f, false)]
    [InlineData(60f, true)]
    public void Hinge_breaks_above_its_break_force_and_not_below(float breakForce, bool breaks)
    {
        var (joint, log, rb) = Weight(breakForce);
        _w.Steps(50);
        Assert.Equal(breaks ? 1 : 0, log.Count("JointBreak"));
        if (breaks)
        {
            // The local still refers to the component; this passes because the engine's equality
            // counts a destroyed object as null.
            Assert.True(joint == null, "a broken joint is destroyed");
            // The log starts at -1, so the range also proves that the callback handed over a
            // force.
            Assert.InRange(log.BreakForce, 60f, 400f);
            Assert.True(rb.Position.Y < 4f, "the weight falls once free");
        }
        else
        {
            Assert.True(joint.IsConnected);
            // Precision 0 rounds both sides to whole newtons, so the force must round to 98.
            Assert.Equal(98.1f, joint.CurrentForce.Length(), 0);
            Assert.InRange(rb.Position.Y, 4.9f, 5.1f);
        }
    }

    [Fact]
    public void Hinge_limits_hold_the_angle_only_when_switched_on()
    {
        // A bar pinned at one end about Z, starting horizontal: gravity swings it down unless the limits hold it.
        var rb = PhysicsScene.Box("Bar", new Vector3(1f, 5f, 0f), new Vector3(2f, 0.2f, 0.2f));
        var joint = rb.GameObject.AddComponent<HingeJoint>();
        // With the centre at x = 1 this puts the pivot at x = 0, the bar's left end.
        joint.Anchor = new Vector3(-1f, 0f, 0f);
        joint.Axis = Vector3.UnitZ;
        joint.Limits = new JointLimits(-10f, 10f);
        joint.UseLimits = true;
        _w.PhysicsWorldOf().SubstepCount = 4;
        _w.Steps(100);
        // The absolute value leaves the sign convention of the angle open, and the range allows
        // the 10° limit to give a little.
        Assert.InRange(MathF.Abs(joint.Angle), 5f, 14f);
        Assert.True(rb.Position.Y > 4.6f);
        joint.UseLimits = false;
        _w.Steps(100);
        // The centre is 1 m from the pivot, so a drop of 0.7 m means a swing of at least 44°.
        Assert.True(rb.Position.Y < 4.3f, $"swings down once the limits are off (y = {rb.Position.Y})");
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(50f)]
    [InlineData(3000f)]
    public void Wheeled_box_of_any_mass_settles_on_default_springs(float mass)
    {
        PhysicsScene.Ground();
        var (car, wheels) = PhysicsScene.Car();
        car.Mass = mass;
        foreach (var w in wheels) { w.Spring = 35000f; w.Damper = 4500f; }
        _w.Steps(200);
        Assert.True(car.Velocity.Length() < 0.2f, $"at rest (v = {car.Velocity})");
        Assert.True(car.AngularVelocity.Length() < 0.2f);
        // The range is wide because the same four springs carry from about 49 N to about 29,400 N.
        Assert.InRange(car.Position.Y, 0.3f, 1.2f);
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
    }

    [Fact]
    public void Wheeled_box_rests_on_its_springs_drives_under_motor_torque_and_turns_with_steer()
    {
        PhysicsScene.Ground();
        var (car, wheels) = PhysicsScene.Car();
        _w.Steps(100);
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        Assert.InRange(car.Position.Y, 0.4f, 0.9f);
        Assert.True(car.Velocity.Length() < 0.1f, "settles on its springs");
        float restY = car.Position.Y;

        // The first two wheels are the front pair. The slice is a new array, but it holds the same
        // wheel objects.
        foreach (var w in wheels[..2]) w.MotorTorque = 500f;
        _w.Steps(150); // 3 s
        Assert.True(car.Position.Z > 5f, $"drove forward (z = {car.Position.Z})");
        Assert.InRange(car.Position.X, -0.3f, 0.3f); // straight, no drift
        Assert.True(car.Velocity.Z > 3f);
        // The Y part of the car's up vector is the cosine of its tilt: 0.98 is about 11°.
        Assert.True(Vector3.Transform(Vector3.UnitY, car.Rotation).Y > 0.98f, "stays upright");
        Assert.InRange(car.Position.Y, restY - 0.15f, restY + 0.15f);

        float headingBefore = Heading(car);
        // The motor torque stays on, so the car is still being driven through the turn.
        foreach (var w in wheels[..2]) w.SteerAngle = 25f;
        _w.Steps(75);
        Assert.True(Heading(car) - headingBefore > 20f, $"turned right (heading {Heading(car)})");
        Assert.True(car.Position.X > 0.5f);

        foreach (var w in wheels) { w.MotorTorque = 0f; w.SteerAngle = 0f; w.BrakeTorque = 3000f; }
        _w.Steps(150);
        Assert.True(car.Velocity.Length() < 0.2f, "brakes stop it");

        wheels[0].GetWorldPose(out var pos, out _);
        Assert.InRange(pos.Y, 0.3f, 0.4f); // wheel centre one radius above the ground
    }

    /// <summary>
    /// Degrees from +Z towards +X: facing +Z gives 0, facing +X gives 90. Results lie between -180
    /// and 180, so subtracting two of them gives the turn only if it does not cross that seam.
    /// </summary>
    private static float Heading(Rigidbody rb)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rb.Rotation);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }
}

internal static class PhysicsWorldTestExtensions
{
    public static PhysicsWorld PhysicsWorldOf(this TestWorld w) => PhysicsWorld.Of(w.World);
}
