using Railhaul.Bench;
using Railhaul.Engine.Data;
using Railhaul.Engine.Physics;
using Vantor_Template;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// The heaviest shipped level in play with a long train, as the frame-level bench runs it: once the train has
/// coupled the free carts near its start and the pools have grown, frames allocate nothing (updates, chases,
/// tweens, contacts, the camera). Jitter's own step is left out: its island pool is shared by every world of the
/// process, so what it allocates depends on what ran before (the benches report it).
/// </summary>
public sealed class LevelPlayAllocationTests
{
    [Theory]
    [InlineData(60)]
    [InlineData(120)]
    public void Play_with_a_long_train_allocates_nothing_per_frame(int carts)
    {
        using var run = LevelRun.Start(LevelRun.ShippedContent(), carts);
        run.Host.RunFrames(600, LevelRun.Frame);
        var physics = PhysicsWorld.Of(run.World);
        int train = run.Player.carts!.objects.Count;

        long inJitter = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            run.Host.RunFrame(LevelRun.Frame);
            inJitter += physics.LastTimings.SolverBytes;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before - inJitter;

        // A coupling in the window grows the train's lists: then this would not be steady play.
        Assert.Equal(train, run.Player.carts!.objects.Count);
        Assert.True(train >= carts, $"the train lost carts: {train} of {carts}");
        Assert.Equal(0, allocated);
    }
}
