/*
 * Runs the garage's purchases, rare-item notices and bonus in a sandbox and checks money, stored
 * preferences, ownership and the order of announced events. Started opens a session from Catalogue
 * and Order, spawns the player's car, grants money and then clears the log, so s.Events holds only
 * what the test itself causes. The initialisation test calls _g.Start directly because it needs
 * those first events. Preferences outlast a session within one sandbox, which lets a second Start
 * read values set in between.
 */
using Railhaul.Engine.Storage;

namespace Railhaul.Game.Tests.Garage;

/// <summary>The random purchase, the fill box, the rewarded bonus and the shop's indicators.</summary>
public sealed class RandomPurchaseTests : IDisposable
{
    private readonly GarageSandbox _g = new();
    public void Dispose() => _g.Dispose();

    /// <summary>V00 owned; V01 to V10 handed out in that order; V11 random but not in the order; Box in the fill box.</summary>
    private static Vehicle[] Catalogue() => Enumerable.Range(0, 12)
        .Select(i => new Vehicle($"V{i:00}", i, 50 * i, Default: i == 0))
        .Append(new Vehicle("Box", 20, 900, Type: ItemObtainingType.FillBox))
        .ToArray();

    /// <summary>
    /// V11 is left out on purpose: it stays for sale after the order runs out, which separates
    /// "order used up" from "everything owned".
    /// </summary>
    private static readonly string[] Order = Enumerable.Range(1, 10).Select(i => $"V{i:00}").ToArray();

    /// <summary>
    /// With money at 0 no earning takes place. The log is cleared last because earning announces
    /// events of its own.
    /// </summary>
    private GarageSession Started(string[]? order = null, int money = 0)
    {
        var s = _g.Start(Catalogue(), order ?? Order);
        s.Inventory.SpawnPlayerCar();
        if (money > 0) s.Inventory.EarnMoney(money);
        s.Events.Clear();
        return s;
    }

    [Fact]
    public void Initialisation_announces_the_price_the_money_and_every_indicator()
    {
        // With nothing stored, price index 0 gives 200 and the money is 0, so the purchase is out
        // of reach and each indicator is off.
        var s = _g.Start(Catalogue(), Order);
        Assert.Equal(new[]
        {
            "random buy off", "new in shop off", "price 200",   // the stored price index
            "money 0", "random buy off", "new in shop off",     // the stored money
            "rare off", "new in shop off",                      // the stored rare-item count
        }, s.Events);

        // Index 3 selects the fourth price, 700, and the money is exactly 700, so having just
        // enough already turns the indicator on.
        Prefs.SetInt("CurrentRandomPurchasePriceId", 3);
        Prefs.SetInt("Money", 700);
        Prefs.SetInt("IsAvailableRareItem", 2);
        s = _g.Start(Catalogue(), Order);
        Assert.Equal(new[]
        {
            // The money holder has started with the stored money already: one amount, read by both.
            "random buy on", "new in shop on", "price 700",
            "money 700", "random buy on", "new in shop on",
            "rare on", "new in shop on",
        }, s.Events);
    }

    [Fact]
    public void Random_purchases_hand_out_the_fixed_order_at_rising_prices_and_then_stay_at_the_last_price()
    {
        // The ten purchases cost 11300 together, so 8700 is left and lack of money can't be what
        // stops the eleventh.
        var s = Started(money: 20000);
        var costs = new List<int>();
        for (int k = 1; k <= 10; k++)
        {
            int before = s.Inventory.Money;
            // Cleared in each round so that the "got" event found below belongs to this purchase.
            s.Events.Clear();
            Assert.Equal(1, GarageSession.Writes(s.Inventory.OnClickBuyRandomItem));
            costs.Add(before - s.Inventory.Money);
            var name = $"V{k:00}";
            Assert.Contains($"got {name}", s.Events);
            Assert.True(s.Item(name).isAvailableCar);
            Assert.Same(s.Item(name), s.Inventory.CurrentChosenItem);
            // The shown id is used as an index into Items, so it has to follow the chosen item.
            Assert.Same(s.Item(name), s.Items[s.Inventory.CurrentShownItemId]);
            Assert.Equal(GridElementState.Opened, s.Cell(name)!.State);
            Assert.True(s.Cell(name)!.isChosen!.ActiveSelf);
            // The mark must leave the previous vehicle; in the first round that is V00, the
            // default one.
            Assert.False(s.Cell($"V{k - 1:00}")!.isChosen!.ActiveSelf);
            // There are nine prices, indexes 0 to 8. The ninth purchase pays index 8 and can't
            // advance it, so the tenth pays 2100 again.
            Assert.Equal(Math.Min(k, 8), Prefs.GetInt("CurrentRandomPurchasePriceId"));
            // Unlike the price index, the position in the order has no such stop and reaches 10,
            // the length of the order.
            Assert.Equal(k, Prefs.GetInt("CurrentRandomItemRandomId"));
        }
        Assert.Equal(new[] { 200, 300, 500, 700, 900, 1200, 1500, 1800, 2100, 2100 }, costs);

        // The order is used up: off whatever the money, and a further purchase does nothing though V11 is for sale.
        Assert.False(s.Inventory.IsAvailableRandomBuy);
        s.Inventory.EarnMoney(5000);
        Assert.False(s.Inventory.IsAvailableRandomBuy);
        int money = s.Inventory.Money;
        Assert.Equal(0, GarageSession.Writes(s.Inventory.OnClickBuyRandomItem));
        Assert.Equal(money, s.Inventory.Money);
        Assert.False(s.Item("V11").isAvailableCar);
    }

    [Fact]
    public void With_every_random_vehicle_owned_the_purchase_does_nothing_though_the_indicator_is_on()
    {
        var s = Started(money: 1000);
        // The fill box vehicle is not of this type and stays unowned, yet it doesn't become a
        // candidate for the purchase.
        foreach (var item in s.Items.Where(i => i.itemObtainingType == ItemObtainingType.Random)) s.Inventory.SetAvailableItem(item);
        // Earning nothing leaves the amount at 1000 but still goes through the money change, after
        // the last vehicle became owned.
        s.Inventory.EarnMoney(0);
        Assert.True(s.Inventory.IsAvailableRandomBuy);
        Assert.Equal(0, GarageSession.Writes(s.Inventory.OnClickBuyRandomItem));
        Assert.Equal(1000, s.Inventory.Money);
        Assert.Equal(0, s.Inventory.CurrentRandomItemRandomId);
    }

    [Fact]
    public void A_vehicle_of_the_order_that_is_owned_already_is_paid_for_and_chosen_again()
    {
        var s = Started(money: 1000);
        s.Inventory.SetAvailableItem("V01");
        s.Inventory.OnClickBuyRandomItem();
        // The first price of 200 is taken from 1000 although nothing new is gained: the order
        // doesn't skip owned vehicles, and its position still moves to 1.
        Assert.Equal(800, s.Inventory.Money);
        Assert.Same(s.Item("V01"), s.Inventory.CurrentChosenItem);
        Assert.Equal(1, s.Inventory.CurrentRandomItemRandomId);
    }

    [Theory]
    [InlineData("the garage")]
    [InlineData("the money holder")] // a payout made at the finish, not by the garage
    public void Money_that_reaches_the_random_price_turns_the_random_buy_and_new_in_shop_indicators_on(string earnedThrough)
    {
        // 150 is 50 short of the first price, so both ways of earning land exactly on 200.
        var s = Started(money: 150);
        Assert.False(s.Inventory.IsAvailableRandomBuy);
        // The second way sets the static property and bypasses the garage, which must react with
        // the same events in the same order.
        if (earnedThrough == "the garage") s.Inventory.EarnMoney(50);
        else MoneyHelper.Money = 50 + MoneyHelper.Money;
        Assert.True(s.Inventory.IsAvailableRandomBuy);
        Assert.Equal(new[] { "money 200", "random buy on", "new in shop on" }, s.Events);
    }

    [Fact]
    public void The_fill_box_makes_a_vehicle_unlockable_once_and_counts_it_as_a_new_rare_item_once()
    {
        var s = Started();
        var cell = s.Cell("Box")!;
        Assert.Equal(GridElementState.Closed, cell.State);

        Assert.Equal(1, GarageSession.Writes(() => s.Inventory.OnClickContinueFillBox("Box")));
        Assert.Equal(GridElementState.AvailableByWatchingAds, cell.State);
        Assert.True(cell.availableToGetByRewardedAdsGo!.ActiveSelf);
        // Read back from the item file, so the flag is known to be saved and not only held in
        // memory.
        Assert.True(ItemFile.Read(_g.ItemFilePath).Single(i => i.itemName == "Box").isAvailableToGetByRewardedAds);
        Assert.Equal(1, s.Inventory.IsAvailableRareItem);
        Assert.Equal(1, Prefs.GetInt("IsAvailableRareItem"));
        // One call announces the rare indicator twice while the count rises by one.
        Assert.Equal(2, s.Count("rare on"));

        s.Events.Clear();
        // The cell is closed by hand so that the repeated call has a visible state to restore; the
        // count and the log must stay untouched.
        cell.SetState(GridElementState.Closed);
        Assert.Equal(1, GarageSession.Writes(() => s.Inventory.OnClickContinueFillBox("Box")));
        Assert.Equal(GridElementState.AvailableByWatchingAds, cell.State); // set again
        Assert.Equal(1, s.Inventory.IsAvailableRareItem);
        Assert.Empty(s.Events);
    }

    [Fact]
    public void Looking_at_rare_items_counts_down_without_a_floor_and_all_at_once_to_zero()
    {
        var s = Started();
        // The count starts at 0 and drops to -1, and a negative count shows the indicator as off.
        s.Inventory.OnStopNotifyNewRareItem();
        Assert.Equal(-1, s.Inventory.IsAvailableRareItem);
        Assert.Equal(-1, Prefs.GetInt("IsAvailableRareItem"));
        Assert.Equal(new[] { "rare off", "new in shop off" }, s.Events);

        // Two new items lift the count from -1 to 1, not 2, because the earlier step below zero is
        // kept. V11 counts too, though it isn't a fill box vehicle.
        s.Inventory.OnClickContinueFillBox("Box");
        s.Inventory.OnClickContinueFillBox("V11");
        Assert.Equal(1, s.Inventory.IsAvailableRareItem);
        s.Events.Clear();
        s.Inventory.OnStopNotifyAllNewRareItem();
        Assert.Equal(0, s.Inventory.IsAvailableRareItem);
        Assert.Equal(new[] { "rare off", "new in shop off" }, s.Events);
    }

    [Fact]
    public void The_rewarded_bonus_adds_the_settings_amount()
    {
        var s = Started(money: 30);
        s.Inventory.OnEarnInventoryBonusMoney();
        // The 30 held plus a bonus of 500.
        Assert.Equal(530, s.Inventory.Money);
        Assert.Equal(530, Prefs.GetInt("Money"));
    }
}
