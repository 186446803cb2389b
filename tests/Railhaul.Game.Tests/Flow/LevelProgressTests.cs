using System.Numerics;
using Railhaul.Engine.Objects;
using Vantor_Template;

namespace Railhaul.Game.Tests.Flow;

public sealed class LevelProgressTests
{
    private static (LevelProgress progress, GameObject player, List<float> values) Build(Vector3 start, Vector3 finish, Vector3 playerAt)
    {
        GameStates.HasWon = false;
        var s = new GameObject("start") { Tag = "Respawn" };
        s.Transform.Position = start;
        var f = new GameObject("finish") { Tag = "Finish" };
        f.Transform.Position = finish;
        var p = new GameObject("player") { Tag = "Player" };
        p.Transform.Position = playerAt;
        var progress = new GameObject("progress").AddComponent<LevelProgress>();
        progress.playerTag = GameTag.Player;
        progress.startTag = GameTag.Respawn;
        progress.finishTag = GameTag.Finish;
        var values = new List<float>();
        progress.onUpdateLevelProgress.AddListener(values.Add);
        return (progress, p, values);
    }

    [Theory]
    [InlineData(60f, 0.6f)]   // 40 from the finish of a 100 long level
    [InlineData(98f, 1f)]     // 0.02 of the level left: below the threshold
    [InlineData(-50f, -0.5f)] // behind the start: not clamped
    public void Publishes_the_straight_line_fraction_every_physics_step(float playerZ, float expected)
    {
        using var w = new GameTestWorld();
        var (progress, _, values) = Build(Vector3.Zero, new Vector3(0, 0, 100), new Vector3(0, 0, playerZ));
        progress.Initialize();
        w.Frames(6);
        Assert.NotEmpty(values);
        Assert.All(values, v => Assert.Equal(expected, v, 4));
    }

    [Fact]
    public void Is_silent_until_initialised_and_shows_one_once_the_level_is_won()
    {
        using var w = new GameTestWorld();
        var (progress, _, values) = Build(Vector3.Zero, new Vector3(0, 0, 100), new Vector3(0, 0, 10));
        w.Frames(6);
        Assert.Empty(values);
        progress.Initialize();
        GameStates.HasWon = true;
        try
        {
            w.Frames(6);
            Assert.NotEmpty(values);
            Assert.All(values, v => Assert.Equal(1f, v));
        }
        finally { GameStates.HasWon = false; }
    }

    [Fact]
    public void A_start_at_the_finish_publishes_nothing()
    {
        using var w = new GameTestWorld();
        var (progress, _, values) = Build(new Vector3(0, 0, 5), new Vector3(0, 0, 5), Vector3.Zero);
        progress.Initialize();
        w.Frames(6);
        Assert.Empty(values);
    }
}
