/*
 * Covers the components that spin, shift and turn round an object, both over time and by direct
 * command. The spinning test runs frames and compares the yaw reached; the command test runs none,
 * since Move and Rotate commands act at once. InvertObject is checked through its finish event,
 * which the test counts.
 */
using System.Numerics;
using Railhaul.Engine.Mathematics;
using Railhaul.Engine.Objects;

namespace Railhaul.Game.Tests.Components;

/// <summary>Rotate, Move and InvertObject.</summary>
public class MoverTests : IDisposable
{
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(UpdateType.Update, true, 45f)]   // 90°/s for 0.5 s of frames
    [InlineData(UpdateType.Fixed, true, 45f)]    // 25 steps of 0.02 s
    [InlineData(UpdateType.Late, true, 45f)]
    [InlineData(UpdateType.Fixed, false, 0f)]
    [InlineData(UpdateType.Update, false, 0f)]
    public void Rotate_spins_in_its_moment_only_while_active(UpdateType moment, bool active, float expectedYaw)
    {
        var go = new GameObject("spinner");
        // Kept inactive until speed, moment and active flag are set, so that the component starts
        // with its final settings.
        go.SetActive(false);
        var r = go.AddComponent<Rotate>();
        r.constantSpeed = new Vector3(0, 90, 0);
        r.updateType = moment;
        r.IsActive = active;
        go.SetActive(true);
        _w.Frames(5, 0.1f);
        Assert.Equal(expectedYaw, go.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Rotate_and_move_commands_act_at_once_about_and_along_the_own_axes()
    {
        var go = new GameObject("crate");
        go.Transform.EulerAngles = new Vector3(0, 90, 0); // own forward is world +X
        var r = go.AddComponent<Rotate>();
        var m = go.AddComponent<Move>();
        m.MoveZ(2f);
        Assert.Equal(2f, go.Transform.Position.X, 4);
        // At a yaw of 90° the own X axis points along world -Z, hence the -1.
        m.MoveX(1f);
        Assert.Equal(-1f, go.Transform.Position.Z, 4);
        m.MoveY(3f);
        Assert.Equal(3f, go.Transform.Position.Y, 4);
        r.RotateY(45f);
        Assert.Equal(135f, go.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Invert_turns_round_once_per_pause_and_reports_each_turn()
    {
        var go = new GameObject("runner");
        var inv = go.AddComponent<InvertObject>();
        int turns = 0;
        inv.onFinishInvert.AddListener(() => turns++);
        inv.Invert();
        // Comes within the pause after the first turn and is ignored; a second turn would bring
        // the yaw back to 0.
        inv.SmoothInvert();
        Assert.Equal(1, turns);
        Assert.Equal(180f, go.Transform.EulerAngles.Y, 2);
        // Waits 1.1 s, long enough for the pause to end and the next turn to be accepted.
        _w.Frames(11, 0.1f);
        inv.Invert(0.2f);
        _w.Frames(3, 0.1f);
        Assert.Equal(2, turns);
        // After two half turns the yaw may read as just above 0 or just below 360, so the shortest
        // difference is compared.
        Assert.Equal(0f, MathHelpers.DeltaAngle(0f, go.Transform.EulerAngles.Y), 2);
    }
}
