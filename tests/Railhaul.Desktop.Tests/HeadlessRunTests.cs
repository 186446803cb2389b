/*
 * Runs the game through the headless runner with captured output and error writers, then checks
 * the exit code and the printed lines. Runs within one test share a data folder, so a second run
 * picks up the progress the first one stored; separate tests start from an empty folder. One test
 * steps a session directly instead, because it has to call the level manager between frames.
 */
using Railhaul.Desktop;

namespace Railhaul.Desktop.Tests;

/// <summary>The shipped content, run headless in-process as the CI smoke run does.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    private readonly TempFolder _temp = new("railhaul-data-");
    private string _dataDir => _temp.Path;

    public void Dispose()
    {
        _temp.Dispose();
    }

    /// <summary>
    /// Parsing happens outside the runner, so an option the parser rejects would throw here, while
    /// a problem found by the runner comes back as an exit code and error text.
    /// </summary>
    private (int Exit, string Output, string Errors) Run(params string[] args)
    {
        var options = CommandLine.Parse(["--headless", "--data-dir", _dataDir, .. args]);
        var output = new StringWriter();
        var errors = new StringWriter();
        int exit = HeadlessRunner.Run(options, output, errors);
        return (exit, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Blank lines are dropped and ends trimmed, so the tests can index from either end: the last
    /// entry is the last line with text, whatever the line ending.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Fact]
    public void The_game_performs_the_first_loading_and_prints_the_level_it_loaded()
    {
        var (exit, output, errors) = Run("--frames", "120");
        Assert.True(exit == 0, errors);
        var lines = Lines(output);
        Assert.Equal(new[] { "Scene loaded: Persistent", "Scene loaded: Level 1", "Level loaded: Level 1 (level id 0)" }, lines[..3]);
        Assert.Equal("Ran 120 frames; level: Level 1 (level id 0)", lines[^1]);
    }

    [Fact]
    public void A_passed_level_loads_the_next_and_the_next_run_starts_there()
    {
        // The block disposes this session before the second run below opens the same data folder.
        using (var session = GameSession.Start(CommandLine.Parse(["--headless", "--data-dir", _dataDir]), TextWriter.Null))
        {
            for (int i = 0; i < 600 && session.LastLoadedLevel is null; i++) session.Frame(HeadlessRunner.FrameTime);
            Assert.Equal(("Level 1", 0), session.LastLoadedLevel);
            // What the level's win does through scene data: pass, then load the level to play.
            var manager = Vantor_Template.LevelManager.Instance!;
            manager.PassLevel();
            manager.LoadLevel();
            // Passing the level only moves the progress on and the load takes further frames, so
            // this steps until the scene changes, for at most 120 frames.
            for (int i = 0; i < 120 && session.LastLoadedLevel!.Value.Scene == "Level 1"; i++) session.Frame(HeadlessRunner.FrameTime);
            Assert.Equal(("Level 2", 1), session.LastLoadedLevel);
            // The list is a history in load order: Level 1 stays in it after Level 2 has taken its
            // place.
            Assert.Equal(new[] { "Persistent", "Level 1", "Level 2" }, session.LoadedScenes);
        }
        var (exit, output, _) = Run("--frames", "60");
        Assert.Equal(0, exit);
        Assert.Contains("Level loaded: Level 2 (level id 1)", Lines(output));
    }

    [Fact]
    public void Development_mode_adopts_the_level_scene_opened_beside_the_persistent_scene()
    {
        var (exit, output, errors) = Run("--frames", "30", "--scene", "Level 3");
        Assert.True(exit == 0, errors);
        var lines = Lines(output);
        // Adopted, not loaded by the manager: the level is there before the first frame of play, with the stored id.
        Assert.Equal(new[] { "Scene loaded: Persistent", "Scene loaded: Level 3", "Level loaded: Level 3 (level id 0)" }, lines[..3]);
    }

    [Fact]
    public void A_start_level_is_the_number_the_hud_shows_and_play_goes_on_from_it()
    {
        // The option counts from 1 and level ids from 0, so 3 here shows up as id 2 in the output.
        var (exit, output, errors) = Run("--autoplay", "--levels", "1", "--level", "3");
        Assert.True(exit == 0, errors);
        var lines = Lines(output);
        Assert.DoesNotContain("Scene loaded: Level 1", lines.Take(3));
        Assert.Equal("Level loaded: Level 3 (level id 2)", lines[2]);
        Assert.Contains(lines, l => l.StartsWith("autoplay: Level 3 (level id 2) passed", StringComparison.Ordinal));
        // Passing level 3 made it level 4 for the next run.
        var next = Run("--frames", "60");
        // Only the id is pinned, one above the level just passed; the scene that plays it is left
        // open.
        Assert.Contains(Lines(next.Output), l => l.StartsWith("Level loaded: ", StringComparison.Ordinal) && l.EndsWith("(level id 3)", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second case names a scene that does exist but is no level, so being found is not enough.
    /// </summary>
    [Theory]
    [InlineData("--scene", "Nowhere", "'Nowhere' is not a level scene")]
    [InlineData("--scene", "Persistent", "'Persistent' is not a level scene")]
    [InlineData("--content", "/nonexistent/railhaul-content", "does not exist")]
    public void Bad_options_stop_before_the_first_frame(string option, string value, string expected)
    {
        var (exit, _, errors) = Run(option, value);
        Assert.Equal(1, exit);
        Assert.Contains(expected, errors);
    }

    [Fact]
    public void Bad_content_exits_non_zero_with_the_message()
    {
        using var folder = new TempFolder("railhaul-content-");
        var content = folder.Path;
        // The damage is done to a copy, which leaves the shipped content intact for the other
        // tests.
        Folders.Copy(GameSession.DefaultContentDirectory, content);
        var persistent = Path.Combine(content, "scenes", "Persistent.scene.json");
        // The quotes in the search text make it match the whole name only. The file stays
        // well-formed JSON, so the run gets as far as looking up the operation and fails there.
        File.WriteAllText(persistent, File.ReadAllText(persistent).Replace("\"OnFirstLoadingLevel\"", "\"OnFirstLoading\""));
        var (exit, _, errors) = Run("--frames", "10", "--content", content);
        Assert.Equal(1, exit);
        Assert.Contains("scenes/Persistent.scene.json", errors);
        Assert.Contains("LevelManager has no operation 'OnFirstLoading'", errors);
    }
}
