/*
 * Drives a session started with the garage option frame by frame, with no window, and judges it by
 * the scene objects, the camera position, the captured output and the session's stored load error.
 * Each loop stops as soon as the awaited state shows or after 600 frames, and the assertions after
 * it tell the two apart. The option's clashes with other modes need no session, since parsing
 * alone rejects them.
 */
using Railhaul.Bench;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// <c>--garage</c>: once the first level has loaded, the session clicks the tap-to-play screen's garage button, and
/// the game shows the garage as it does for a player's tap; without a button to click the run stops with why.
/// </summary>
public sealed class GarageOptionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees progress saved
    /// by another.
    /// </summary>
    private readonly TempFolder _temp = new("railhaul-garage-option-");
    private string _dataDir => _temp.Path;

    public void Dispose()
    {
        _temp.Dispose();
    }

    private GameSession Start(StringWriter output)
        => GameSession.Start(CommandLine.Parse(["--headless", "--garage", "--data-dir", _dataDir]), output);

    /// <summary>
    /// The screen is inactive until the garage opens, so a search of active objects alone would
    /// miss it.
    /// </summary>
    private static GameObject GarageScreen() => EngineObject.FindFirstObjectOfType<InventoryScreen>(includeInactive: true)!.GameObject;

    [Fact]
    public void The_garage_opens_once_the_first_level_has_loaded()
    {
        var output = new StringWriter();
        using var session = Start(output);
        for (int i = 0; i < 600 && session.LastLoadedLevel is null; i++)
        {
            session.Frame(HeadlessRunner.FrameTime);
            // The lookup needs a loaded scene to search, hence the count. The frame that loads the
            // level is left out, because the garage may open from then on.
            if (session.LastLoadedLevel is null && session.LoadedScenes.Count > 0)
                Assert.False(GarageScreen().ActiveSelf, "the garage opened before the level had loaded");
        }
        for (int i = 0; i < 10; i++) session.Frame(HeadlessRunner.FrameTime);
        Assert.Null(session.LoadError);

        Assert.True(GarageScreen().ActiveSelf, "the garage screen is not shown");
        Assert.False(GarageRun.Named(session.World, "Tap To Play").ActiveSelf, "the tap-to-play screen still shows");
        Assert.True(GarageRun.Named(session.World, "Garage Camera").ActiveSelf, "the garage camera is off");
        // The view has cut to the stand, far off to the side of the track.
        Assert.InRange(Camera.Main!.Transform.Position.X, 2990f, 3010f);
        var lines = output.ToString().Split('\n', StringSplitOptions.TrimEntries);
        Assert.Single(lines, "Garage opened");
        // The check before this one guarantees that the garage line exists, so its index here
        // cannot be -1.
        Assert.True(Array.IndexOf(lines, "Garage opened") > Array.FindIndex(lines, l => l.StartsWith("Level loaded:", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_a_garage_button_on_screen_the_run_stops_with_why()
    {
        using var session = Start(new StringWriter());
        // One frame runs first so that the button is there to be found; it must be off before the
        // level has loaded, when the click is due.
        session.Frame(HeadlessRunner.FrameTime);
        GarageRun.Named(session.World, GameSession.GarageButtonName).SetActive(false);
        for (int i = 0; i < 600 && session.LoadError is null; i++) session.Frame(HeadlessRunner.FrameTime);
        // A loaded level shows that the run stopped at the click and not while loading.
        Assert.NotNull(session.LastLoadedLevel);
        Assert.Equal("--garage: there is no 'Garage Button' on screen to click", session.LoadError?.Message);
    }

    [Theory]
    [InlineData("--autoplay")]
    [InlineData("--demo")]
    public void The_option_does_not_go_with_a_run_that_has_no_garage_button_to_click(string other)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--garage", other]));
        Assert.Equal($"--garage cannot be used with {other}", e.Message);
    }
}
