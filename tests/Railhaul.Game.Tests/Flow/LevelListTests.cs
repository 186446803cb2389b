/*
 * Checks that LevelManager refuses level lists it cannot play and reports the offending entry. The
 * loading tests make the request inside LevelManagerTests.CaptureErrors, run frames, and then look
 * for the absence of events and scenes as well as for the message. CheckContent is tested
 * separately, since it reports problems into a list without loading anything.
 */
using Railhaul.Engine.Scenes;

namespace Railhaul.Game.Tests.Flow;

/// <summary>A level list that cannot be played is refused whole, before any fade, and names what is wrong.</summary>
[Collection(LogSinkCollection.Name)]
public sealed class LevelListTests
{
    /// <summary>
    /// The cases with a good first entry matter most: level id 0 would pick the playable Level1,
    /// yet one bad entry refuses the whole list.
    /// </summary>
    public static TheoryData<string[], string> BadLists => new()
    {
        { new[] { LevelFlowFixture.Persistent }, "levels[0]: 'Persistent' is the persistent scene" },
        { new[] { "Level1", LevelFlowFixture.Persistent }, "levels[1]: 'Persistent' is the persistent scene" },
        { Array.Empty<string>(), "the level list \"levels\" is empty" },
        { new[] { "Level1", "" }, "levels[1] names no scene" },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void A_bad_list_loads_nothing_and_says_why(string[] levels, string expected)
    {
        using var f = new LevelFlowFixture();
        f.Manager.levels = levels.Select(n => new SceneReference(n)).ToArray();
        var errors = LevelManagerTests.CaptureErrors(() =>
        {
            f.Manager.OnFirstLoadingLevel();
            // A normal switch fades for 0.3 s, about 18 frames, so 60 frames would reveal a load
            // that was merely delayed.
            f.Game.Frames(60);
        });
        Assert.Empty(f.Events);
        Assert.Empty(f.LoadedLevels);
        // The one remaining scene is the persistent one that holds the manager.
        Assert.Equal(1, f.World.Scenes.SceneCount);
        Assert.False(f.Manager.isLevelLoading);
        Assert.Contains(errors, e => e.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void The_persistent_scene_is_never_loaded_as_a_level_by_name()
    {
        using var f = new LevelFlowFixture();
        var errors = LevelManagerTests.CaptureErrors(() =>
        {
            f.Manager.LoadLevel(LevelFlowFixture.Persistent);
            f.Game.Frames(60);
        });
        Assert.Empty(f.Events);
        Assert.Equal(1, f.World.Scenes.SceneCount);
        Assert.Contains(errors, e => e.Contains("'Persistent' is the persistent scene", StringComparison.Ordinal));
    }

    [Fact]
    public void The_content_check_sees_the_same_rules_against_the_build_list()
    {
        using var f = new LevelFlowFixture();
        var problems = new List<string>();
        f.Manager.CheckContent(f.World.Scenes.BuildList, problems);
        Assert.Empty(problems);

        f.Manager.levels = new[] { new SceneReference("Level2"), new SceneReference("Nowhere") };
        f.Manager.CheckContent(f.World.Scenes.BuildList, problems);
        // Level2 is in the build list and stays unmentioned; the index names the position in
        // levels, counted from zero.
        Assert.Equal(new[] { "levels[1]: 'Nowhere' is not in the build list" }, problems);
        problems.Clear();
        f.Manager.CheckContent(Array.Empty<string>(), problems);
        Assert.Contains(problems, p => p.StartsWith("the build list is empty", StringComparison.Ordinal));
    }
}
