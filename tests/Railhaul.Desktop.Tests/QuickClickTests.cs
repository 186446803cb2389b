using Railhaul.Engine.Input;
using Railhaul.Engine.Objects;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// Clicks whose press and release both come between two frames (a quick touchpad tap, a scripted click) press the
/// game's buttons like any other: the run starts from TAP TO PLAY, and NEXT loads the next level.
/// </summary>
[Collection(GameInProcessCollection.Name)]
public sealed class QuickClickTests : IDisposable
{
    private readonly TempFolder _dir = new("railhaul-click-");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Tap_to_play_and_next_answer_a_click_made_between_two_frames()
    {
        var input = new ScriptedInputSource();
        using var game = new GameDriver(Path.Combine(_dir.Path, "data"), input);
        var controller = () => GameObject.FindWithTag("Player")?.GetComponent<CustomCharacterController>();

        game.RunUntil(() => game.Session.LastLoadedLevel is { Scene: "Level 1" }, "the first level loading");
        ClickBetweenFrames(game, input, "Tap To Play");
        game.Frames(2);
        Assert.True(GameDriver.ActiveButton("Tap To Play") == null, "TAP TO PLAY still shows after a quick click");
        game.RunUntil(() => controller() is { IsActive: true }, "the run starting after a quick click on TAP TO PLAY");

        // Nobody steers: the vehicle runs straight on to the finish.
        game.RunUntil(() => GameDriver.ActiveButton("Next Level") is { } b && game.WhyNotTappable(b, out _) is null, "the win panel", 60 * 90);
        ClickBetweenFrames(game, input, "Next Level");
        game.RunUntil(() => game.Session.LastLoadedLevel is { Scene: "Level 2" }, "the next level loading after a quick click on NEXT", 300);
    }

    private static void ClickBetweenFrames(GameDriver game, ScriptedInputSource input, string button)
    {
        game.RunUntil(() => game.WhyNotTappable(GameDriver.ActiveButton(button), out _) is null, $"'{button}' showing");
        Assert.Null(game.WhyNotTappable(GameDriver.ActiveButton(button), out var centre));
        input.Press(centre);
        input.Release();
        game.Frame();
    }
}
