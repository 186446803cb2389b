/*
 * Pins down the small pieces of shared game state: preference keys and defaults, resource paths,
 * the flags behind GameManager, the start-up frame rate and the scene restart. Tests that touch
 * engine state build their own TestWorld and dispose of it at the end. The others only compare
 * constants.
 */
using Railhaul.Engine.Objects;
using Railhaul.Engine.Scenes;
using Railhaul.Engine.Storage;
using Railhaul.Engine.Timing;
using Vantor_Template;

namespace Railhaul.Game.Tests.Flow;

public sealed class GameStateTests
{
    [Fact]
    public void Preference_keys_are_the_value_names_and_keep_their_numbers()
    {
        // The position in this array is the numeric value of the enum member, and the text is the
        // key it is stored under. Reordering or renaming a member would make existing saves read
        // the wrong entry.
        var expected = new[]
        {
            "CurrentLevel", "PassedTutorial", "ChosenVehicle", "Money", "CurrentRandomPurchasePriceId",
            "CurrentRandomItemRandomId", "CurrentFillBoxItemRandomId", "LastLevelIdShowFillBoxOffer",
            "IsAvailableRareItem", "WasOpened",
        };
        for (int i = 0; i < expected.Length; i++)
        {
            var c = (PlayerPrefsConstants)i;
            Assert.Equal(expected[i], c.Key());
        }
        // The loop would miss an extra member at the end, so the count is compared too.
        Assert.Equal(expected.Length, Enum.GetValues<PlayerPrefsConstants>().Length);
        Assert.Equal("DevMenu_Sensitive", PlayerPrefsKeys.DevMenuSensitive);
    }

    [Fact]
    public void Fresh_store_reads_defaults_for_every_key()
    {
        using var w = new TestWorld();
        foreach (var c in Enum.GetValues<PlayerPrefsConstants>())
            Assert.Equal(0, Prefs.GetInt(c.Key(), 0));
        Assert.Equal("", Prefs.GetString(PlayerPrefsConstants.ChosenVehicle.Key(), ""));
        // Reading back 7 shows that the caller's fallback is returned, not a built-in zero.
        Assert.Equal(7f, Prefs.GetFloat(PlayerPrefsKeys.DevMenuSensitive, 7f));
    }

    [Fact]
    public void Resource_paths_are_the_fixed_texts()
    {
        Assert.Equal("Country Datas", Constants.COUNTRY_DATAS);
        Assert.Equal("Random Set Datas", Constants.RANDOM_SET_DATAS);
        Assert.Equal("Upgrade Datas", Constants.UPGRADE_DATAS);
        Assert.Equal("Passed Tutorial", Constants.PASSED_TUTORIAL);
    }

    [Fact]
    public void Game_manager_properties_read_and_write_the_shared_flags()
    {
        using var w = new TestWorld();
        var a = new GameObject("a").AddComponent<GameManager>();
        var b = new GameObject("b").AddComponent<GameManager>();
        // The value is written through one component and read through the other, then the reverse,
        // which proves that neither keeps a copy of its own.
        a.HasLost = true;
        Assert.True(b.HasLost);
        Assert.True(GameStates.HasLost);
        b.HasLost = false;
        Assert.False(a.HasLost);
        GameStates.isPlayingGame = true;
        Assert.True(a.IsPlayingGame);
        a.IsPlayingGame = false;
        Assert.False(GameStates.isPlayingGame);
    }

    [Fact]
    public void Initialization_asks_for_its_frame_rate_before_the_first_frame()
    {
        using var w = new TestWorld();
        var init = new GameObject("init").AddConfigured<Initialization>(i => i.targetFPS = 90);
        // Adding the component does not apply targetFPS yet; the request is made when the first
        // frame runs.
        Assert.Equal(-1, Time.TargetFrameRate);
        w.Frames(1);
        Assert.Equal(90, Time.TargetFrameRate);
        Assert.Equal(120, new GameObject("x").AddComponent<Initialization>().targetFPS);
    }

    [Fact]
    public void Restart_scene_replaces_every_loaded_scene_by_the_active_one()
    {
        using var w = new TestWorld();
        int builds = 0;
        // The Menu builder counts its runs, so a reload shows up as a second build.
        new CodeSceneSource()
            .Add("Menu", s => { builds++; new GameObject("menu", s).AddComponent<RestartScene>(); })
            .Add("Extra", s => new GameObject("extra", s))
            .Install(w.World);
        w.World.Scenes.LoadSceneAsync("Menu");
        w.World.Scenes.LoadSceneAsync("Extra");
        w.Frames(1);
        var keep = new GameObject("keep");
        // A kept object must outlive the restart, though the scenes around it are replaced.
        EngineObject.DontDestroyOnLoad(keep);
        var first = GameObject.Find("menu")!;

        first.GetComponent<RestartScene>()!.Restart();
        Assert.True(first); // the reload happens at the end of the frame
        w.Frames(1);

        // A destroyed engine object converts to false even while a C# reference to it remains.
        Assert.False(first);
        Assert.Equal(2, builds);
        Assert.Equal(1, w.World.Scenes.SceneCount);
        Assert.Equal("Menu", w.World.Scenes.ActiveScene.Name);
        Assert.Null(GameObject.Find("extra"));
        Assert.True(keep);
    }
}
