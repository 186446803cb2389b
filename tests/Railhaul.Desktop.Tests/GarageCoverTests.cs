using Railhaul.Engine.Input;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Storage;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// The garage covers the level's own HUD: what the level shows over the track (the first levels' money hint) goes while
/// the garage is open, where it would lie across the vehicle on the stand, and comes back with the tap screen.
/// </summary>
[Collection(GameInProcessCollection.Name)]
public sealed class GarageCoverTests : IDisposable
{
    private readonly TempFolder _dir = new("railhaul-garage-cover-");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void The_money_hint_hides_while_the_garage_is_open_and_returns_after()
    {
        var input = new ScriptedInputSource(540, 960);
        using var game = new GameDriver(Path.Combine(_dir.Path, "data"), input);
        var finger = new Finger(game, input);
        game.RunUntil(() => game.Session.LastLoadedLevel is not null, "the first level loading");
        game.Frames(30);

        var hint = GameObject.Find("Money Hint");
        Assert.True(hint, "Level 1 has no money hint");
        var bandTransform = hint!.Transform.Find("Band");
        Assert.True(bandTransform, "the money hint has no band");
        var band = bandTransform!.GameObject;
        Assert.True(band.ActiveInHierarchy, "the hint is not shown on the tap screen");

        finger.Tap(GameSession.GarageButtonName);
        game.Frames(2);
        Assert.False(band.ActiveInHierarchy, "the hint stays over the open garage");

        finger.Tap("Close Garage Button");
        game.Frames(2);
        Assert.True(band.ActiveInHierarchy, "the hint did not come back with the tap screen");
    }
}
