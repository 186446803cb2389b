/*
 * Checks a component that brings a piece to a target within a set time, even when the target
 * moves. Each test sets the mover's state, runs frames and compares positions.
 */
using System.Numerics;
using Railhaul.Engine.Objects;

namespace Railhaul.Game.Tests.Carts;

public sealed class MoveToGameObjectTests
{
    [Fact]
    public void Piece_homes_on_a_moving_target_and_rides_along()
    {
        using var w = new TestWorld();
        var target = new GameObject("cart").Transform;
        var piece = new GameObject("piece");
        piece.Transform.Position = new Vector3(0, 5, 0);
        var mover = piece.AddComponent<MoveToGameObject>();
        mover.target = target;

        const float speed = 8f;
        for (int f = 1; f <= 120; f++)
        {
            // The target moves before the frame runs, so the piece is compared with the position
            // it could see in that frame. After 60 frames the target is at z = 8, and a piece
            // heading for the starting position would be left far behind.
            target.Position = new Vector3(0, 0, speed * f * TestWorld.Frame);
            w.Frames(1);
            float gap = Vector3.Distance(piece.Transform.Position, target.Position);
            // Arrives after `duration` (1 s) although the cart ran 8 m meanwhile, then rides along.
            if (f >= 61) Assert.True(gap < 1e-3f, $"frame {f}: piece {piece.Transform.Position} cart {target.Position}");
            else if (f == 30) Assert.True(gap > 1f, $"an ease-in approach is still under way half-way: {gap}");
        }
    }

    [Fact]
    public void Switched_off_or_without_target_it_stays()
    {
        using var w = new TestWorld();
        var target = new GameObject("cart").Transform;
        target.Position = new Vector3(0, 0, 10);
        var piece = new GameObject("piece");
        var mover = piece.AddComponent<MoveToGameObject>();
        // Switched off before the target is set, so no frame runs with both in place. The second
        // half swaps the two conditions, and either one alone must hold the piece still.
        mover.IsActive = false;
        mover.target = target;
        w.Frames(30);
        Assert.Equal(Vector3.Zero, piece.Transform.Position);

        mover.IsActive = true;
        mover.target = null;
        w.Frames(30);
        Assert.Equal(Vector3.Zero, piece.Transform.Position);
    }
}
