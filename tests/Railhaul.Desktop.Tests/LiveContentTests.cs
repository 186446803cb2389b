/*
 * Checks live editing of content in two halves. LiveContentTests starts a real game session on a
 * private copy of the content, edits files in it and hands their names to ReloadContent directly,
 * then runs frames until the expected scene load appears. ContentWatcherTests covers what comes
 * before that without a game: which command lines turn watching on, and how the watcher collects
 * saved files and gives them out. xUnit makes a new instance per test, so each one has its own
 * temporary folder and, in the first class, its own game.
 */
using Railhaul.Desktop.Platform;
using Railhaul.Engine.Data;
using Railhaul.Engine.Input;
using Railhaul.Engine.Objects;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// Content edited while the game runs: scene, prefab and data asset files are taken in and the level in play restarts
/// with them; a broken edit is reported and the game plays on with what it had.
/// </summary>
[Collection(GameInProcessCollection.Name)]
public sealed class LiveContentTests : IDisposable
{
    private readonly TempFolder _dir = new("railhaul-live-");
    private readonly string _content;
    private readonly GameDriver _game;

    public LiveContentTests()
    {
        _content = Path.Combine(_dir.Path, "content");
        // The edits are written to this copy, so the content other tests read stays as it was.
        Folders.Copy(GameSession.DefaultContentDirectory, _content);
        _game = new GameDriver(Path.Combine(_dir.Path, "data"), new ScriptedInputSource(), "--content", _content, "--level", "1");
        // The tests look up scene objects straight away, so the level has to be loaded before the
        // constructor returns.
        _game.RunUntil(() => _game.Session.LastLoadedLevel is not null, "the first level loading");
    }

    public void Dispose()
    {
        // The game goes first, because its content and data folders lie inside the folder removed
        // next.
        _game.Dispose();
        _dir.Dispose();
    }

    private void Edit(string file, string from, string to)
    {
        var path = Path.Combine(_content, file);
        var text = File.ReadAllText(path);
        // Without this check, a text no longer in the file would make Replace change nothing, and
        // the test would fail later for an unclear reason. Replace changes every occurrence, so
        // the text given should be unique.
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
    }

    /// <summary>Reloads <paramref name="file"/> and runs until the level has loaded again.</summary>
    private void ReloadAndWaitForTheLevel(string file)
    {
        // LastLoadedLevel is already set from the first load, so only a grown count of loaded
        // scenes proves a restart. The count must be taken before the reload.
        int loads = _game.Session.LoadedScenes.Count;
        _game.Session.ReloadContent([file]);
        Assert.Null(_game.Session.ContentProblem);
        _game.RunUntil(() => _game.Session.LoadedScenes.Count > loads && _game.Session.LastLoadedLevel is not null, $"the level restarting after {file} changed");
    }

    private const string LevelFile = "scenes/Level 1.scene.json";
    /// <summary>
    /// Has to match the level file character for character, spaces included. The whole entry is
    /// used because [0, 0, 0] alone could also match other objects.
    /// </summary>
    private const string StartBefore = "{\"name\": \"Start\", \"tag\": \"Respawn\", \"position\": [0, 0, 0]}";

    [Fact]
    public void A_changed_level_file_restarts_the_level_with_the_new_value_and_keeps_the_money()
    {
        // Set in memory only, after the level loaded, to show that the restart leaves the amount
        // alone.
        MoneyHelper.Money = 120;
        Edit(LevelFile, StartBefore, StartBefore.Replace("[0, 0, 0]", "[1.5, 0, 0]"));
        ReloadAndWaitForTheLevel(LevelFile);
        Assert.Equal(1.5f, GameObject.Find("Start")!.Transform.Position.X);
        Assert.Equal("Level 1", _game.Session.LastLoadedLevel!.Value.Scene);
        Assert.Equal(120, MoneyHelper.Money);
    }

    [Fact]
    public void A_broken_edit_is_reported_and_the_old_scene_plays_on_until_the_file_is_fixed()
    {
        // A reference to the object in play, so that the check below can tell whether this very
        // scene survived and not a reloaded one with the same names.
        var start = GameObject.Find("Start")!;
        int loads = _game.Session.LoadedScenes.Count;
        var good = File.ReadAllText(Path.Combine(_content, LevelFile));
        // A string where a number belongs: the file is still valid JSON, but the position cannot
        // be read. The report must name both the file and the object.
        File.WriteAllText(Path.Combine(_content, LevelFile), good.Replace(StartBefore, StartBefore.Replace("[0, 0, 0]", "[0, \"up\", 0]")));

        _game.Session.ReloadContent([LevelFile]);
        Assert.NotNull(_game.Session.ContentProblem);
        Assert.Contains(LevelFile, _game.Session.ContentProblem);
        Assert.Contains("'Start'", _game.Session.ContentProblem);
        // Nothing should happen here, so there is no condition to wait for; sixty frames give a
        // wrong restart time to show.
        _game.Frames(60);
        Assert.Equal(loads, _game.Session.LoadedScenes.Count);
        Assert.True(EngineObject.IsAlive(start), "the scene in play was taken down for a file that does not load");
        Assert.Null(_game.Session.LoadError);

        // Built from the good text, not from the broken file. The value -1 differs from the old 0,
        // so the last check cannot pass on the scene that was there before.
        File.WriteAllText(Path.Combine(_content, LevelFile), good.Replace(StartBefore, StartBefore.Replace("[0, 0, 0]", "[-1, 0, 0]")));
        ReloadAndWaitForTheLevel(LevelFile);
        Assert.Equal(-1f, GameObject.Find("Start")!.Transform.Position.X);
    }

    [Fact]
    public void A_changed_data_asset_takes_its_new_values_in_the_instance_everyone_holds()
    {
        // Opened by the same path the game was given. The checks after the reload hold only if
        // this library and the session share their asset instances.
        var library = ContentLibrary.Open(_content);
        var data = (InventoryData)library.LoadAsset("Inventory Data")!;
        Assert.Equal(500, data.getExtraMoneyAmount);
        Edit("Resources/Inventory Data.asset.json", "\"getExtraMoneyAmount\": 500", "\"getExtraMoneyAmount\": 750");
        ReloadAndWaitForTheLevel("Resources/Inventory Data.asset.json");
        // The same object with the new value: the reload fills the existing instance, so code that
        // took a reference earlier sees 750 without asking again.
        Assert.Same(data, library.LoadAsset("Inventory Data"));
        Assert.Equal(750, data.getExtraMoneyAmount);
    }

    [Fact]
    public void A_changed_prefab_is_in_the_clones_of_the_restarted_level_and_a_broken_one_leaves_the_old_template()
    {
        const string file = "prefabs/Cart.prefab.json";
        var library = ContentLibrary.Open(_content);
        var template = library.LoadPrefab("prefabs/Cart");
        Edit(file, "\"animationDuration\": 0.2", "\"animationDuration\": \"slow\"");
        _game.Session.ReloadContent([file]);
        Assert.Contains(file, _game.Session.ContentProblem);
        Assert.Same(template, library.LoadPrefab("prefabs/Cart"));

        // Starts from the text the broken edit left in the file, so the two edits must stay in
        // this order.
        Edit(file, "\"animationDuration\": \"slow\"", "\"animationDuration\": 0.35");
        ReloadAndWaitForTheLevel(file);
        var carts = new List<Inertia>();
        // Inactive carts are included so that clones not switched on are checked too. Assert.All
        // passes on an empty list, hence the NotEmpty check before it.
        EngineObject.FindObjectsOfType(carts, includeInactive: true);
        Assert.NotEmpty(carts);
        Assert.All(carts, c => Assert.Equal(0.35f, c.animationDuration));
    }

    [Fact]
    public void A_changed_persistent_scene_restarts_the_game_on_the_stored_progress()
    {
        const string file = "scenes/Persistent.scene.json";
        Edit(file, "\"LEVEL 1\"", "\"LEVEL ?\"");
        int loads = _game.Session.LoadedScenes.Count;
        _game.Session.ReloadContent([file]);
        Assert.Null(_game.Session.ContentProblem);
        // Skip leaves out the scenes loaded before the edit, so Persistent must have been loaded
        // again. The helper above would be satisfied by any new scene load.
        _game.RunUntil(() => _game.Session.LoadedScenes.Skip(loads).Contains("Persistent") && _game.Session.LastLoadedLevel is not null, "the game restarting");
        Assert.Equal("Level 1", _game.Session.LastLoadedLevel!.Value.Scene);
        Assert.Null(_game.Session.LoadError);
    }
}

/// <summary>The window's watch on the content folder, and when it is on.</summary>
public sealed class ContentWatcherTests : IDisposable
{
    private readonly TempFolder _dir = new("railhaul-watch-");

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// No arguments means no watching; choosing a level or scene turns it on, --no-watch turns it
    /// off again, and --headless keeps it off even with a level chosen.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--level", "2" }, true)]
    [InlineData(new[] { "--scene", "Level 2" }, true)]
    [InlineData(new[] { "--level", "2", "--no-watch" }, false)]
    [InlineData(new[] { "--watch" }, true)]
    [InlineData(new[] { "--headless", "--level", "2" }, false)]
    [InlineData(new[] { "--demo" }, false)]
    public void Watching_is_on_in_the_window_with_a_level_or_scene_chosen_or_when_asked(string[] args, bool watches)
        => Assert.Equal(watches, CommandLine.Parse(args).WatchesContent);

    [Theory]
    [InlineData("--headless")]
    [InlineData("--demo")]
    public void Watch_is_refused_where_there_is_no_game_window(string other)
        => Assert.Contains("--watch is for the game's window", Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--watch", other])).Message);

    [Fact]
    public void Saved_content_files_are_handed_out_once_the_folder_is_quiet_and_others_are_not()
    {
        Directory.CreateDirectory(Path.Combine(_dir.Path, "scenes"));
        Directory.CreateDirectory(Path.Combine(_dir.Path, "Resources", "Sprites"));
        // Created after the folders and before the files, so that the writes below are the changes
        // it sees.
        using var watcher = new ContentWatcher(_dir.Path);
        File.WriteAllText(Path.Combine(_dir.Path, "Resources", "Sprites", "coin.png"), "not watched");
        // An editor's save: a temporary file renamed over the scene file.
        File.WriteAllText(Path.Combine(_dir.Path, "scenes", "Level 1.scene.json.tmp"), "{}");
        // The content file appears only through a rename, so a watcher that followed writes alone
        // would miss it.
        File.Move(Path.Combine(_dir.Path, "scenes", "Level 1.scene.json.tmp"), Path.Combine(_dir.Path, "scenes", "Level 1.scene.json"));
        File.WriteAllText(Path.Combine(_dir.Path, "Resources", "Money.asset.json"), "{}");

        IReadOnlyCollection<string>? files = null;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Null means nothing has settled yet. File events arrive with a delay, so the test polls
        // until 100 ms have been quiet, and gives up after ten seconds instead of hanging.
        while (files is null && waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(20);
            files = watcher.TakeSettled(TimeSpan.FromMilliseconds(100));
        }
        Assert.NotNull(files);
        // Sorted because the order of arrival is not fixed; ordinal order puts "R" before "s".
        // Paths are relative with forward slashes, and neither the picture nor the temporary name
        // is among them.
        Assert.Equal(new[] { "Resources/Money.asset.json", "scenes/Level 1.scene.json" }, files.Order(StringComparer.Ordinal));
        // Files are given out once: even with no quiet time required, a second call has nothing
        // left.
        Assert.Null(watcher.TakeSettled(TimeSpan.Zero));
    }

    [Fact]
    public void Nothing_is_handed_out_while_saves_keep_coming()
    {
        using var watcher = new ContentWatcher(_dir.Path);
        File.WriteAllText(Path.Combine(_dir.Path, "A.prefab.json"), "{}");
        // Gives the event time to arrive. The save is then about 200 ms old, far short of the
        // minute of quiet asked for, so it must be held back.
        Thread.Sleep(200);
        Assert.Null(watcher.TakeSettled(TimeSpan.FromMinutes(1)));
    }
}
