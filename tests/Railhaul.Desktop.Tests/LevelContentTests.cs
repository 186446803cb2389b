using Railhaul.Engine.Data;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Scenes;
using Railhaul.Engine.Storage;
using Vantor_Template;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// What every shipped level must hold for the game to work and to show what it pays: read from the shipped
/// content the way the game reads it, each level opened on its own.
/// </summary>
public sealed class LevelContentTests
{
    private static List<string> LevelNames()
        => ContentLibrary.Open(GameSession.DefaultContentDirectory).BuildList.Where(n => n.StartsWith("Level ", StringComparison.Ordinal)).ToList();

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var name in LevelNames()) data.Add(name);
        return data;
    }

    private static List<T> All<T>() where T : class
    {
        var list = new List<T>();
        EngineObject.FindObjectsOfType(list, includeInactive: true);
        return list;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_has_its_vehicle_and_a_score_scale_tall_enough_for_the_richest_train_it_allows(string level)
    {
        ContentTypes.Register(typeof(LevelManager).Assembly);
        var library = ContentLibrary.Open(GameSession.DefaultContentDirectory);
        using var host = new EngineHost(new World(PreferenceStore.InMemory()) { RethrowExceptions = true, PersistentDataPath = Path.GetTempPath() });
        library.Install(host.World);
        var op = host.World.Scenes.LoadSceneAsync(level, LoadSceneMode.Single);
        host.RunFrame(1f / 60f);
        Assert.Null(op.Error);

        var player = Assert.Single(All<Player>());
        Assert.Equal("Player", player.GameObject.Tag);
        Assert.True(player.cartStartPoint && player.carts && player.customCharacterController, "the vehicle is not wired up");
        var score = Assert.Single(All<Score>());
        Assert.True(score.main && score.score && score.arrow && score.spawnedMoney, "the finish is not wired up");
        Assert.True(score.main!.priority > score.score!.priority, "the score camera shows before the finish");
        Assert.True(score.Transform.Position.Z > player.Transform.Position.Z + 50f, "the finish is not down the track");

        // The richest train: every cart of the level, filled by a loader if there is one, taken through the portals
        // in the order the track meets them, each time choosing the portal (of those side by side) that pays most.
        var carts = All<Cart>();
        var loaders = All<Loader>();
        var portals = All<Portal>().OrderBy(p => p.Transform.Position.Z).ToList();
        Assert.NotEmpty(carts);
        var kinds = new HashSet<ItemType> { loaders.Count > 0 ? ItemType.Ore : ItemType.Empty };
        foreach (var row in portals.GroupBy(p => MathF.Round(p.Transform.Position.Z)))
        {
            var next = new HashSet<ItemType>(kinds);
            foreach (var portal in row)
                foreach (var kind in kinds)
                {
                    var recipe = portal.availableRecipes.FirstOrDefault(r => r.incoming == kind);
                    if (recipe is null) continue;
                    // Every kind a portal makes has a model to show.
                    Assert.Contains(portal.itemTypePrefabPairs, p => p.itemType == recipe.outcoming && p.prefab);
                    next.Add(recipe.outcoming);
                }
            kinds = next;
        }
        int richest = carts.Count * kinds.Max(ItemValues.ValueOf);
        Assert.True(richest > 0, $"{level} pays nothing however it is played");
        float top = score.baseValue * (score.allPrefabs.Count - 1);
        Assert.True(top >= richest, $"{level}: the scale tops out at {top}, the richest train is worth {richest}");
        Assert.All(score.allPrefabs, step => Assert.True(step.GetComponent<ScoreElement>() is { highScore: not null }, $"step '{step.Name}' has no mark"));
    }

    [Fact]
    public void Levels_rise_in_what_they_ask_and_what_they_pay()
    {
        var library = ContentLibrary.Open(GameSession.DefaultContentDirectory);
        var counts = new List<(int Carts, int Pistons, int Portals)>();
        foreach (var level in LevelNames())
        {
            ContentTypes.Register(typeof(LevelManager).Assembly);
            using var host = new EngineHost(new World(PreferenceStore.InMemory()) { RethrowExceptions = true, PersistentDataPath = Path.GetTempPath() });
            library.Install(host.World);
            host.World.Scenes.LoadSceneAsync(level, LoadSceneMode.Single);
            host.RunFrame(1f / 60f);
            counts.Add((All<Cart>().Count, All<Pusher>().Count, All<Portal>().Count));
        }
        Assert.True(counts.Count >= 3, "fewer than three levels");
        // The whole table in every message: reordering the list is the usual fix.
        var names = LevelNames().ToList();
        string table = string.Join("; ", counts.Select((c, i) => $"{i + 1} {names[i]}: {c.Carts} carts, {c.Pistons} pistons, {c.Portals} portals"));
        // The course rises level by level up to the longest; the levels after it each bring a mechanic of their own
        // (rival trains, drones, a wheeled car, timed hazards) on a course no easier than the fourth level's.
        int longest = counts.FindLastIndex(c => c.Carts == counts.Max(x => x.Carts));
        Assert.True(longest >= 9, $"the course stops rising at level {longest + 1}, before the tenth ({table})");
        for (int i = 1; i <= longest; i++)
        {
            Assert.True(counts[i].Carts > counts[i - 1].Carts, $"level {i + 1} has no more carts than level {i} ({table})");
            Assert.True(counts[i].Pistons > counts[i - 1].Pistons, $"level {i + 1} has no more pistons than level {i} ({table})");
            Assert.True(counts[i].Portals >= counts[i - 1].Portals, $"level {i + 1} has fewer portals than level {i} ({table})");
        }
        for (int i = longest + 1; i < counts.Count; i++)
            Assert.True(counts[i].Carts >= counts[3].Carts && counts[i].Pistons >= counts[3].Pistons && counts[i].Portals >= counts[3].Portals,
                $"level {i + 1}, after the longest, asks less than level 4 ({table})");
    }
}
