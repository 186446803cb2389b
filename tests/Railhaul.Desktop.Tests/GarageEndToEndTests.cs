using System.Numerics;
using Railhaul.Desktop.Autoplay;
using Railhaul.Engine.Input;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.Storage;
using Railhaul.Engine.UI;
using Vantor_Template;
using Color = Railhaul.Engine.Rendering.Color;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// The garage as a player uses it, from a fresh data folder: money earned by the pilot playing a level, then a
/// finger (scripted pointer input) that taps buttons at the centre of their rectangles on screen and swipes the
/// colour carousel. Nothing is called on the game to make anything happen: the test only reads what it shows and
/// stores, in this run and in the next one started on the same folder.
/// </summary>
[Collection(GameInProcessCollection.Name)]
public sealed class GarageEndToEndTests : IDisposable
{
    private readonly TempFolder _dir = new("railhaul-garage-");

    public void Dispose() => _dir.Dispose();

    private static Inventory Garage() => EngineObject.FindFirstObjectOfType<Inventory>(includeInactive: true)!;

    private static PlayerVehicleModel Rig()
    {
        var player = GameObject.FindWithTag("Player");
        Assert.True(player, "no object is tagged Player");
        var rig = player!.GetComponent<PlayerVehicleModel>();
        Assert.True(rig, "the player has no PlayerVehicleModel");
        return rig!;
    }

    /// <summary>The rig wears a copy of the vehicle's first view, painted in <paramref name="colour"/>, and draws it so.</summary>
    private static void AssertWears(PlayerVehicleModel rig, VehicleScriptable vehicle, Color colour, string when)
    {
        Assert.True(ReferenceEquals(vehicle.views[0], rig.CurrentTemplate),
            $"{when}: the rig wears '{(rig.CurrentTemplate ? rig.CurrentTemplate!.Name : "nothing")}', not {vehicle.vehicleName}");
        var model = rig.CurrentModel;
        Assert.True(model, $"{when}: the rig has no model");
        var skin = model!.GetComponent<VehicleSkin>()!;
        Assert.True(skin.PaintedColor == colour, $"{when}: the model is painted {skin.PaintedColor?.ToString() ?? "nothing"}, not {colour}");
        var panel = skin.paintedRenderers[0];
        Assert.True(panel.sharedMaterial!.color == colour, $"{when}: '{panel.GameObject.Name}' draws {panel.sharedMaterial.color}, not {colour}");
    }

    [Fact]
    public void A_vehicle_and_a_colour_bought_by_tapping_are_worn_in_the_level_and_after_a_restart()
    {
        var data = Path.Combine(_dir.Path, "data");
        string vehicleName;
        int skinIndex, money;
        Color colour;

        // The pilot plays the richest level, started as level 3, so level 4 loads after it.
        var monitor = new AutoplayMonitor(1, HeadlessRunner.AutoplayLevelTimeLimit, TextWriter.Null);
        using (var game = new GameDriver(data, new AutoPilot(), "--level", "3"))
        {
            game.AfterFrame = monitor.AfterFrame;
            game.RunUntil(() => monitor.LevelsPassed == 1 || monitor.Failure is not null, "the pilot passing Level 3", 60 * 120);
            Assert.Null(monitor.Failure);
            int earned = monitor.Earned[0];
            Assert.True(earned >= 500, $"the level paid only {earned}");
            Assert.Equal(earned, MoneyHelper.Money);

            // From here on a finger does everything.
            var input = new ScriptedInputSource();
            game.UseInput(input);
            game.AfterFrame = null;
            var finger = new Finger(game, input);
            finger.Tap("Next Level");
            game.RunUntil(() => game.Session.LastLoadedLevel is { LevelId: 3 }, "the next level loading");

            var garage = Garage();
            var screen = EngineObject.FindFirstObjectOfType<InventoryScreen>(includeInactive: true)!;
            finger.Tap(AutoPilot.GarageButtonName);
            Assert.True(screen.GameObject.ActiveInHierarchy, "the garage button did not open the garage");

            // The random purchase hands out the first vehicle of the shop's order, and it becomes the one driven.
            int price = garage.inventoryData!.unlockRandomCarPrice[0];
            var expected = garage.inventoryData.itemsRandomOrder[0];
            finger.Tap(AutoPilot.RandomBuyButtonName);
            var bought = garage.CurrentChosenItem;
            Assert.True(bought is not null && bought.itemName == expected.vehicleName,
                $"the random purchase chose '{bought?.itemName}', not {expected.vehicleName}");
            Assert.True(bought!.isAvailableCar);
            Assert.Equal(earned - price, MoneyHelper.Money);
            vehicleName = bought.itemName!;

            // A colour: swipe the carousel until the first colour not owned is centred, then tap it.
            var carousel = garage.colorScrollSnap!;
            game.RunUntil(() => carousel.PanelCount == bought.skinData!.Length && carousel.IsSettled && carousel.CurrentPanel == bought.skinId,
                "the carousel showing the bought vehicle's colours");
            skinIndex = Array.FindIndex(bought.skinData!, s => !s.isAvailableSkin);
            Assert.True(skinIndex > 0, $"{vehicleName} has no colour for sale");
            var skin = bought.skinData![skinIndex];
            Vector2 centre = PanelCentre(carousel, carousel.CurrentPanel);
            Vector2 target = PanelCentre(carousel, skinIndex);
            // Slowly, so that it snaps to the panel brought under the finger rather than flinging past it.
            finger.Swipe(centre, centre - (target - centre), frames: 30 * skinIndex);
            game.RunUntil(() => carousel.IsSettled, "the carousel settling");
            Assert.Equal(skinIndex, carousel.CurrentPanel);
            var stand = garage.itemViewHolder!;
            Assert.Equal(skin.skinPreviewColor, stand.CurrentViewItem!.GetComponent<VehicleSkin>()!.PaintedColor);
            Assert.False(skin.isAvailableSkin, "centring a colour bought it");

            var panelButton = carousel.GetPanel(skinIndex)!.GetComponent<Button>();
            Assert.Null(game.WhyNotTappable(panelButton, out var panelCentre));
            Assert.True(Vector2.Distance(panelCentre, centre) < 1f, "the centred panel is not in the middle of the carousel");
            finger.TapAt(panelCentre);
            Assert.True(skin.isAvailableSkin, $"tapping the centred colour {skin.skinName} did not buy it");
            Assert.Equal(skinIndex, bought.skinId);
            Assert.Equal(earned - price - skin.skinPrice, MoneyHelper.Money);
            Assert.Equal(skin.skinPreviewColor, stand.CurrentViewItem!.GetComponent<VehicleSkin>()!.PaintedColor);
            colour = skin.skinPreviewColor;
            money = MoneyHelper.Money;

            finger.Tap(AutoPilot.CloseGarageButtonName);
            Assert.False(screen.GameObject.ActiveInHierarchy, "the play button did not close the garage");

            // The level starts with the bought vehicle in the bought colour.
            finger.Tap("Tap To Play");
            var vehicle = garage.FindItemScriptableByName(vehicleName)!;
            var controller = GameObject.FindWithTag("Player")!.GetComponent<CustomCharacterController>()!;
            game.RunUntil(() => controller.IsActive, "the run starting after the countdown");
            AssertWears(Rig(), vehicle, colour, "in the level");
        }

        // What was bought is stored: the item file and the preference store.
        var items = ItemFile.Read(ItemFile.PathIn(data));
        var stored = Assert.Single(items, i => i.itemName == vehicleName);
        Assert.True(stored.isAvailableCar);
        Assert.Equal(skinIndex, stored.skinId);
        Assert.True(stored.skinData![skinIndex].isAvailableSkin, "the bought colour is not stored as owned");
        Assert.True(stored.skinData[0].isAvailableSkin);
        Assert.All(stored.skinData.Where((_, i) => i != 0 && i != skinIndex), s => Assert.False(s.isAvailableSkin));
        var prefs = PreferenceStore.Open(Path.Combine(data, AppPaths.PreferencesFileName));
        Assert.Equal(vehicleName, prefs.GetString("ChosenVehicle"));
        Assert.Equal(money, prefs.GetInt("Money", -1));

        // The next run on the same folder: same money, and the rig of the level it loads wears the same vehicle.
        using (var game = new GameDriver(data, new ScriptedInputSource()))
        {
            game.RunUntil(() => game.Session.LastLoadedLevel is not null, "the level loading after the restart");
            game.Frames(2);
            Assert.Equal(money, MoneyHelper.Money);
            var garage = Garage();
            Assert.Equal(vehicleName, garage.CurrentChosenItem?.itemName);
            AssertWears(Rig(), garage.FindItemScriptableByName(vehicleName)!, colour, "after the restart");
        }
    }

    private static Vector2 PanelCentre(ScrollSnap carousel, int index)
        => carousel.GetPanel(index)!.GetComponent<RectTransform>()!.GetScreenRect().Center;
}
