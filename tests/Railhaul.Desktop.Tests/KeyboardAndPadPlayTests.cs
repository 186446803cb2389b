using Railhaul.Engine.Input;
using Railhaul.Engine.Objects;
using Railhaul.Engine.UI;
using Vantor_Template;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// A level played from TAP TO PLAY to NEXT with the keyboard alone, and with the gamepad alone: the pointer is never
/// touched. The player starts the run with the confirm key, steers the train under a loader and through the
/// smelter, reaches the finish and presses NEXT on the win panel.
/// </summary>
[Collection(GameInProcessCollection.Name)]
public sealed class KeyboardAndPadPlayTests : IDisposable
{
    private readonly TempFolder _dir = new("railhaul-keys-");

    public void Dispose() => _dir.Dispose();

    public enum Hands { Keyboard, Gamepad }

    [Theory]
    [InlineData(Hands.Keyboard)]
    [InlineData(Hands.Gamepad)]
    public void A_level_is_played_from_tap_to_play_to_next_without_the_pointer(Hands hands)
    {
        var input = new ScriptedInputSource();
        if (hands == Hands.Gamepad) input.ConnectGamepad(true);
        using var game = new GameDriver(Path.Combine(_dir.Path, "data"), input);
        game.RunUntil(() => game.Session.LastLoadedLevel is { Scene: "Level 1" }, "the first level loading");
        var navigator = game.World.GetService<FocusNavigator>();
        Assert.True(navigator is not null, "no focus navigator in the game: nothing makes the menus work without a pointer");

        // Start: the confirm key presses TAP TO PLAY, which has the focus when the screen opens.
        WaitUntilFocusable(game, navigator!, "Tap To Play");
        input.TapKey(hands == Hands.Keyboard ? KeyCode.Space : KeyCode.GamepadSouth);
        var player = GameObject.FindWithTag("Player")!.GetComponent<Player>()!;
        var controller = player.customCharacterController!;
        game.RunUntil(() => controller.IsActive, "the run starting after the confirm key");

        // Steer: under the first loader while it pours, then through the smelter.
        var loader = EngineObject.FindFirstObjectOfType<Loader>()!;
        var smelter = EngineObject.FindFirstObjectOfType<Portal>()!;
        bool sawOre = false, sawIron = false;
        float worst = 0f;
        game.RunUntil(() =>
        {
            var at = player.Transform.Position;
            float target = at.Z < loader.Transform.Position.Z + 8f ? Math.Clamp(loader.cargoSpawner!.Position.X, -2.4f, 2.4f) : smelter.Transform.Position.X;
            Steer(input, hands, target - at.X);
            if (at.Z > smelter.Transform.Position.Z - 1f) worst = MathF.Max(worst, MathF.Abs(at.X - smelter.Transform.Position.X));
            foreach (var go in player.carts!.objects)
            {
                var cart = go ? go.GetComponent<Cart>() : null;
                if (cart == null || cart.cargo == null) continue;
                sawOre |= cart.cargo.itemType == ItemType.Ore;
                sawIron |= cart.cargo.itemType == ItemType.Iron;
            }
            return GameDriver.ActiveButton("Next Level") is { } next && navigator!.IsCandidate(next);
        }, "the win panel after the finish", 60 * 90);
        Steer(input, hands, 0f);
        Assert.True(sawOre, "no cart of the train was filled by the loader");
        Assert.True(sawIron, $"no cart of the train came out of the smelter with iron (the vehicle passed it {worst:0.0} off its centre)");
        Assert.True(MoneyHelper.Money > 0, "the level paid nothing");

        // NEXT, with the confirm key again.
        WaitUntilFocusable(game, navigator!, "Next Level");
        input.TapKey(hands == Hands.Keyboard ? KeyCode.Return : KeyCode.GamepadSouth);
        game.RunUntil(() => game.Session.LastLoadedLevel is { Scene: "Level 2" }, "the next level loading after NEXT");
        Assert.Equal(0, game.World.GetService<InputSystem>()!.QueuedEvents);
    }

    [Theory]
    [InlineData(KeyCode.RightArrow, 1)]
    [InlineData(KeyCode.D, 1)]
    [InlineData(KeyCode.GamepadDPadRight, 1)]
    [InlineData(KeyCode.LeftArrow, -1)]
    [InlineData(KeyCode.A, -1)]
    [InlineData(KeyCode.GamepadDPadLeft, -1)]
    public void Each_steering_key_moves_the_vehicle_its_way_gently_at_first(KeyCode key, int side)
    {
        var input = new ScriptedInputSource();
        input.ConnectGamepad(true);
        using var game = new GameDriver(Path.Combine(_dir.Path, "data"), input);
        game.RunUntil(() => game.Session.LastLoadedLevel is { Scene: "Level 1" }, "the first level loading");
        WaitUntilFocusable(game, game.World.GetService<FocusNavigator>()!, "Tap To Play");
        input.TapKey(KeyCode.Return);
        var player = GameObject.FindWithTag("Player")!;
        var controller = player.GetComponent<CustomCharacterController>()!;
        game.RunUntil(() => controller.IsActive, "the run starting");

        float start = player.Transform.Position.X;
        input.SetKey(key, true);
        game.Frame();
        game.Frame();
        float early = (player.Transform.Position.X - start) * side;
        game.Frames(10);
        float later = (player.Transform.Position.X - start) * side;
        input.SetKey(key, false);
        Assert.True(early > 0f && later > 0f, $"{key} moved the vehicle {early:0.000}, then {later:0.000} its way");
        // Ramped: in its first two frames the key steers at a quarter of full lock at most (7 units a second at full).
        Assert.True(early < 2f / 60f * 7f * 0.25f, $"{key} steered at once at full lock ({early:0.000} in two frames)");
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.GamepadEast)]
    public void The_garage_opens_from_the_focus_and_the_back_key_closes_it_without_reaching_the_rest_of_the_game(KeyCode back)
    {
        var input = new ScriptedInputSource();
        input.ConnectGamepad(true);
        using var game = new GameDriver(Path.Combine(_dir.Path, "data"), input);
        game.RunUntil(() => game.Session.LastLoadedLevel is { Scene: "Level 1" }, "the first level loading");
        var navigator = game.World.GetService<FocusNavigator>()!;
        WaitUntilFocusable(game, navigator, "Tap To Play");
        var screen = EngineObject.FindFirstObjectOfType<InventoryScreen>(includeInactive: true)!;

        // The first arrow shows the focus on TAP TO PLAY, the second moves it down to the row of the garage button,
        // and a sideways arrow from the settings button beside it reaches it.
        Tap(game, input, KeyCode.DownArrow);
        Assert.Equal("Tap To Play", navigator.Focused?.GameObject.Name);
        Tap(game, input, KeyCode.DownArrow);
        var garage = GameDriver.ActiveButton(Desktop.Autoplay.AutoPilot.GarageButtonName)!;
        if (navigator.Focused is { } beside && beside != garage)
        {
            Assert.Equal("Settings Button", beside.GameObject.Name);
            float besideX = beside.GameObject.GetComponent<RectTransform>()!.GetScreenRect().Center.X;
            float garageX = garage.GameObject.GetComponent<RectTransform>()!.GetScreenRect().Center.X;
            Tap(game, input, garageX > besideX ? KeyCode.RightArrow : KeyCode.LeftArrow);
        }
        Assert.Equal(Desktop.Autoplay.AutoPilot.GarageButtonName, navigator.Focused?.GameObject.Name);
        Tap(game, input, KeyCode.Return);
        Assert.True(screen.GameObject.ActiveInHierarchy, "Enter on the focused garage button did not open the garage");
        game.Frame();
        Assert.Equal(Desktop.Autoplay.AutoPilot.CloseGarageButtonName, navigator.Focused?.GameObject.Name);

        input.SetKey(back, true);
        game.Frame();
        Assert.False(Railhaul.Engine.Input.Input.GetKeyDown(back), $"{back} went on to the rest of the game after closing the garage");
        input.SetKey(back, false);
        game.Frame();
        Assert.False(screen.GameObject.ActiveInHierarchy, $"{back} did not close the garage");
        Assert.True(GameDriver.ActiveButton("Tap To Play") is { } tap && navigator.IsCandidate(tap), "TAP TO PLAY is not back");

        // With no menu to go back from, the key is the game's (the window quits or pauses on it).
        input.SetKey(back, true);
        game.Frame();
        Assert.True(Railhaul.Engine.Input.Input.GetKeyDown(back), $"{back} on the tap-to-play screen was taken");
    }

    private static void Tap(GameDriver game, ScriptedInputSource input, KeyCode key)
    {
        input.TapKey(key);
        game.Frames(2);
    }

    /// <summary>Keys: hold the arrow towards the lane, nothing when close. Pad: tilt the stick in proportion.</summary>
    private static void Steer(ScriptedInputSource input, Hands hands, float error)
    {
        if (hands == Hands.Keyboard)
        {
            input.SetKey(KeyCode.RightArrow, error > 0.15f);
            input.SetKey(KeyCode.LeftArrow, error < -0.15f);
        }
        else input.SetLeftStick(MathF.Abs(error) < 0.05f ? 0f : Math.Clamp(error * 1.5f, -1f, 1f), 0f);
    }

    private static void WaitUntilFocusable(GameDriver game, FocusNavigator navigator, string name)
        => game.RunUntil(() => GameDriver.ActiveButton(name) is { } b && navigator.IsCandidate(b), $"'{name}' ready for a key");
}
