using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;

namespace Railhaul.Engine.Tests.Physics;

/// <summary>
/// A four-wheeled car at the game's weights and speeds: its springs carry it without bouncing or bottoming out,
/// it stands still on a slope with its brakes on, and it drives over a bumpy stretch without a wheel sinking into
/// the ground or the car leaving it.
/// </summary>
public sealed class WheelStabilityTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(400f, 35000f, 4500f)]   // the game's buggy on the default springs
    [InlineData(800f, 30000f, 2500f)]   // a heavier car on softer ones
    [InlineData(150f, 35000f, 4500f)]   // a light car on stiff springs
    public void Dropped_car_settles_without_bouncing_or_bottoming_out(float mass, float spring, float damper)
    {
        PhysicsScene.Ground();
        var (car, wheels) = PhysicsScene.Car();
        car.Mass = mass;
        foreach (var w in wheels) { w.Spring = spring; w.Damper = damper; w.BrakeTorque = 2000f; }
        car.Transform.Position = new Vector3(0f, 1.2f, 0f); // falls 0.3 m onto its wheels

        int reversals = 0;
        float lastVy = 0f, lowest = float.MaxValue;
        for (int i = 0; i < 250; i++)
        {
            _w.Steps(1);
            float vy = car.Velocity.Y;
            if (i > 10 && MathF.Sign(vy) != MathF.Sign(lastVy) && MathF.Abs(vy - lastVy) > 0.02f && MathF.Abs(vy) > 0.05f) reversals++;
            lastVy = vy;
            foreach (var w in wheels)
                if (w.IsGrounded) lowest = MathF.Min(lowest, w.SuspensionLength);
        }
        Assert.True(reversals <= 3, $"bounced {reversals} times");
        Assert.True(lowest > 0f, "a wheel bottomed out");
        Assert.True(car.Velocity.Length() < 0.02f, $"not at rest: {car.Velocity}");
        // The chassis rides on the springs, clear of the ground.
        Assert.True(car.Position.Y - 0.25f - 0.3f > 0.05f, $"chassis at {car.Position.Y}");
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
    }

    [Theory]
    [InlineData(5f, 4)]
    [InlineData(12f, 4)]
    [InlineData(20f, 4)]
    [InlineData(12f, 2)]    // the front wheels alone, as a car's idle brake holds it
    public void Braked_car_stands_still_on_a_slope(float degrees, int braked)
    {
        var ground = PhysicsScene.Ground();
        ground.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathF.PI / 180f);
        var (car, wheels) = PhysicsScene.Car();
        car.Mass = 400f;
        car.Transform.Rotation = ground.Transform.Rotation;
        car.Transform.Position = new Vector3(0f, 1.1f, 0f);
        foreach (var w in wheels[..braked]) w.BrakeTorque = 5000f;
        _w.Steps(100);
        var start = car.Position;
        _w.Steps(250); // 5 s
        float moved = Vector3.Distance(start, car.Position);
        Assert.True(moved < 0.01f, $"slid {moved:F3} m down a {degrees}° slope (by {car.Position - start})");
    }

    [Fact]
    public void Car_drives_over_bumps_at_speed_with_every_wheel_above_the_ground()
    {
        PhysicsScene.Ground();
        for (int i = 0; i < 12; i++)
        {
            // Humps across the road: bars lying on their edge, 0.12 m high.
            var bump = new GameObject("Bump" + i);
            bump.Transform.Position = new Vector3(0f, 0f, 8f + i * 3.1f);
            bump.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);
            bump.AddComponent<BoxCollider>().Size = new Vector3(6f, 0.17f, 0.17f);
        }
        var (car, wheels) = PhysicsScene.Car();
        car.Mass = 400f;
        _w.Steps(50);
        float deepest = 0f, highest = 0f, minUp = 1f;
        int airborne = 0;
        for (int i = 0; i < 400 && car.Position.Z < 50f; i++)
        {
            foreach (var w in wheels[..2]) w.MotorTorque = car.Velocity.Z < 9f ? 400f : 0f;
            _w.Steps(1);
            foreach (var w in wheels)
            {
                w.GetWorldPose(out var p, out _);
                // Wheel bottom against the ground (bumps stand above it, so a bottom below the flat ground is sinking).
                deepest = MathF.Max(deepest, -(p.Y - w.Radius));
                if (!w.IsGrounded) airborne++;
            }
            highest = MathF.Max(highest, car.Position.Y);
            minUp = MathF.Min(minUp, Vector3.Transform(Vector3.UnitY, car.Rotation).Y);
        }
        Assert.True(car.Position.Z >= 50f, $"did not get through (z = {car.Position.Z})");
        Assert.True(deepest < 0.02f, $"a wheel sank {deepest:F3} m into the ground");
        Assert.True(highest < 1.3f, $"the car flew up to {highest:F2} m");
        Assert.True(minUp > 0.9f, "tipped");
        Assert.True(airborne < 40, $"wheels off the ground for {airborne} wheel-steps");
        Assert.InRange(car.Position.X, -0.5f, 0.5f);
    }
}
