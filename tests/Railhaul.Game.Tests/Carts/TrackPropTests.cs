/*
 * Checks three small track props: a pusher's piston cycle, the sideways limits of a runner, and
 * the removal of a wreck. Each test sets fields on a fresh component, steps the shared world by
 * frames and reads the resulting transform or object state.
 */
using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Railhaul.Engine.Tweening;

namespace Railhaul.Game.Tests.Carts;

public sealed class TrackPropTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class per test case, so each case gets its own world,
    /// closed by Dispose.
    /// </summary>
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Fact]
    public void Pusher_punches_out_fast_and_returns_slowly_for_ever()
    {
        var piston = new GameObject("Piston");
        piston.Transform.Position = new Vector3(1f, 0f, 0f);
        piston.AddComponent<BoxCollider>();
        piston.AddComponent<Rigidbody>().IsKinematic = true;
        var pusher = new GameObject("Pusher").AddComponent<Pusher>();
        pusher.piston = piston;
        // An offset from the rest position, not a world point: the piston stays at X 1 while Z
        // goes from 0 to 3.
        pusher.destinationPosition = new Vector3(0f, 0f, 3f);
        pusher.ease = Ease.Linear;
        _w.Frames(1, 0.02f);
        Assert.Equal(new Vector3(1f, 0f, 0f), pusher.defaultPistonPosition);
        pusher.StartAnimation();
        var z = new List<float>();
        // Sample i is taken (i + 1) × 0.02 s after the start, so z[4] is at 0.1 s, z[59] at 1.2 s
        // and z[64] at 1.3 s.
        for (int i = 0; i < 120; i++) { _w.Frames(1, 0.02f); z.Add(piston.Transform.Position.Z); }
        Assert.Equal(3f, z[4], 1);            // out after 0.1 s
        Assert.True(z[30] < 2.5f && z[30] > 0.5f); // on its way back
        Assert.Equal(0f, z[59], 1);           // back after 1.2 s
        Assert.Equal(3f, z[64], 1);           // and out again
        Assert.All(z, v => Assert.InRange(v, -0.01f, 3.01f));
        Assert.Equal(1f, piston.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(-5f, -2f, 2f, -2f)]
    [InlineData(5f, -2f, 2f, 2f)]
    [InlineData(1f, -2f, 2f, 1f)]
    [InlineData(0f, 3f, 1f, 1f)] // crossed borders: the right one wins
    public void RunnerBorders_clamps_x_in_the_same_frame(float x, float left, float right, float expected)
    {
        var go = new GameObject("Runner");
        go.Transform.Position = new Vector3(x, 4f, 5f);
        var b = go.AddComponent<RunnerBorders>();
        b.leftBorder = left;
        b.rightBorder = right;
        _w.Frames(1);
        // Y and Z must come through unchanged.
        Assert.Equal(new Vector3(expected, 4f, 5f), go.Transform.Position);
    }

    [Fact]
    public void OldCart_kill_removes_the_wreck()
    {
        var cart = new GameObject("Wreck").AddComponent<OldCart>();
        cart.Kill();
        _w.Frames(1);
        // A destroyed engine object compares equal to null, once a frame has passed.
        Assert.True(cart.GameObject == null);
    }
}
