using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;

namespace Railhaul.Engine.Tests.Physics;

/// <summary>
/// The warm-up is only worth its time if it runs the code a level runs: contacts delivered, wheels on the ground, a
/// hinge that holds, queries that hit. And it runs inside the game's own frame, so it must leave that world current
/// and untouched.
/// </summary>
public sealed class PhysicsWarmupTests
{
    [Fact]
    public void It_runs_contacts_wheels_joints_and_queries()
    {
        var seen = PhysicsWarmup.Run();
        Assert.True(seen.Collisions > 0, "no collision was delivered");
        Assert.True(seen.Triggers > 0, "no trigger contact was delivered");
        Assert.True(seen.GroundedWheelSteps > 0, "no wheel touched the ground");
        Assert.True(seen.RaycastHits > 0, "the raycast hit nothing");
        Assert.True(seen.Overlaps > 0, "the overlap query found nothing");
        Assert.True(seen.HingeConnected, "the hinge did not hold");
        Assert.True(seen.CarTopSpeed > 0.1f, "the car did not move");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_calling_world_stays_current_and_untouched(bool worldCurrent)
    {
        using var w = worldCurrent ? new TestWorld() : null;
        if (w is null && World.HasCurrent) World.ClearCurrent(World.Current);
        var marker = w is null ? null : new GameObject("Marker");
        var before = w?.World.Scenes.ActiveScene.RootCount;

        PhysicsWarmup.Run();

        if (w is null)
        {
            Assert.False(World.HasCurrent);
            return;
        }
        Assert.Same(w.World, World.Current);
        Assert.Equal(before, w.World.Scenes.ActiveScene.RootCount);
        Assert.True(marker);
        Assert.Null(w.World.GetService<PhysicsWorld>());
    }
}
