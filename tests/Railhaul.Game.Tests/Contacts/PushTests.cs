/*
 * Checks the speed the push component gives a rigid body by stepping a test world and reading the
 * velocity afterwards. Pushable builds a body without gravity, so that the push is what changes
 * its speed, and each test runs one step before its first push. Expected speeds are acceleration
 * times the length of a step.
 */
using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
namespace Railhaul.Game.Tests.Contacts;

public sealed class PushTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    private static (Push Push, Rigidbody Body) Pushable(float mass)
    {
        var go = new GameObject("Pushable");
        go.AddComponent<SphereCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Mass = mass;
        rb.AngularDrag = 0f;
        return (go.AddComponent<Push>(), rb);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(50f)]
    public void Short_push_is_an_acceleration_for_one_step_whatever_the_mass(float mass)
    {
        var (push, rb) = Pushable(mass);
        push.shortPush = new Vector3(0f, 0f, 10f);
        _w.Steps(1);
        push.ShortPush();
        _w.Steps(3);
        // Three steps follow the single push, yet the speed is that of one step, and it is the
        // same for a mass of 1 and of 50.
        Assert.Equal(10f * ContactFixture.Step, rb.Velocity.Z, 3);
    }

    [Fact]
    public void Relative_and_opposite_pushes_use_the_object_axes()
    {
        var (push, rb) = Pushable(2f);
        rb.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // forward is +X
        push.shortRelativePush = new Vector3(0f, 0f, 50f);
        _w.Steps(1);
        push.ShortRelativePush();
        _w.Steps(1);
        Assert.Equal(1f, rb.Velocity.X, 3);
        // Pushes along the object's backward axis with its own strength, so 50 for one step takes
        // the 1 gained above back to 0.
        push.PushOppositeWay(50f);
        _w.Steps(1);
        Assert.Equal(0f, rb.Velocity.X, 3);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.1f, 5)]
    public void Continuous_push_pushes_once_per_step_for_its_time(float time, int steps)
    {
        var (push, rb) = Pushable(3f);
        push.relativeContiniousPush = new Vector3(0f, 0f, 10f);
        _w.Steps(1);
        push.RelativeContiniousPush(time);
        _w.Steps(20);
        // A time of 0.1 covers five steps; the other 15 of the 20 must add nothing, and a time of
        // 0 gives no push.
        Assert.Equal(steps * 10f * ContactFixture.Step, rb.Velocity.Z, 2);
    }

    [Fact]
    public void Inactive_flag_does_not_silence_push()
    {
        var (push, rb) = Pushable(1f);
        var helper = push.GameObject.AddComponent<OnTriggerHelper>();
        helper.IsActive = false;
        push.shortPush = Vector3.UnitX;
        _w.Steps(1);
        push.ShortPush();
        _w.Steps(1);
        Assert.True(rb.Velocity.X > 0f);
    }
}
