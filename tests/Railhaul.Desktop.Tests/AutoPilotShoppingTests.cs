using Railhaul.Desktop.Autoplay;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Storage;
using Railhaul.Engine.UI;
using Vantor_Template;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// The pilot between levels in the shipped game: on the tap-to-play screen it goes shopping only when the garage
/// says the money covers the next random purchase, and then taps nothing in the garage but the random purchase and
/// the play button. Every click that reaches a button is logged, so a tap on anything else shows.
/// </summary>
[Collection(GameInProcessCollection.Name)]
public sealed class AutoPilotShoppingTests : IDisposable
{
    private readonly TempFolder _dir = new("railhaul-shop-");

    public void Dispose() => _dir.Dispose();

    public enum Shop { AsNew, RandomOrderUsedUp, EveryVehicleOwned }

    [Theory]
    [InlineData(150, Shop.AsNew, 0, "Tap To Play")]                         // short of the first price
    [InlineData(250, Shop.AsNew, 1, "Garage Button, Random Buy Button, Close Garage Button, Tap To Play")]
    [InlineData(600, Shop.AsNew, 2, "Garage Button, Random Buy Button, Random Buy Button, Close Garage Button, Tap To Play")]
    [InlineData(5000, Shop.RandomOrderUsedUp, 0, "Tap To Play")]            // the garage says no purchase is possible
    // The garage says yes but hands nothing out: one try, then it plays instead of coming back for ever.
    [InlineData(5000, Shop.EveryVehicleOwned, 0, "Garage Button, Random Buy Button, Close Garage Button, Tap To Play")]
    public void Shops_between_levels_only_when_a_random_purchase_is_affordable_and_touches_nothing_else(int money, Shop shop, int purchases, string taps)
    {
        var data = Path.Combine(_dir.Path, "data");
        Directory.CreateDirectory(data);
        if (shop == Shop.EveryVehicleOwned) OwnEveryVehicle(data);
        var prefs = PreferenceStore.Open(Path.Combine(data, AppPaths.PreferencesFileName));
        prefs.SetInt(PlayerPrefsConstants.Money.Key(), money);
        if (shop == Shop.RandomOrderUsedUp)
        {
            // Past the end of the shop's order, however long it is.
            prefs.SetInt(PlayerPrefsConstants.CurrentRandomItemRandomId.Key(), 99);
            prefs.SetInt(PlayerPrefsConstants.CurrentRandomPurchasePriceId.Key(), 99);
        }
        prefs.Flush();

        var output = new StringWriter();
        var monitor = new AutoplayMonitor(0, HeadlessRunner.AutoplayLevelTimeLimit, output);
        var clicks = new List<string>();
        var hooked = new HashSet<Button>();
        var buttons = new List<Button>();
        using var game = new GameDriver(data, new AutoPilot());
        game.AfterFrame = () =>
        {
            monitor.AfterFrame();
            // Cells and colour panels are cloned at run time: hook every button as it appears.
            buttons.Clear();
            EngineObject.FindObjectsOfType(buttons, includeInactive: true);
            foreach (var b in buttons)
                if (hooked.Add(b)) b.onClick.AddListener(() => clicks.Add(b.GameObject.Name));
        };
        game.RunUntil(() => game.Session.LastLoadedLevel is not null, "the first level loading");
        var controller = GameObject.FindWithTag("Player")!.GetComponent<CustomCharacterController>()!;
        game.RunUntil(() => controller.IsActive, "the run starting", 60 * 30);

        Assert.Equal(taps, string.Join(", ", clicks));
        var garage = EngineObject.FindFirstObjectOfType<Inventory>(includeInactive: true)!;
        var order = garage.inventoryData!.itemsRandomOrder;
        var prices = garage.inventoryData.unlockRandomCarPrice;
        var expected = new List<string>();
        int left = money;
        for (int k = 0; k < purchases; k++)
        {
            left -= prices[k];
            expected.Add($"autoplay: bought {order[k].vehicleName} for {prices[k]}, money {left}");
        }
        var reported = output.ToString().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(expected, reported.Where(l => l.StartsWith("autoplay: bought", StringComparison.Ordinal)));
        Assert.Equal(left, MoneyHelper.Money);

        // The run starts with the last vehicle bought, or the one driven before.
        string driven = purchases > 0 ? order[purchases - 1].vehicleName : "Red Engine";
        Assert.Equal(driven, garage.CurrentChosenItem?.itemName);
        var rig = GameObject.FindWithTag("Player")!.GetComponent<PlayerVehicleModel>()!;
        Assert.True(ReferenceEquals(garage.FindItemScriptableByName(driven)!.views[0], rig.CurrentTemplate), $"the level does not start with {driven}");
    }

    /// <summary>A first run writes the item file; then every vehicle in it is made owned, as after buying them all.</summary>
    private static void OwnEveryVehicle(string data)
    {
        using (var game = new GameDriver(data, new Railhaul.Engine.Input.ScriptedInputSource()))
            game.RunUntil(() => game.Session.LastLoadedLevel is not null, "the first level loading");
        var path = ItemFile.PathIn(data);
        var items = ItemFile.Read(path);
        foreach (var item in items) item.isAvailableCar = true;
        ItemFile.Write(path, items);
    }
}
