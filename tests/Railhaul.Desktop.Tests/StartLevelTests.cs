/*
 * Starts the game with a level number on its command line and checks that the loaded scene, the
 * session's level id and the HUD text agree. The player's number counts from 1, the id and the
 * levels array from 0. LevelManager is reached through a static instance, so it is read only while
 * a game is running.
 */
using Railhaul.Engine.Objects;
using Vantor_Template;
using Railhaul.Engine.Input;
using Railhaul.Engine.UI;

namespace Railhaul.Desktop.Tests;

/// <summary><c>--level N</c> and the HUD count levels the same way: the player's level number.</summary>
[Collection(GameInProcessCollection.Name)]
public sealed class StartLevelTests : IDisposable
{
    private readonly TempFolder _dir = new("railhaul-startlevel-");

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    public void The_hud_shows_the_level_asked_for_and_its_scene_is_loaded(int level, int entry)
    {
        using var game = new GameDriver(_dir.Path, new ScriptedInputSource(), "--level", level.ToString());
        game.RunUntil(() => game.Session.LastLoadedLevel is not null, "the first level loading");
        var levels = LevelManager.Instance!.levels;
        Assert.Equal((levels[entry].name, level - 1), game.Session.LastLoadedLevel);
        Assert.Equal($"LEVEL <color=#FFD23F>{level}</color>", HudLevelText());
    }

    [Fact]
    public void A_number_past_the_last_level_wraps_round_as_play_does()
    {
        int count;
        // Only counts the levels. It has its own data folder and is disposed before the real game
        // starts, so it leaves no saved state behind for it.
        using (var probe = new GameDriver(Path.Combine(_dir.Path, "probe"), new ScriptedInputSource()))
        {
            probe.RunUntil(() => probe.Session.LastLoadedLevel is not null, "the first level loading");
            count = LevelManager.Instance!.levels.Length;
        }
        // With 5 levels this asks for 7: the id is 6 and 6 modulo 5 gives levels[1], while the HUD
        // still shows 7.
        int level = count + 2;
        using var game = new GameDriver(_dir.Path, new ScriptedInputSource(), "--level", level.ToString());
        game.RunUntil(() => game.Session.LastLoadedLevel is not null, "the first level loading");
        Assert.Equal((LevelManager.Instance!.levels[1].name, level - 1), game.Session.LastLoadedLevel);
        Assert.Equal($"LEVEL <color=#FFD23F>{level}</color>", HudLevelText());
    }

    private static string HudLevelText()
    {
        var texts = new List<RichText>();
        EngineObject.FindObjectsOfType(texts, includeInactive: true);
        // The parent's name is needed too, as "Label" alone need not be unique.
        var label = texts.Single(t => t.GameObject.Name == "Label" && t.GameObject.Transform.Parent is { } p && p.GameObject.Name == "Level");
        return label.text;
    }
}
