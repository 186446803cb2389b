using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Vantor_Template;

namespace Railhaul.Game.Tests.Characters;

/// <summary>The flight controller and gliding on real rigid bodies, one physics step per frame.</summary>
public sealed class FlightTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly TestWorld _w;
    private int _crafts;

    public void Dispose() => _w.Dispose();

    /// <summary>A craft of mass 2 without drag or gravity, its model a child with solid colliders of the given sizes.</summary>
    private (FlightController Flight, Rigidbody Body, Transform Model) Craft(params Vector3[] colliderSizes)
    {
        var go = new GameObject("craft");
        go.Transform.Position = new Vector3(20f * _crafts++, 0f, 0f); // crafts of one test never touch
        go.SetActive(false);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 2f;
        body.UseGravity = false;
        body.AngularDrag = 0f;
        var model = new GameObject("model");
        model.Transform.SetParent(go.Transform);
        foreach (var size in colliderSizes)
        {
            var part = new GameObject("part");
            part.Transform.SetParent(model.Transform);
            part.AddComponent<BoxCollider>().Size = size;
        }
        var trigger = model.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(9f, 9f, 9f);
        trigger.IsTrigger = true; // triggers do not count for the size
        var flight = go.AddComponent<FlightController>();
        flight.model = model.Transform;
        go.SetActive(true);
        return (flight, body, model.Transform);
    }

    private sealed class StepDriver : Component
    {
        public Action? action;
        protected override void FixedUpdate() => action?.Invoke();
    }

    [Fact]
    public void The_model_is_measured_by_its_widest_and_deepest_solid_colliders()
    {
        var (flight, _, _) = Craft(new Vector3(2f, 1f, 1f), new Vector3(1f, 1f, 1.5f));
        _w.Frames(1, Step);
        Assert.Equal(2f, flight.WidestCollider, 3);
        Assert.Equal(1.5f, flight.HighestCollider, 3);
    }

    [Fact]
    public void Each_step_pushes_forward_at_the_acceleration_whatever_the_mass()
    {
        var (_, body, _) = Craft(Vector3.One);
        body.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        _w.Frames(50, Step); // a second of steps, each adding 30 × 1 × 2 per 2 of mass
        Assert.Equal(30f, body.Velocity.X, 1);
        Assert.Equal(0f, body.Velocity.Z, 2);
    }

    [Theory]
    [InlineData(false, false)]  // a craft switched off does not push
    [InlineData(true, true)]    // flying only while the screen is touched: no touch, no push
    public void No_push_when_switched_off_or_untouched(bool active, bool touchOnly)
    {
        var (flight, body, _) = Craft(Vector3.One);
        flight.IsActive = active;
        flight.FlyWhenTouchScreenOnly = touchOnly;
        _w.Frames(10, Step);
        Assert.Equal(0f, body.Velocity.Length(), 4);
    }

    /// <summary>
    /// The yaw rate after two steps of steering with <paramref name="value"/>, width 4 and mass 2 (torque 0.2 at full
    /// command, about 0.0028 rad/s after two steps), each in a world of its own.
    /// </summary>
    private static float YawAfter(float value, bool invert = false, bool active = true)
    {
        using var world = new TestWorld();
        return new FlightTests(world).Yaw(value, invert, active);
    }

    private FlightTests(TestWorld world) => _w = world;

    public FlightTests() : this(new TestWorld()) { }

    private float Yaw(float value, bool invert, bool active)
    {
        var (flight, body, _) = Craft(new Vector3(4f, 1f, 1f));
        flight.invertHorizontal = invert;
        flight.speedMultiplier = 0f;
        _w.Frames(1, Step);
        flight.IsActive = active;
        body.GameObject.AddComponent<StepDriver>().action = () => flight.HorizontalSteer(value);
        _w.Frames(2, Step);
        return body.AngularVelocity.Y;
    }

    [Fact]
    public void Horizontal_steering_turns_in_proportion_up_to_five_and_the_inversion_flips_it()
    {
        float five = YawAfter(5f);
        Assert.Equal(0.0028f, five, 4);
        Assert.Equal(five, YawAfter(12f), 4);        // clamped to 5
        Assert.Equal(five / 2f, YawAfter(2.5f), 4);
        Assert.Equal(-five, YawAfter(5f, invert: true), 4);
        Assert.Equal(0f, YawAfter(5f, active: false), 4);
    }

    [Fact]
    public void A_model_without_solid_colliders_turns_for_show_but_adds_no_torque()
    {
        var (flight, body, model) = Craft();
        flight.horizontalTiltSpeed = new Vector3(0f, 0f, 2f);
        flight.speedMultiplier = 0f;
        _w.Frames(1, Step);
        flight.HorizontalSteer(3f);
        _w.Frames(1, Step);
        Assert.Equal(0f, body.AngularVelocity.Length(), 5);
        Assert.NotEqual(0f, model.LocalEulerAngles.Z);
    }

    [Theory]
    [InlineData(10f, 9f)]     // rolled right: turned back one degree a step
    [InlineData(350f, 351f)]  // rolled left
    public void The_model_levels_out_a_little_every_step(float roll, float after)
    {
        var (flight, _, model) = Craft(Vector3.One);
        flight.horizontalTiltSpeed = new Vector3(0f, 0f, 1f);
        flight.speedMultiplier = 0f;
        _w.Frames(1, Step);
        model.LocalEulerAngles = new Vector3(0f, 0f, roll);
        _w.Frames(1, Step);
        Assert.Equal(after, model.LocalEulerAngles.Z, 2);
    }

    [Theory]
    [InlineData(0f, -1f, 1f, 0f, -7.071f, 7.071f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]  // a zero direction stops the body
    public void Gliding_holds_the_speed_on_its_direction(float gx, float gy, float gz, float vx, float vy, float vz)
    {
        var go = new GameObject("glider");
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var glide = go.AddComponent<Gliding>();
        glide.glidingVector = new Vector3(gx, gy, gz);
        int raised = 0;
        glide.onGliding.AddListener(() => raised++);
        _w.Frames(1, Step);
        body.Velocity = new Vector3(10f, 0f, 0f);
        glide.IsGliding = true;
        _w.Frames(1, Step);
        Assert.True(Vector3.Distance(new Vector3(vx, vy, vz), body.Velocity) < 0.05f, $"velocity {body.Velocity}");
        Assert.Equal(1, raised);
        glide.IsGliding = false;
        _w.Frames(1, Step);
        Assert.Equal(1, raised);
    }
}
