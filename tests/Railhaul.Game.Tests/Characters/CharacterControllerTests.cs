/*
 * Pins down the character controller's movement, turning, states and look-at commands when it
 * moves its transform directly, without a rigid body. The constructor puts a controller on
 * _figure, and a test adjusts its fields before advancing _w by frames of one 0.02 s physics step.
 * Expected distances are therefore speed × modifier × 0.02 per step. Auto run is on by default, so
 * tests that look at steering alone switch it off. Steering that has to act in each physics step
 * goes through DriveEachStep, while other commands are called directly and checked at once.
 */
using Railhaul.Engine.Mathematics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Timing;
using System.Numerics;

namespace Railhaul.Game.Tests.Characters;

public sealed class CharacterControllerTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly TestWorld _w = new();
    private readonly GameObject _figure = new("figure");
    private readonly CustomCharacterController _controller;

    /// <summary>
    /// No frame runs here, so a test can still change fields that are read on the first one, such
    /// as the speed spread.
    /// </summary>
    public CharacterControllerTests()
    {
        _controller = _figure.AddComponent<CustomCharacterController>();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>Runs one frame of exactly one physics step.</summary>
    private void OneStep() => _w.Frames(1, Step);

    /// <summary>Calls its action inside each physics step, as steering bound to the step would.</summary>
    private sealed class StepDriver : Component
    {
        public Action? action;
        protected override void FixedUpdate() => action?.Invoke();
    }

    /// <summary>
    /// The driver sits on the figure itself, so one frame of Step gives exactly one call of the
    /// action.
    /// </summary>
    private void DriveEachStep(Action action) => _figure.AddComponent<StepDriver>().action = action;

    /// <summary>
    /// Compares by distance because positions and directions carry float rounding; tests that add
    /// up several steps or turns pass a wider tolerance.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Auto_run_advances_speed_times_step_along_the_forward_axis()
    {
        _figure.Transform.EulerAngles = new Vector3(0f, 90f, 0f); // facing +X
        OneStep();
        // The default speed of 5.4 over one step: 5.4 × 0.02 = 0.108. Nine more steps bring the
        // total to 1.08.
        AssertNear(new Vector3(0.108f, 0f, 0f), _figure.Transform.Position);
        _w.Frames(9, Step);
        AssertNear(new Vector3(1.08f, 0f, 0f), _figure.Transform.Position, 1e-3f);
    }

    [Fact]
    public void Auto_run_off_leaves_the_figure_standing()
    {
        _controller.useAutoRun = false;
        _w.Frames(10, Step);
        Assert.Equal(Vector3.Zero, _figure.Transform.Position);
    }

    [Fact]
    public void In_a_vertical_plane_forward_is_the_up_axis()
    {
        _controller.WalkerType = CharacterWalkerType.XY;
        OneStep();
        AssertNear(new Vector3(0f, 0.108f, 0f), _figure.Transform.Position);
    }

    [Theory]
    [InlineData(0f, 5.4f, 5.4f)]
    [InlineData(0.5f, 2.7f, 8.1f)]
    [InlineData(1f, 0f, 10.8f)]
    public void Speed_is_drawn_once_within_the_spread(float spread, float min, float max)
    {
        // The bounds are 5.4 × (1 ± spread), so 0.5 gives 2.7 to 8.1. Sixty walkers supply enough
        // draws to show that the spread has an effect.
        var walkers = new List<CustomCharacterController>();
        for (int i = 0; i < 60; i++)
        {
            var c = new GameObject("walker" + i).AddComponent<CustomCharacterController>();
            c.speedRandomize = spread;
            c.useAutoRun = false;
            walkers.Add(c);
        }
        _w.Frames(1, Step);
        // ToList takes a snapshot. A lazy query would read the speeds again after the later
        // frames, and the comparison below would then compare the values with themselves.
        var drawn = walkers.Select(c => c.verticalSpeed).ToList();
        _w.Frames(5, Step);

        Assert.All(drawn, s => Assert.InRange(s, min - 1e-4f, max + 1e-4f));
        Assert.Equal(drawn, walkers.Select(c => c.verticalSpeed)); // drawn once, before the first frame
        // Skipped for a spread of 0, where every draw is equal and 0 > 0 would fail. For 0.5 the
        // draws must span more than 5.4 × 0.5 = 2.7.
        if (spread > 0f) Assert.True(drawn.Max() - drawn.Min() > (max - min) * 0.5f, "the spread must actually be used");
    }

    [Theory]
    [InlineData(CharacterWalkerType.XZ, 0.4f, 0.04f)]
    [InlineData(CharacterWalkerType.XZ, 7f, 0.1f)]
    [InlineData(CharacterWalkerType.XZ, -7f, -0.1f)]
    [InlineData(CharacterWalkerType.XY, 0.4f, 0.04f)]
    [InlineData(CharacterWalkerType.XY, -1f, -0.1f)]
    public void Turning_is_value_times_turn_speed_times_step_clamped(CharacterWalkerType type, float value, float degrees)
    {
        _controller.useAutoRun = false;
        _controller.WalkerType = type;
        // The value is clamped to ±1 before it is scaled: 0.4 turns 0.4 × 5 × 0.02 = 0.04 degrees,
        // while 7 counts as 1 and turns 0.1.
        DriveEachStep(() => _controller.HorizontalSteer(value));
        OneStep();
        // The turn axis is the normal of the walking plane: Y for XZ, Z for XY.
        var axis = type == CharacterWalkerType.XZ ? Vector3.UnitY : Vector3.UnitZ;
        var expected = Quaternion.CreateFromAxisAngle(axis, degrees * MathHelpers.Deg2Rad);
        Assert.True(EulerMath.Angle(expected, _figure.Transform.Rotation) < 1e-3f, $"turned to {_figure.Transform.EulerAngles}");
        Assert.Equal(Vector3.Zero, _figure.Transform.Position);
    }

    [Fact]
    public void A_positive_turn_goes_to_the_right()
    {
        _controller.useAutoRun = false;
        // 900 × 0.02 = 18 degrees a step, so five steps make a quarter turn from +Z to +X.
        _controller.rotateSpeed = 900f;
        DriveEachStep(() => _controller.HorizontalSteer(1f));
        _w.Frames(5, Step); // 90 degrees
        AssertNear(Vector3.UnitX, _figure.Transform.Forward, 1e-3f);
    }

    [Theory]
    [InlineData(CharacterState.Running, 0.06f)]
    [InlineData(CharacterState.RunTowards, 0.24f)]
    public void Strafing_moves_along_the_right_axis_and_the_run_towards_boost_scales_it(CharacterState state, float perStep)
    {
        _controller.useAutoRun = false;
        _controller.horizontalControlType = HorizontalControlType.Strafe;
        _figure.Transform.EulerAngles = new Vector3(0f, 90f, 0f); // right is -Z
        // Strafing covers 3 × 0.02 = 0.06 a step, and the modifier of 4 set by RunTowards raises
        // it to 0.24.
        _controller.SetState(state);
        DriveEachStep(() => _controller.HorizontalSteer(1f));
        OneStep();
        AssertNear(new Vector3(0f, 0f, -perStep), _figure.Transform.Position);
        // The heading must still be the 90 degrees set above, as strafing moves without turning.
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f).Y, _figure.Transform.Rotation.Y, 4);
    }

    [Fact]
    public void An_inactive_controller_ignores_steering_but_still_switches_state()
    {
        var raised = new List<string>();
        _controller.onRunTowards.AddListener(() => raised.Add("towards"));
        // Auto run is left on, so the unchanged position shows that an inactive controller does
        // not run by itself either, besides ignoring the turn and the look-at.
        _controller.IsActive = false;
        _controller.horizontalControlType = HorizontalControlType.Rotate;
        DriveEachStep(() => { _controller.HorizontalSteer(1f); _controller.LookAt(new Vector3(5f, 0f, 0f), Vector3.UnitY); });
        _w.Frames(10, Step);
        Assert.Equal(Vector3.Zero, _figure.Transform.Position);
        Assert.Equal(Quaternion.Identity, _figure.Transform.Rotation);

        _controller.SetState(CharacterState.RunTowards);
        Assert.Equal(new[] { "towards" }, raised);
        Assert.Equal(4f, _controller.verticalSpeedModifier);
    }

    [Fact]
    public void State_switches_raise_their_events_and_set_the_boost()
    {
        // Listeners note the modifier at the moment of the call, which records the order of event
        // and change: leaving RunTowards still shows x4, entering it still shows x1.
        var raised = new List<string>();
        _controller.onIdleState.AddListener(() => raised.Add($"idle x{_controller.verticalSpeedModifier}"));
        _controller.onMovingState.AddListener(() => raised.Add($"moving x{_controller.verticalSpeedModifier}"));
        _controller.onRunTowards.AddListener(() => raised.Add($"towards x{_controller.verticalSpeedModifier}"));
        _controller.SetState(CharacterState.RunTowards);
        _controller.SetState(CharacterState.Running);
        _controller.SetState(CharacterState.RunTowards);
        _controller.SetState(CharacterState.Idle);
        // Each event is raised before the modifier changes.
        Assert.Equal(new[] { "towards x1", "moving x4", "towards x1", "idle x4" }, raised);
        Assert.Equal(1f, _controller.verticalSpeedModifier);
    }

    [Fact]
    public void Boost_makes_forward_running_four_times_faster()
    {
        _controller.SetState(CharacterState.RunTowards);
        OneStep();
        // 5.4 × 4 × 0.02 = 0.432, on the default heading of +Z.
        AssertNear(new Vector3(0f, 0f, 0.432f), _figure.Transform.Position);
    }

    [Fact]
    public void Instant_look_ats_face_the_target()
    {
        _controller.useAutoRun = false;
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(3f, 0f, 0f);
        _controller.LookAt(target.Transform);
        AssertNear(Vector3.UnitX, _figure.Transform.Forward);
        // Turning away to -Z first means the last call has to turn the figure back, so it cannot
        // pass by doing nothing. No frames run, which proves these overloads act at once.
        _controller.LookAt(new Vector3(0f, 0f, -4f), Vector3.UnitY);
        AssertNear(-Vector3.UnitZ, _figure.Transform.Forward);
        _controller.LookAt(target.Transform, Vector3.UnitX);
        AssertNear(Vector3.UnitX, _figure.Transform.Forward, 1e-3f);
    }

    [Fact]
    public void Look_at_a_point_alone_turns_over_the_rotate_duration()
    {
        _controller.useAutoRun = false;
        // The overload with only a point starts a timed turn, so the rotation is still unchanged
        // right after the call.
        _controller.LookAt(new Vector3(-2f, 0f, 0f));
        Assert.Equal(Quaternion.Identity, _figure.Transform.Rotation);
        _w.Frames(5, Step); // 0.1 s: half-way (eased)
        float halfway = MathHelpers.Angle(Vector3.UnitZ, _figure.Transform.Forward);
        Assert.InRange(halfway, 10f, 85f);
        // Eleven steps make 0.22 s, just past the 0.2 s the turn takes, so it has to be finished.
        _w.Frames(6, Step);
        AssertNear(-Vector3.UnitX, _figure.Transform.Forward, 1e-3f);
    }

    [Fact]
    public void Run_towards_commands_drive_the_walker_on_the_same_object()
    {
        var walker = _figure.AddComponent<CharacterWaypointWalker>();
        var enemy = new GameObject("enemy");
        enemy.Transform.Position = new Vector3(0f, 0f, 10f);
        _figure.Transform.Position = new Vector3(2f, 0f, 0f);
        var raised = new List<string>();
        _controller.onRunTowards.AddListener(() => raised.Add("towards"));
        _controller.onMovingState.AddListener(() => raised.Add("moving"));

        // No frame runs in this test: the commands must take effect on the walker immediately,
        // although it was added after the controller.
        _controller.StartRunToCustomPoint();
        Assert.True(walker.useCustomPoint);
        Assert.Equal(4f, _controller.verticalSpeedModifier);
        _controller.RunToCustomPoint(enemy);
        // The custom point lies one unit from the figure in the enemy's direction, not at the
        // enemy. The offset (-2, 0, 10) has length 10.198, which gives about (1.804, 0, 0.981).
        var expected = new Vector3(2f, 0f, 0f) + Vector3.Normalize(new Vector3(-2f, 0f, 10f));
        AssertNear(expected, walker.CustomPoint);
        _controller.StopRunToCustomPoint();
        Assert.False(walker.useCustomPoint);
        Assert.Equal(1f, _controller.verticalSpeedModifier);
        Assert.Equal(new[] { "towards", "moving" }, raised);
    }

    [Fact]
    public void Run_towards_commands_without_a_walker_change_nothing()
    {
        var raised = 0;
        _controller.onRunTowards.AddListener(() => raised++);
        // Without a walker the command ends before the state switch, so neither the event nor the
        // boost of 4 appears.
        _controller.StartRunToCustomPoint();
        _controller.RunToCustomPoint(new GameObject("enemy"));
        Assert.Equal(0, raised);
        Assert.Equal(1f, _controller.verticalSpeedModifier);
    }

    [Fact]
    public void Wrappers_forward_run_and_stop_and_the_old_one_sets_the_start_state()
    {
        _controller.useAutoRun = false;
        var parent = new GameObject("parent");
        _figure.Transform.SetParent(parent.Transform);
        var character = parent.AddComponent<Character>();
        var old = parent.AddComponent<CharacterOld>();
        // Set before the first frame, in which the old wrapper passes it to the controller in the
        // child; the modifier of 4 shows that it arrived.
        old.characterState = CharacterState.RunTowards;
        var kills = 0;
        old.onKill.AddListener(() => kills++);

        _w.Frames(1, Step);
        Assert.Equal(4f, _controller.verticalSpeedModifier);
        character.Run(); // one command for the last frame's step, boosted
        AssertNear(new Vector3(0f, 0f, 0.432f), _figure.Transform.Position);
        character.Stop();
        AssertNear(new Vector3(0f, 0f, 0.432f), _figure.Transform.Position);
        old.Kill();
        Assert.Equal(1, kills);
    }

    [Fact]
    public void Forward_command_drives_the_animator_of_a_child_and_stop_zeroes_it_without_stopping()
    {
        var model = new GameObject("model");
        var animator = model.AddComponent<Railhaul.Engine.Rendering.Animator>();
        var figure = new GameObject("animated");
        model.Transform.SetParent(figure.Transform);
        var controller = figure.AddComponent<CustomCharacterController>();
        controller.useAutoRun = false;
        // Lets the controller start with the animated model already in place as its child.
        _w.Frames(1, Step);

        // The animator receives the command clamped to ±1, so -7 arrives as -1 and 0.25 passes
        // unchanged.
        controller.VerticalSteer(-7f);
        Assert.Equal(-1f, animator.GetFloat("Vertical"));
        controller.VerticalSteer(0.25f);
        Assert.Equal(0.25f, animator.GetFloat("Vertical"));
        var at = figure.Transform.Position;
        controller.Stop();
        Assert.Equal(0f, animator.GetFloat("Vertical"));
        Assert.Equal(at, figure.Transform.Position);
        controller.Dance();
        Assert.True(animator.ConsumeTrigger("Dance"));

        controller.IsActive = false;
        // The parameter is 0 from the Stop above; an inactive controller must not overwrite it
        // with 1.
        controller.VerticalSteer(1f);
        Assert.Equal(0f, animator.GetFloat("Vertical"));
    }

    [Fact]
    public void Data_under_the_old_modifier_name_fills_the_new_field()
    {
        // Scene data still uses these names, so the lookup must keep accepting them when a field
        // is renamed, or saved values no longer reach it.
        var field = SavedFields.Find(typeof(CustomCharacterController), "speedModifier");
        Assert.NotNull(field);
        Assert.Equal(nameof(CustomCharacterController.verticalSpeedModifier), field!.Name);
        Assert.NotNull(SavedFields.Find(typeof(CustomCharacterController), "_characterWalkerType"));
    }
}
