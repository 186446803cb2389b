/*
 * Drives LevelManager through whole level switches and checks its events, the loaded scenes and
 * the stored level id. Most tests build a LevelFlowFixture, call OnFirstLoadingLevel, step frames
 * with RunUntilIdle and clear the log, so that later checks see only the switch under test. A
 * switch raises the fade event, waits out the fade in game time, unloads the old level, loads the
 * new one and ends with the loaded event. PassLevel only advances the id; a separate LoadLevel or
 * OnRestartLevel brings in the next scene.
 */
using Railhaul.Engine.Diagnostics;
using Railhaul.Engine.Events;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Scenes;
using Railhaul.Engine.Storage;
using Railhaul.Engine.Timing;
using Vantor_Template;

namespace Railhaul.Game.Tests.Flow;

/// <summary>
/// CaptureErrors replaces the sink of the static Log, so the classes that use it share one xUnit
/// collection and do not run in parallel with each other.
/// </summary>
[Collection(LogSinkCollection.Name)]
public sealed class LevelManagerTests
{
    [Fact]
    public void Fresh_install_stores_level_zero_on_creation_and_plays_the_first_entry()
    {
        using var f = new LevelFlowFixture();
        // No load has been requested yet: the key is written when the manager is created, not by
        // the first switch.
        Assert.True(Prefs.HasKey("CurrentLevel"));
        Assert.Equal(0, f.StoredLevel);
        Assert.Equal(0, GameStates.currentLevelId);
        f.Manager.OnFirstLoadingLevel();
        f.RunUntilIdle();
        Assert.Equal(new[] { "Level1" }, f.LoadedLevels);
        Assert.Equal("Level1", f.Manager.currentLoadedScene);
    }

    /// <summary>
    /// The id counts levels played and may exceed the list; only the index is wrapped. Id 7 with
    /// five levels gives 7 % 5 = 2, which is Level3. For -1 a plain C# remainder would stay -1, so
    /// the index must be brought back into range, here to 2 of 0..2.
    /// </summary>
    [Theory]
    [InlineData(3, 4, "Level2")]
    [InlineData(3, 0, "Level1")]
    [InlineData(3, 5, "Level3")]
    [InlineData(5, 7, "Level3")]
    [InlineData(5, 5, "Level1")]
    [InlineData(1, 12, "Level1")]
    [InlineData(3, -1, "Level3")] // a stored value is used unchanged, even a negative one; it still picks a level
    public void Stored_id_picks_the_entry_by_wrap_round_and_is_never_reduced(int levels, int stored, string expected)
    {
        using var f = new LevelFlowFixture(levels, stored);
        f.Manager.OnFirstLoadingLevel();
        f.RunUntilIdle();
        Assert.Equal(new[] { expected }, f.LoadedLevels);
        Assert.Equal(stored, f.Manager.CurrentLevelId);
        Assert.Equal(stored, f.StoredLevel);
    }

    [Fact]
    public void First_loading_raises_change_twice_and_the_scene_is_active_only_when_loaded_fires()
    {
        using var f = new LevelFlowFixture(storedLevel: 1);
        string? activeAtChange = null, activeAtLoaded = null;
        bool loadedAtChange = false;
        f.Manager.onChangeLevel.AddListener(_ =>
        {
            // The fixture subscribed first, so its listener has already logged the current change
            // when this one runs. A count of 2 therefore means the second change event, the one
            // raised after the scene has loaded.
            if (activeAtChange is null && f.Log.Count(e => e.StartsWith("change")) == 2)
            {
                activeAtChange = SceneManager.Current.ActiveScene.Name;
                loadedAtChange = SceneManager.Current.IsLoaded("Level2");
            }
        });
        f.Manager.onLoadedLevel.AddListener(_ => activeAtLoaded = SceneManager.Current.ActiveScene.Name);

        f.Manager.OnFirstLoadingLevel();
        // The fade event and the first change happen inside the call.
        Assert.Equal(new[] { "fade:0.3", "change:1" }, f.Events);
        Assert.True(f.Manager.isLevelLoading);
        f.RunUntilIdle();

        Assert.Equal(new[] { "fade:0.3", "change:1", "change:1", "loaded:1" }, f.Events);
        Assert.True(loadedAtChange);
        // At the second change the level is loaded but not yet active. A listener that creates
        // objects in the active scene should wait for onLoadedLevel.
        Assert.Equal(LevelFlowFixture.Persistent, activeAtChange);
        Assert.Equal("Level2", activeAtLoaded);
        Assert.True(f.Manager.isGameLevelLoaded);
        Assert.False(f.Manager.isLevelLoading);
    }

    [Theory]
    [InlineData(false, "fade:0.3")]
    [InlineData(true, "fade:0")]
    public void A_screen_covered_at_start_lets_the_first_loading_skip_its_fade_but_not_later_switches(bool covered, string firstFade)
    {
        using var f = new LevelFlowFixture();
        f.Manager.screenCoveredAtStart = covered;
        f.Manager.OnFirstLoadingLevel();
        int frames = f.RunUntilIdle();
        Assert.Equal(firstFade, f.Events[0]);
        // 0.3 s of fade at 60 frames a second is 18 frames; without it the level is in after its load's frame.
        if (covered) Assert.True(frames <= 2, $"the first level took {frames} frames");
        else Assert.True(frames >= 18, $"the first level took only {frames} frames");

        // Passing first moves the id to 1, so the next load is a real switch to another scene.
        // Clearing the log makes Events[0] the fade of that switch.
        f.Manager.PassLevel();
        f.Log.Clear();
        f.Manager.LoadLevel();
        Assert.True(f.RunUntilIdle() >= 18);
        Assert.Equal("fade:0.3", f.Events[0]);
    }

    [Fact]
    public void Fade_waits_game_time_and_the_old_level_is_gone_before_the_new_one_wakes()
    {
        using var f = new LevelFlowFixture();
        f.Manager.OnFirstLoadingLevel();
        f.RunUntilIdle();
        f.Manager.PassLevel();
        f.Log.Clear();

        f.World.Clock.TimeScale = 0.5f;
        f.Manager.LoadLevel();
        // 0.3 s of game time at half speed is 0.6 s of frames: nothing is unloaded before that.
        f.Game.Frames(35);
        Assert.Equal(new[] { "Level1" }, f.LoadedLevels);
        f.RunUntilIdle();

        Assert.Equal(new[] { "Level2" }, f.LoadedLevels);
        // The full Log is compared here, not Events, because the order of the destroy and awake
        // markers is the point. With a level already loaded, change is raised once, not twice as
        // on the first loading.
        Assert.Equal(new[] { "fade:0.3", "destroy:Level1", "awake:Level2", "change:1", "loaded:1" }, f.Log);
    }

    [Fact]
    public void Restart_of_the_same_level_reloads_it_without_a_change_event()
    {
        using var f = new LevelFlowFixture(storedLevel: 2);
        f.Manager.OnFirstLoadingLevel();
        f.RunUntilIdle();
        var before = GameObject.Find("Level3 Root");
        f.Log.Clear();

        // The restart event is raised inside the call, straight after the fade event, while the
        // old level is still loaded.
        f.Manager.OnRestartLevel();
        Assert.Equal(new[] { "fade:0.3", "restart:2" }, f.Events);
        f.RunUntilIdle();

        Assert.Equal(new[] { "fade:0.3", "restart:2", "loaded:2" }, f.Events);
        // The old root must be destroyed and a new one found under the same name; the list of
        // loaded scenes alone could not tell a reload from doing nothing.
        Assert.False(before);
        Assert.True(GameObject.Find("Level3 Root"));
        Assert.Equal(new[] { "Level3" }, f.LoadedLevels);
    }

    [Fact]
    public void Restart_after_a_pass_plays_the_next_level()
    {
        using var f = new LevelFlowFixture();
        f.Manager.OnFirstLoadingLevel();
        f.RunUntilIdle();
        f.Manager.PassLevel();
        f.Log.Clear();
        f.Manager.OnRestartLevel();
        f.RunUntilIdle();
        Assert.Equal(new[] { "Level2" }, f.LoadedLevels);
        // The pass has already moved the id to 1, so restart announces that id and loads a
        // different scene. That is why a change event appears here but not when the same level is
        // reloaded.
        Assert.Equal(new[] { "fade:0.3", "restart:1", "change:1", "loaded:1" }, f.Events);
    }

    [Fact]
    public void Pass_counts_once_per_level_and_works_again_after_the_next_switch()
    {
        using var f = new LevelFlowFixture();
        f.Manager.OnFirstLoadingLevel();
        f.RunUntilIdle();
        f.Log.Clear();

        f.Manager.PassLevel();
        // The second call finds the level already passed, so it neither raises an event nor
        // advances the id.
        f.Manager.PassLevel();
        Assert.Equal(new[] { "passed:0" }, f.Events);
        Assert.Equal(1, f.Manager.CurrentLevelId);
        Assert.Equal(1, f.StoredLevel);
        Assert.Equal(1, GameStates.currentLevelId);

        // Still passed while the next level is on its way.
        f.Manager.LoadLevel();
        f.Manager.PassLevel();
        f.RunUntilIdle();
        Assert.Equal(1, f.Manager.CurrentLevelId);

        // The passed state was cleared by the finished switch, so this call counts again and takes
        // the id from 1 to 2.
        f.Manager.PassLevel();
        Assert.Equal(2, f.Manager.CurrentLevelId);
        Assert.Equal(new[] { "passed:0", "fade:0.3", "change:1", "loaded:1", "passed:1" }, f.Events);
    }

    [Fact]
    public void The_level_id_stays_at_the_top_instead_of_wrapping_round_and_still_picks_a_level()
    {
        using var f = new LevelFlowFixture(storedLevel: int.MaxValue);
        f.Manager.OnFirstLoadingLevel();
        f.RunUntilIdle();
        // Adding one to int.MaxValue would wrap to a negative id, so the id stops at the top. It
        // still selects a level: 2147483647 % 3 = 1, which is Level2.
        f.Manager.PassLevel();
        Assert.Equal(int.MaxValue, f.Manager.CurrentLevelId);
        Assert.Equal(int.MaxValue, f.StoredLevel);
        f.Log.Clear();
        f.Manager.LoadLevel();
        f.RunUntilIdle();
        Assert.Equal(LevelFlowFixture.LevelName(int.MaxValue % 3), f.Manager.currentLoadedScene);
    }

    [Fact]
    public void A_listener_that_passes_again_cannot_count_the_level_twice()
    {
        using var f = new LevelFlowFixture();
        // The listener calls back into PassLevel while the first call is still raising its event.
        // The level must be marked as passed before the event goes out, or the calls would recurse
        // and advance the id again.
        f.Manager.onSuccessFinishedLevel.AddListener(_ => f.Manager.PassLevel());
        f.Manager.PassLevel();
        Assert.Equal(1, f.Manager.CurrentLevelId);
    }

    [Fact]
    public void Load_requested_during_the_fade_is_dropped()
    {
        using var f = new LevelFlowFixture();
        f.Manager.OnFirstLoadingLevel();
        // Three of about 18 fade frames have run, so both requests arrive while isLevelLoading is
        // true.
        f.Game.Frames(3);
        f.Manager.LoadLevel("Level3");
        f.Manager.OnTestLevelEntered("2");
        f.RunUntilIdle();
        Assert.Equal(new[] { "Level1" }, f.LoadedLevels);
        Assert.Single(f.Events, e => e.StartsWith("fade"));
        // Nothing was queued.
        f.Game.Frames(60);
        Assert.Equal(new[] { "Level1" }, f.LoadedLevels);
    }

    [Fact]
    public void Load_requested_from_a_loaded_level_listener_is_refused()
    {
        using var f = new LevelFlowFixture();
        // The manager still counts as loading while it raises onLoadedLevel, so a load requested
        // from a listener is refused. Code that wants to chain levels must ask after the switch
        // has ended.
        f.Manager.onLoadedLevel.AddListener(_ => f.Manager.LoadLevel("Level3"));
        f.Manager.OnFirstLoadingLevel();
        f.RunUntilIdle();
        f.Game.Frames(60);
        Assert.Equal(new[] { "Level1" }, f.LoadedLevels);
        Assert.Single(f.Events, e => e.StartsWith("fade"));
        Assert.False(f.Manager.isLevelLoading);
    }

    [Fact]
    public void Losing_only_raises_the_failed_event()
    {
        using var f = new LevelFlowFixture(storedLevel: 4);
        f.Manager.OnFirstLoadingLevel();
        f.RunUntilIdle();
        f.Log.Clear();
        // Change the stored value behind the manager's back: losing must not write it again.
        Prefs.SetInt("CurrentLevel", 40);
        f.Manager.OnLoseGame();
        f.Game.Frames(30);
        Assert.Equal(new[] { "failed:4" }, f.Events);
        Assert.Equal(40, f.StoredLevel);
        Assert.Equal(new[] { "Level2" }, f.LoadedLevels);
        Assert.Equal(4, f.Manager.CurrentLevelId);
    }

    /// <summary>
    /// The typed number counts from one, so "3" means levels[2]. Spaces around it and a leading
    /// plus sign are accepted.
    /// </summary>
    [Theory]
    [InlineData("3", "Level3")]
    [InlineData(" 2 ", "Level2")]
    [InlineData("+5", "Level5")]
    [InlineData("1", "Level1")]
    public void Test_level_entry_loads_that_entry_and_keeps_the_id(string typed, string expected)
    {
        using var f = new LevelFlowFixture(5, storedLevel: 1);
        f.Manager.OnFirstLoadingLevel();
        f.RunUntilIdle();
        f.Manager.OnTestLevelEntered(typed);
        f.RunUntilIdle();
        Assert.Equal(new[] { expected }, f.LoadedLevels);
        Assert.Equal(1, f.Manager.CurrentLevelId);
        Assert.Equal(1, f.StoredLevel);
        // Passing the test level advances from the stored id, and the normal order resumes.
        f.Manager.PassLevel();
        // The id goes from 1 to 2 whatever test level was open, and index 2 is Level3.
        Assert.Equal(2, f.Manager.CurrentLevelId);
        f.Manager.LoadLevel();
        f.RunUntilIdle();
        Assert.Equal(new[] { "Level3" }, f.LoadedLevels);
    }

    /// <summary>
    /// With five levels the accepted range is 1 to 5, so 0 and 6 fall just outside it. The last
    /// case does not fit in an int and must be rejected without throwing.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("2.5")]
    [InlineData("0")]
    [InlineData("6")]
    [InlineData("-1")]
    [InlineData("99999999999")]
    public void Test_level_entry_that_names_no_level_changes_nothing(string typed)
    {
        using var f = new LevelFlowFixture(5);
        f.Manager.OnFirstLoadingLevel();
        f.RunUntilIdle();
        f.Log.Clear();
        f.Manager.OnTestLevelEntered(typed);
        f.Game.Frames(40);
        Assert.Empty(f.Events);
        Assert.False(f.Manager.isLevelLoading);
        Assert.Equal(new[] { "Level1" }, f.LoadedLevels);
    }

    [Fact]
    public void Inactive_manager_loads_nothing_but_still_announces_a_restart()
    {
        using var f = new LevelFlowFixture();
        // IsActive is the manager's own switch, separate from the active state of its GameObject.
        // It blocks loading, but OnRestartLevel still raises its event, so listeners may hear of a
        // restart that no load follows.
        SceneData.Set(f.Manager, "isActive", false); // as scene data stores it
        Assert.False(f.Manager.IsActive);
        f.Manager.OnFirstLoadingLevel();
        f.Manager.LoadLevel();
        f.Manager.LoadLevel("Level2");
        f.Manager.OnRestartLevel();
        f.Game.Frames(40);
        Assert.Equal(new[] { "restart:0" }, f.Events);
        Assert.Empty(f.LoadedLevels);

        f.Manager.IsActive = true;
        f.Manager.LoadLevel();
        f.RunUntilIdle();
        Assert.Equal(new[] { "Level1" }, f.LoadedLevels);
    }

    [Fact]
    public void Empty_level_list_loads_nothing()
    {
        using var f = new LevelFlowFixture();
        f.Manager.levels = Array.Empty<SceneReference>();
        var errors = CaptureErrors(() =>
        {
            f.Manager.OnFirstLoadingLevel();
            // Restart is tried as well, because it also has to pick an entry, and an empty list
            // has no index to wrap to.
            f.Manager.OnRestartLevel();
            f.Game.Frames(40);
        });
        Assert.Empty(f.LoadedLevels);
        Assert.False(f.Manager.isLevelLoading);
        Assert.Contains(errors, e => e.Contains("no levels"));
    }

    [Fact]
    public void Level_not_in_the_build_list_is_refused_before_any_fade()
    {
        using var f = new LevelFlowFixture();
        f.Manager.levels = new[] { new SceneReference("Level1"), new SceneReference("Missing") };
        // Id 1 selects the missing entry; Level1 alone would load.
        f.Manager.CurrentLevelId = 1;
        // No frame is stepped, so the refusal and its error must come from within the call itself.
        var errors = CaptureErrors(() => f.Manager.LoadLevel());
        Assert.Empty(f.Events);
        Assert.False(f.Manager.isLevelLoading);
        Assert.Contains(errors, e => e.Contains("'Missing'") && e.Contains("build list"));
    }

    [Fact]
    public void Broken_level_data_leaves_nothing_loaded_and_the_manager_ready()
    {
        using var f = new LevelFlowFixture();
        f.Manager.OnFirstLoadingLevel();
        f.RunUntilIdle();
        f.Manager.PassLevel();
        f.FailingScene = "Level2";
        f.Log.Clear();
        var errors = CaptureErrors(() =>
        {
            f.Manager.LoadLevel();
            f.RunUntilIdle();
        });
        // The old level is unloaded before the new one is built, so a failure while building
        // leaves no level at all. The manager must still end the switch, or RunUntilIdle would run
        // out of frames.
        Assert.Empty(f.LoadedLevels);
        Assert.DoesNotContain(f.Events, e => e.StartsWith("loaded"));
        Assert.Contains(errors, e => e.Contains("Level2") && e.Contains("broken data"));

        // The scene builder reads FailingScene when it runs, so the same level loads on the second
        // try. The id was not changed by the failure, hence loaded:1.
        f.FailingScene = null;
        f.Manager.LoadLevel();
        f.RunUntilIdle();
        Assert.Equal(new[] { "Level2" }, f.LoadedLevels);
        Assert.Equal("loaded:1", f.Events[^1]);
    }

    [Fact]
    public void A_throwing_listener_does_not_stop_the_switch_in_the_game()
    {
        using var f = new LevelFlowFixture();
        f.World.RethrowExceptions = false; // as the game runs: log and go on
        f.Manager.onChangeLevel.AddListener(_ => throw new InvalidOperationException("listener bug"));
        var errors = CaptureErrors(() =>
        {
            f.Manager.OnFirstLoadingLevel();
            f.RunUntilIdle();
        });
        Assert.Equal(new[] { "Level1" }, f.LoadedLevels);
        // An exception from a change listener is logged, and the switch still goes on to raise its
        // loaded event.
        Assert.Contains("loaded:0", f.Events);
        Assert.Contains(errors, e => e.Contains("listener bug"));
    }

    [Fact]
    public void Deactivating_the_manager_mid_switch_abandons_the_switch()
    {
        using var f = new LevelFlowFixture();
        f.Manager.OnFirstLoadingLevel();
        f.Game.Frames(2);
        f.Manager.GameObject.SetActive(false);
        // The flag drops at once, with no frame in between. If it stayed set, later load requests
        // would be refused for good.
        Assert.False(f.Manager.isLevelLoading);
        f.Game.Frames(40);
        Assert.Empty(f.LoadedLevels);
        f.Manager.GameObject.SetActive(true);
        // Reactivating the object does not resume the abandoned switch; a new request is needed.
        f.Manager.LoadLevel();
        f.RunUntilIdle();
        Assert.Equal(new[] { "Level1" }, f.LoadedLevels);
    }

    [Fact]
    public void Development_mode_adopts_an_open_level_without_loading()
    {
        // Level2 is opened before the persistent scene, as when starting with a level already
        // open. No id is stored, so the id is 0 although the open scene is levels[1].
        using var f = new LevelFlowFixture(3, null, true, "Level2");
        Assert.Equal(new[] { "Level2" }, f.LoadedLevels);
        var root = GameObject.Find("Level2 Root");
        f.Manager.OnFirstLoadingLevel();
        // Adoption raises its events inside the call, with loaded before change and no fade, the
        // reverse of a normal loading. The id is reported as it stands, not matched to the open
        // scene.
        Assert.Equal(new[] { "loaded:0", "change:0" }, f.Events);
        Assert.Equal("Level2", f.Manager.currentLoadedScene);
        Assert.Equal("Level2", SceneManager.Current.ActiveScene.Name);
        Assert.True(f.Manager.isGameLevelLoaded);
        Assert.False(f.Manager.isLevelLoading);
        f.Game.Frames(30);
        Assert.True(root);

        // A restart reloads the open level, not the one of the id.
        f.Log.Clear();
        f.Manager.OnRestartLevel();
        f.RunUntilIdle();
        Assert.Equal(new[] { "Level2" }, f.LoadedLevels);
        Assert.False(root);
        Assert.Equal(new[] { "fade:0.3", "restart:0", "loaded:0" }, f.Events);
    }

    [Fact]
    public void Development_mode_restart_during_a_switch_is_dropped_but_announced()
    {
        using var f = new LevelFlowFixture(3, null, true, "Level1");
        f.Manager.OnFirstLoadingLevel();
        f.Log.Clear();
        f.Manager.OnRestartLevel(); // reload Level1
        // Steps to the moment when Level1 has been unloaded but not rebuilt. The limit of 200
        // frames keeps a switch that never unloads from hanging the test.
        for (int i = 0; i < 200 && SceneManager.Current.IsLoaded("Level1"); i++) f.Game.Frames(1);
        f.Manager.OnRestartLevel(); // while Level1 is gone and not yet back
        f.RunUntilIdle();
        Assert.Equal(new[] { "Level1" }, f.LoadedLevels);
        // The second restart adds its event but no fade and no second load.
        Assert.Equal(new[] { "fade:0.3", "restart:0", "restart:0", "loaded:0" }, f.Events);
    }

    [Fact]
    public void Development_mode_without_an_open_level_loads_as_the_game_does()
    {
        using var f = new LevelFlowFixture(3, 1, true);
        f.Manager.OnFirstLoadingLevel();
        f.RunUntilIdle();
        Assert.Equal(new[] { "Level2" }, f.LoadedLevels);
        Assert.Equal(new[] { "fade:0.3", "change:1", "change:1", "loaded:1" }, f.Events);
    }

    [Fact]
    public void Instance_finds_the_manager_of_the_loaded_scenes_and_forgets_a_destroyed_one()
    {
        using (var f = new LevelFlowFixture())
        {
            Assert.Same(f.Manager, LevelManager.Instance);
            EngineObject.Destroy(f.Manager.GameObject);
            f.Game.Frames(1);
            // The comparison uses == on the engine type, under which a destroyed object also
            // counts as null; Assert.Null would test the bare reference only.
            Assert.True(LevelManager.Instance == null);
        }
        // A manager of a world that is gone is not handed out in the next one.
        using var g = new LevelFlowFixture();
        Assert.Same(g.Manager, LevelManager.Instance);
    }

    [Fact]
    public void Scene_data_calls_reach_the_overloaded_operations()
    {
        using var f = new LevelFlowFixture(5);
        var button = new InspectorEvent();
        // Calls are bound by method name and argument kind, which must select the right one of
        // several overloads: LoadLevel exists both with no argument and with a scene name.
        button.calls.Add(new EventCall(f.Manager, "OnTestLevelEntered", CallArgument.String) { stringValue = "4" });
        var win = new InspectorEvent();
        // The calls run in the order they are added. Passing first moves the id from 0 to 1, so
        // the load picks Level2; the other way round it would load Level1.
        win.calls.Add(new EventCall(f.Manager, "PassLevel", CallArgument.None));
        win.calls.Add(new EventCall(f.Manager, "LoadLevel", CallArgument.None));
        button.Bind();
        win.Bind();

        button.Invoke();
        f.RunUntilIdle();
        Assert.Equal(new[] { "Level4" }, f.LoadedLevels);
        win.Invoke();
        f.RunUntilIdle();
        Assert.Equal(new[] { "Level2" }, f.LoadedLevels);
        Assert.Equal(1, f.StoredLevel);
    }

    [Fact]
    public void Passing_the_tutorial_stores_one()
    {
        using var f = new LevelFlowFixture();
        f.Manager.PassTutorial();
        Assert.Equal(1, Prefs.GetInt("PassedTutorial", 0));
    }

    [Fact]
    public void Game_flags_survive_a_level_switch()
    {
        using var f = new LevelFlowFixture();
        var gm = f.Manager.GetComponent<GameManager>()!;
        // Set before the first loading, the flags live in the static GameStates rather than in a
        // scene, so a switch does not touch them. They are put back to false at the end because
        // static state outlives the test.
        gm.HasWon = true;
        gm.IsPlayingGame = true;
        f.Manager.OnFirstLoadingLevel();
        f.RunUntilIdle();
        Assert.True(GameStates.HasWon);
        Assert.True(gm.HasWon);
        Assert.True(gm.IsPlayingGame);
        gm.HasWon = false;
        gm.IsPlayingGame = false;
        Assert.False(GameStates.HasWon);
    }

    /// <summary>
    /// Runs the action with a log sink that keeps messages of level Error only, and returns them in
    /// the order they were logged. The finally block removes the sink even when the action throws.
    /// Frames must be stepped inside the action, since errors logged after it returns are not
    /// collected. Calls must not be nested: the inner one would clear the sink of the outer.
    /// </summary>
    internal static List<string> CaptureErrors(Action action)
    {
        var errors = new List<string>();
        Log.SetSink((level, msg) => { if (level == LogLevel.Error) errors.Add(msg); });
        try { action(); }
        finally { Log.SetSink(null); }
        return errors;
    }
}
