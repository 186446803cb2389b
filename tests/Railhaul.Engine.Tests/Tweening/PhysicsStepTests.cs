/*
 * Checks that tweens set to TweenUpdateMode.Physics advance in fixed steps and that others advance
 * once per frame. RecordingBody stands in for a physics body: TweenMovePosition calls its
 * MovePosition, which counts the moves and notes whether each came inside a fixed step. The tests
 * step a TestWorld with known frame lengths, so the number of 0.02 s steps, and with it the moves,
 * can be worked out exactly.
 */
using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Timing;
using Railhaul.Engine.Tweening;

namespace Railhaul.Engine.Tests.Tweening;

/// <summary>Tweens driven by the physics step, moving a body through its move-to-position.</summary>
public class PhysicsStepTests : IDisposable
{
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    private sealed class RecordingBody : IMovableBody
    {
        public Vector3 Position { get; set; }
        /// <summary>
        /// A plain flag, since this body is no engine object that could be destroyed; the tween has
        /// to ask it before moving it.
        /// </summary>
        public bool IsAlive { get; set; } = true;
        public int Moves;
        public readonly List<bool> MovedInStep = new();

        public void MovePosition(Vector3 position)
        {
            Position = position;
            Moves++;
            MovedInStep.Add(Time.InFixedStep);
        }
    }

    [Fact]
    public void Physics_step_sequence_moves_the_body_once_per_step_inside_the_step()
    {
        var body = new RecordingBody();
        // The update mode is set on the sequence alone, and its part follows it.
        Tweens.NewSequence().Append(body.TweenMovePosition(new Vector3(0, 0, 10), 1f).SetEase(Ease.Linear)).SetUpdate(TweenUpdateMode.Physics);
        _w.Frames(1, 0.1f); // five steps of 0.02 s
        Assert.Equal(5, body.Moves);
        Assert.All(body.MovedInStep, Assert.True);
        Assert.Equal(1f, body.Position.Z, 3);
        _w.Frames(9, 0.1f);
        Assert.Equal(new Vector3(0, 0, 10), body.Position);
        // Ten frames of five steps each: the step that ends the tween moves the body once and none
        // comes after it.
        Assert.Equal(50, body.Moves);
    }

    [Fact]
    public void Frame_tween_moves_once_per_frame_outside_the_step()
    {
        var body = new RecordingBody();
        body.TweenMovePosition(new Vector3(0, 0, 10), 1f);
        _w.Frames(3, 0.1f);
        Assert.Equal(3, body.Moves);
        Assert.All(body.MovedInStep, Assert.False);
    }

    [Fact]
    public void Tween_made_after_the_last_step_of_a_frame_first_moves_in_the_next_frame_steps()
    {
        var body = new RecordingBody();
        // Spends this frame's steps before the tween exists, so its first chance to move is in the
        // next frame.
        _w.Frames(1, 0.1f);
        body.TweenMovePosition(new Vector3(10, 0, 0), 0.1f).SetEase(Ease.Linear).SetUpdate(TweenUpdateMode.Physics);
        _w.Frames(1, 0.1f);
        Assert.Equal(new Vector3(10, 0, 0), body.Position);
        // Five steps of 0.02 s fill the 0.1 s duration exactly, so no step was lost or counted
        // twice.
        Assert.Equal(5, body.Moves);
    }

    [Fact]
    public void Restarted_chase_every_frame_lets_the_newest_decide_and_reaches_a_moving_target()
    {
        var body = new RecordingBody();
        var leader = new GameObject("leader");
        // Each frame is one step of 0.02 s and each chase lasts ten of them, so several chases
        // drive the body at once.
        for (int frame = 0; frame < 60; frame++)
        {
            leader.Transform.Position = new Vector3(0, 0, frame * 0.1f);
            Tweens.NewSequence()
                .Append(body.TweenMovePosition(leader.Transform.Position + new Vector3(0, 0, -1), 0.2f))
                .SetEase(Ease.Linear)
                .SetUpdate(TweenUpdateMode.Physics);
            _w.Frames(1, 1f / 50f);
        }
        // Lags behind the moving point, but only a little; and all the old chases end on their own.
        const float lastTarget = 5.9f - 1f;
        // The leader was last put at 59 · 0.1 = 5.9 and the chase aims 1 behind it, so the body
        // must be between 4.5 and 4.9.
        Assert.InRange(body.Position.Z, lastTarget - 0.4f, lastTarget);
        _w.Frames(20, 1f / 50f);
        Assert.Equal(lastTarget, body.Position.Z, 3);
        Assert.Equal(0, TweenManager.Current.ActiveCount);
    }

    [Fact]
    public void Body_that_is_gone_stops_the_sequence_quietly()
    {
        var body = new RecordingBody();
        int completed = 0;
        Tweens.NewSequence().Append(body.TweenMovePosition(Vector3.One, 1f)).SetUpdate(TweenUpdateMode.Physics).OnComplete(() => completed++);
        _w.Frames(2, 0.1f);
        int moves = body.Moves;
        // Nothing announces the change, so the sequence must find it when it next updates.
        body.IsAlive = false;
        _w.Frames(20, 0.1f);
        Assert.Equal(moves, body.Moves);
        Assert.Equal(0, completed);
        Assert.Equal(0, TweenManager.Current.ActiveCount);
    }
}
