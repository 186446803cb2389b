/*
 * Checks the controller when it moves by pushing a Rigidbody rather than by setting the transform.
 * The constructor builds a figure of mass 3 without gravity, so its velocity comes from the
 * controller's pushes. Tests run a known number of 0.02 s steps and compare the velocity with 10
 * per second, times the state's modifier. Commands repeat through StepDriver because a single push
 * lasts only one step.
 */
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using System.Numerics;

namespace Railhaul.Game.Tests.Characters;

/// <summary>The controller pushing a real rigid body, one physics step per frame.</summary>
public sealed class RigidbodyMovementTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly TestWorld _w = new();
    private readonly GameObject _figure = new("figure");
    private readonly Rigidbody _body;
    private readonly CustomCharacterController _controller;

    public RigidbodyMovementTests()
    {
        _figure.AddComponent<BoxCollider>().Size = Vector3.One;
        _body = _figure.AddComponent<Rigidbody>();
        // A mass other than 1 makes the velocity checks fail if the push is not scaled by mass.
        _body.Mass = 3f;
        _body.UseGravity = false;
        _controller = _figure.AddComponent<CustomCharacterController>();
        _controller.useRigidbodyToMove = true;
    }

    public void Dispose() => _w.Dispose();

    private sealed class StepDriver : Component
    {
        public Action? action;
        protected override void FixedUpdate() => action?.Invoke();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]  // any forward call pushes at full strength
    [InlineData(-1f)]
    public void Forward_push_accelerates_at_force_per_second_whatever_the_mass_and_value(float value)
    {
        _controller.useAutoRun = false;
        _figure.Transform.EulerAngles = new Vector3(0f, 90f, 0f); // forward +X
        _figure.AddComponent<StepDriver>().action = () => _controller.VerticalSteer(value);
        // 50 steps × 0.02 × 10 give a velocity of 10. From rest that covers about 5 units, so the
        // position check leaves some room.
        _w.Frames(50, Step); // pushed in every step of one second
        Assert.Equal(10f, _body.Velocity.X, 1);
        Assert.Equal(0f, _body.Velocity.Z, 2);
        Assert.True(_figure.Transform.Position.X > 4f);
    }

    [Fact]
    public void Auto_run_pushes_and_the_boost_scales_the_push()
    {
        _controller.SetState(CharacterState.RunTowards);
        _w.Frames(25, Step);
        Assert.Equal(20f, _body.Velocity.Z, 1); // 10 × 4 per second for half a second
    }

    [Fact]
    public void Stopping_a_rigid_body_figure_does_not_stop_it()
    {
        var parent = new GameObject("parent");
        _figure.Transform.SetParent(parent.Transform);
        var character = parent.AddComponent<Character>();
        _controller.useAutoRun = false;
        // With auto run off, the forward speed can come only from this call: 11 steps × 0.02 × 10
        // are about 2.2, above the limit of 1.5.
        _figure.AddComponent<StepDriver>().action = character.Stop;
        _w.Frames(11, Step);
        Assert.True(_body.Velocity.Z > 1.5f, $"velocity {_body.Velocity}");
    }

    [Fact]
    public void Strafing_pushes_to_the_right_at_full_strength()
    {
        _controller.useAutoRun = false;
        _controller.horizontalControlType = HorizontalControlType.Strafe;
        // Neither the size nor the sign of the value counts in this mode: -0.2 still gives 10 ×
        // 0.5 s = 5 towards +X.
        _figure.AddComponent<StepDriver>().action = () => _controller.HorizontalSteer(-0.2f);
        _w.Frames(25, Step);
        Assert.Equal(5f, _body.Velocity.X, 1);
    }

    [Fact]
    public void Rigid_body_mode_without_a_body_stands_still()
    {
        var lone = new GameObject("lone").AddComponent<CustomCharacterController>();
        // Auto run is on by default, so standing still shows that the controller does not fall
        // back to moving the transform when there is no body.
        lone.useRigidbodyToMove = true;
        _w.Frames(10, Step);
        Assert.Equal(Vector3.Zero, lone.Transform.Position);
    }
}
