using Railhaul.Desktop.Autoplay;
using Railhaul.Engine.Objects;
using Vantor_Template;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// The shipped drone runs played in this process by the built-in pilot, to the win: drones are shot down and
/// credited, the score table holds the player and every rival ordered by kills, and nothing throws on the way
/// (the world rethrows callback exceptions).
/// </summary>
[Collection(GameInProcessCollection.Name)]
public sealed class DroneRunEndToEndTests
{
    [Theory]
    [InlineData("Level 12")]
    [InlineData("Level 13")]
    public void The_pilot_shoots_drones_down_and_the_score_table_ranks_player_and_rivals(string level)
    {
        using var data = new TempFolder("railhaul-drones-");
        using var game = new GameDriver(data.Path, new AutoPilot(), "--scene", level);
        int downed = 0;
        // Once the run is under way the level has loaded (and reset the process-wide win flag).
        game.RunUntil(() => EngineObject.FindFirstObjectOfType<Player>() is { customCharacterController.IsActive: true }, $"{level} starts", 60 * 10);
        int drones = All<AIFlight>().Count;
        var channel = Railhaul.Engine.Data.Resources.Load<GameObjectGameEvent>("Channels/Drone Down")!;
        var counterObject = new GameObject("kill counter");
        counterObject.SetActive(false);
        var counter = counterObject.AddComponent<GameObjectGameEventListener>();
        counter.Event = channel;
        counter.Response.AddListener(_ => downed++);
        counterObject.SetActive(true);

        game.RunUntil(() => GameStates.HasWon, $"{level} is won by the pilot", 60 * 120);

        Assert.True(drones >= 5, $"{level} has {drones} drones");
        Assert.True(downed >= 1, $"no drone of {level} was shot down");
        var table = EngineObject.FindFirstObjectOfType<ScoreManager>(includeInactive: true)!;
        int rivals = All<RivalTrain>().Count;
        Assert.True(rivals >= 1, $"{level} has no rivals");
        var entries = table.ScoreTable.Values.ToList();
        Assert.Equal(rivals + 1, entries.Count);
        Assert.Contains(entries, e => e.playerName == "YOU");
        Assert.All(entries, e => Assert.False(string.IsNullOrEmpty(e.playerName)));
        Assert.Equal(downed, entries.Sum(e => e.playerKills));
        var shown = table.PlacedElements.Select(r => r.GetComponent<PlayerInScoreUI>()!.kills!.text).Select(int.Parse).ToList();
        Assert.Equal(Math.Min(4, entries.Count), shown.Count);
        Assert.Equal(shown.OrderByDescending(k => k), shown);
        Assert.Equal(entries.Select(e => e.playerKills).OrderByDescending(k => k).Take(4), shown);
    }

    private static List<T> All<T>() where T : class
    {
        var list = new List<T>();
        EngineObject.FindObjectsOfType(list);
        return list;
    }
}
