using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Railhaul.Engine.Scenes;

namespace Railhaul.Engine.Tests.Core;

/// <summary>
/// The level-load warm-up is only worth its time if every round really clones, starts and destroys its tree; and it
/// runs inside the game's persistent scene's load, so it must leave that world current and untouched.
/// </summary>
public sealed class LevelLoadWarmupTests
{
    [Fact]
    public void Every_round_starts_and_destroys_each_object_of_its_clone()
    {
        var seen = LevelLoadWarmup.Run();
        Assert.Equal(LevelLoadWarmup.Rounds * LevelLoadWarmup.Children, seen.Starts);
        Assert.Equal(LevelLoadWarmup.Rounds * LevelLoadWarmup.Children, seen.Destroys);
    }

    [Fact]
    public void The_calling_world_stays_current_and_untouched_and_none_is_left_current_without_one()
    {
        using (var w = new TestWorld())
        {
            var marker = new GameObject("Marker");
            int roots = w.World.Scenes.ActiveScene.RootCount;
            LevelLoadWarmup.Run();
            Assert.True(ReferenceEquals(w.World, World.Current) && marker && w.World.Scenes.ActiveScene.RootCount == roots,
                "the warm-up left another world current, or changed the caller's scene");
            Assert.Null(w.World.GetService<PhysicsWorld>());
        }
        if (World.HasCurrent) World.ClearCurrent(World.Current);
        LevelLoadWarmup.Run();
        Assert.False(World.HasCurrent);
    }
}
