/*
 * Exercises the garage's inventory from the player's side: spawning, stepping, clicking cells,
 * buying vehicles and colours, and being paid. A test starts a session over a small catalogue,
 * usually through Started, then acts on the inventory, a grid cell or a colour panel. Results are
 * read back from four places that have to agree: the items in memory, the item file, Prefs, and
 * the session's log of events sent to the rest of the scene. Event asserts often compare exact
 * lists, so the log is cleared just before the step under test. Moving the colour carousel takes
 * effect over frames, so GoToPanel is followed by Frames before its result is checked.
 */
using Railhaul.Engine.Objects;
using Railhaul.Engine.Storage;

namespace Railhaul.Game.Tests.Garage;

/// <summary>Choosing, showing and buying vehicles and colours, and what the garage tells the rest of the scene.</summary>
public sealed class InventoryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so theory rows do not share a
    /// sandbox, and Dispose ends it after the case.
    /// </summary>
    private readonly GarageSandbox _g = new();
    public void Dispose() => _g.Dispose();

    /// <summary>
    /// The arguments are price, owned or not, then red, green and blue. Blue is owned despite its
    /// price of 400, which lets a test wear a second colour without buying it; Green is the one
    /// left to buy.
    /// </summary>
    private static readonly Skin Red = new(0, true, 1f, 0f, 0f), Green = new(250, false, 0f, 1f, 0f), Blue = new(400, true, 0f, 0f, 1f);

    /// <summary>Loaded in name order: Car A (owned, three colours), Car B, Car C (advert), Car D (no grid), Car H (hidden).</summary>
    private static Vehicle[] Catalogue() => new[]
    {
        new Vehicle("Car A", 1, 0, Default: true, Skins: new[] { Red, Green, Blue }),
        new Vehicle("Car B", 2, 300, Skins: new[] { Red, Green }),
        new Vehicle("Car C", 3, 500, Rewarded: true),
        new Vehicle("Car D", 0, 800, Type: ItemObtainingType.Common, Skins: new[] { Green }),
        new Vehicle("Car H", 5, 100, Show: false),
    };

    /// <summary>
    /// Returns a session with a vehicle already chosen, which Start alone does not give. The money
    /// is added through EarnMoney, so it reaches Prefs and the scene as real earnings would.
    /// </summary>
    private GarageSession Started(int money = 0)
    {
        var s = _g.Start(Catalogue());
        s.Inventory.SpawnPlayerCar();
        if (money > 0) s.Inventory.EarnMoney(money);
        // Spawning and earning both log events; left in, they would break the tests that compare
        // the whole log.
        s.Events.Clear();
        return s;
    }

    /// <summary>
    /// Ask this only of vehicles that have a grid cell. Car D has none, so its lookup gives null
    /// and this would throw.
    /// </summary>
    private static bool Marked(GarageSession s, string name) => s.Cell(name)!.isChosen!.ActiveSelf;

    [Theory]
    [InlineData(100, 50, false, 150)]
    [InlineData(int.MaxValue - 5, 10, false, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, false, int.MaxValue)]
    [InlineData(1000, 0, true, 1500)]               // the bonus is 500
    [InlineData(int.MaxValue - 100, 0, true, int.MaxValue)]
    public void Earnings_and_the_bonus_stop_at_the_top_of_the_money_instead_of_wrapping_negative(int held, int earned, bool bonus, int expected)
    {
        // The held amount is itself earned, from nothing. In the second row 2147483642 + 10 would
        // wrap to -2147483644 in an int; the expected result is 2147483647.
        var s = Started(held);
        if (bonus) s.Inventory.OnEarnInventoryBonusMoney();
        else s.Inventory.EarnMoney(earned);
        Assert.Equal(expected, s.Inventory.Money);
        // The stored amount has to be capped as well, or the next start would load a different sum
        // from the one shown.
        Assert.Equal(expected, Prefs.GetInt("Money"));
    }

    [Theory]
    [InlineData("", false, "Car A")]
    [InlineData("Car Gone", false, "Car A")] // a vehicle that no longer exists
    [InlineData("Car B", true, "Car B")]
    public void Spawning_puts_the_stored_or_else_the_first_owned_vehicle_on_the_stand_and_into_the_level(string stored, bool ownB, string expected)
    {
        // Started is not used here because it spawns at once, and the stored name has to be in
        // place before the one spawn under test.
        var s = _g.Start(Catalogue());
        // Ownership comes first: a stored name is followed only to a vehicle the player owns, and
        // Car B is not owned in the catalogue.
        if (ownB) s.Inventory.SetAvailableItem("Car B");
        Prefs.SetString("ChosenVehicle", stored);
        s.Events.Clear();
        s.Inventory.SpawnPlayerCar();

        Assert.Same(s.Item(expected), s.Inventory.CurrentChosenItem);
        // The fallback is written back, so an empty or outdated name is replaced by Car A in
        // Prefs.
        Assert.Equal(expected, Prefs.GetString("ChosenVehicle"));
        // The shown id is a position in Items, not the item's own id: Car A has id 1 but stands at
        // position 0.
        Assert.Equal(s.Items.IndexOf(s.Item(expected)), s.Inventory.CurrentShownItemId);
        Assert.Equal(expected + "(Clone)", s.Stand.CurrentViewItem!.Name);
        Assert.True(Marked(s, expected));
        // The filter drops the events about the shown vehicle and keeps the handover to the level:
        // the vehicle first, then its colour, once each. Both vehicles wear their first skin, Red,
        // so the colour is the same in every row.
        Assert.Equal(new[] { $"car {expected}", "car colour RGBA(1, 0, 0, 1)" }, s.Events.Where(e => e.StartsWith("car", StringComparison.Ordinal)));
        // Scene data paints the level's model with it.
        Assert.Equal(new Railhaul.Engine.Rendering.Color(1f, 0f, 0f), GameObject.Find("Player rig")!.GetComponent<VehicleSkin>()!.PaintedColor);
    }

    [Fact]
    public void Buying_the_shown_vehicle_needs_the_money_and_makes_it_owned_and_chosen_without_changing_the_level()
    {
        var s = Started(money: 200);
        s.Inventory.ShowNextItem(); // Car B, not owned
        Assert.Same(s.Item("Car B"), s.Items[s.Inventory.CurrentShownItemId]);
        s.Events.Clear();

        // Writes runs the action it is given and returns how often the item file was written
        // meanwhile. A refused purchase must neither save nor send an event.
        Assert.Equal(0, GarageSession.Writes(s.Inventory.OnClickBuyItem)); // 200 < 300
        Assert.Empty(s.Events);
        Assert.False(s.Item("Car B").isAvailableCar);
        Assert.Same(s.Item("Car A"), s.Inventory.CurrentChosenItem);

        s.Inventory.EarnMoney(150);
        s.Events.Clear();
        Assert.Equal(1, GarageSession.Writes(s.Inventory.OnClickBuyItem));
        // 200 + 150 earned - 300 for Car B leaves 50.
        Assert.Equal(50, s.Inventory.Money);
        Assert.True(s.Item("Car B").isAvailableCar);
        Assert.Same(s.Item("Car B"), s.Inventory.CurrentChosenItem);
        Assert.Equal("Car B", Prefs.GetString("ChosenVehicle"));
        Assert.Equal(GridElementState.Opened, s.Cell("Car B")!.State);
        // The cell keeps one object for each state, and only the one for its current state is
        // active. Opened is the second of the three.
        Assert.Equal(new[] { false, true, false }, SceneData.Get<GameObject?[]>(s.Cell("Car B")!, "states").Select(o => o!.ActiveSelf));
        Assert.True(Marked(s, "Car B"));
        Assert.False(Marked(s, "Car A"));
        // Buying changes the choice and the stand but sends the level nothing; that waits until
        // the shop is closed.
        Assert.DoesNotContain(s.Events, e => e.StartsWith("car", StringComparison.Ordinal));
        Assert.Contains("shown owned", s.Events);
        // Reading the file again shows that the single write already held the new ownership.
        Assert.True(ItemFile.Read(_g.ItemFilePath).Single(i => i.itemName == "Car B").isAvailableCar);

        // Bought already: nothing more happens.
        s.Events.Clear();
        Assert.Equal(0, GarageSession.Writes(s.Inventory.OnClickBuyItem));
        Assert.Equal(50, s.Inventory.Money);
        Assert.Empty(s.Events);

        s.Inventory.OnCloseShop(); // the level gets the new vehicle now
        Assert.Equal(new[] { "car Car B", "car colour RGBA(1, 0, 0, 1)" }, s.Events);
    }

    [Fact]
    public void A_cell_of_an_owned_vehicle_chooses_it_a_closed_cell_does_nothing_and_an_advert_cell_asks_for_an_advert()
    {
        var s = Started();
        // This grants ownership without choosing the vehicle, so the choice checked below can come
        // only from the click.
        s.Inventory.SetAvailableItem("Car B");
        s.Events.Clear();

        s.Cell("Car B")!.OnClick();
        Assert.Same(s.Item("Car B"), s.Inventory.CurrentChosenItem);
        Assert.Equal("Car B(Clone)", s.Stand.CurrentViewItem!.Name);
        Assert.True(Marked(s, "Car B") && !Marked(s, "Car A"));

        var shownBefore = s.Inventory.CurrentShownItemId;
        s.Events.Clear();
        // The catalogue offers Car C for an advert, so the flag is turned off to get a plain
        // closed cell, then on again for the second half.
        s.Item("Car C").isAvailableToGetByRewardedAds = false;
        s.Cell("Car C")!.OnClick();
        Assert.Empty(s.Events);
        Assert.Equal(shownBefore, s.Inventory.CurrentShownItemId);
        Assert.Same(s.Item("Car B"), s.Inventory.CurrentChosenItem);

        s.Item("Car C").isAvailableToGetByRewardedAds = true;
        s.Cell("Car C")!.OnClick();
        // The click only asks. Car C stays unowned until the advert reports success.
        Assert.Equal(new[] { "advert asked" }, s.Events);
        Assert.False(s.Item("Car C").isAvailableCar);
        // The success call carries no vehicle, so the one to grant is the one whose cell asked
        // last. One write covers both granting and choosing it.
        Assert.Equal(1, GarageSession.Writes(s.Inventory.OnSuccessEarnItemFromGrid));
        Assert.True(s.Item("Car C").isAvailableCar);
        Assert.Same(s.Item("Car C"), s.Inventory.CurrentChosenItem);
        Assert.Equal("Car C(Clone)", s.Stand.CurrentViewItem!.Name);
        Assert.Equal(GridElementState.Opened, s.Cell("Car C")!.State);
        Assert.True(Marked(s, "Car C") && !Marked(s, "Car B"));
        // With no request pending, a repeated success must change nothing, or one advert could pay
        // out twice.
        Assert.Equal(0, GarageSession.Writes(s.Inventory.OnSuccessEarnItemFromGrid)); // granted once
    }

    [Fact]
    public void Stepping_through_the_vehicles_wraps_round_skips_hidden_ones_and_chooses_only_owned_ones()
    {
        var s = Started();
        var seen = new List<string>();
        // Four vehicles are visible, so the fifth step passes the end and repeats the first
        // result. Going from Car D to Car A also has to jump over the hidden Car H.
        for (int i = 0; i < 5; i++)
        {
            s.Events.Clear();
            s.Inventory.ShowNextItem();
            var shown = s.Items[s.Inventory.CurrentShownItemId];
            seen.Add(shown.itemName!);
            // Each step announces name, price and ownership once, in this order.
            Assert.Equal(new[] { $"shown {shown.itemName}", $"shown price {shown.carPrice}", shown.isAvailableCar ? "shown owned" : "shown not owned" },
                s.Events.Where(e => e.StartsWith("shown", StringComparison.Ordinal)));
            Assert.Equal(shown.itemName + "(Clone)", s.Stand.CurrentViewItem!.Name);
            Assert.Same(s.Item("Car A"), s.Inventory.CurrentChosenItem); // the others are not owned
        }
        Assert.Equal(new[] { "Car B", "Car C", "Car D", "Car A", "Car B" }, seen);

        // From Car B this goes to Car A, then wraps backwards past the hidden Car H to Car D.
        s.Inventory.ShowPreviousItem();
        s.Inventory.ShowPreviousItem();
        Assert.Same(s.Item("Car D"), s.Items[s.Inventory.CurrentShownItemId]);

        // An owned vehicle reached this way is chosen as a click on its cell would choose it.
        s.Inventory.SetAvailableItem("Car B");
        s.Inventory.ShowNextItem(); // Car A
        s.Inventory.ShowNextItem(); // Car B
        Assert.Same(s.Item("Car B"), s.Inventory.CurrentChosenItem);
        Assert.True(Marked(s, "Car B") && !Marked(s, "Car A"));
    }

    [Fact]
    public void Setting_the_player_s_vehicle_owns_chooses_shows_and_saves_it_and_hands_it_to_the_level()
    {
        var s = Started();
        // Owning, choosing and showing the vehicle together cost one write. Unlike a purchase,
        // this call hands the vehicle to the level at once, without waiting for the shop to close.
        Assert.Equal(1, GarageSession.Writes(() => s.Inventory.SetPlayerCar(s.Item("Car C"))));
        var c = s.Item("Car C");
        Assert.True(c.isAvailableCar);
        Assert.Same(c, s.Inventory.CurrentChosenItem);
        Assert.Same(c, s.Items[s.Inventory.CurrentShownItemId]);
        Assert.Equal(GridElementState.Opened, s.Cell("Car C")!.State);
        Assert.True(Marked(s, "Car C") && !Marked(s, "Car A"));
        Assert.True(ItemFile.Read(_g.ItemFilePath).Single(i => i.itemName == "Car C").isAvailableCar);
        // A vehicle without colours is handed over in white.
        Assert.Equal(new[] { "car Car C", "car colour RGBA(1, 1, 1, 1)" }, s.Events.Where(e => e.StartsWith("car", StringComparison.Ordinal)));
        // The text "shown not owned" also contains "owned", so this picks the last ownership event
        // of either kind. An earlier "not owned" is tolerated as long as the final word is "shown
        // owned".
        Assert.Equal("shown owned", s.Events.Last(e => e.StartsWith("shown", StringComparison.Ordinal) && e.Contains("owned")));
    }

    [Fact]
    public void A_vehicle_without_a_grid_cell_can_be_shown_and_bought()
    {
        var s = Started(money: 1000);
        s.Inventory.ShowPreviousItem(); // wraps back to Car D, which has no cell
        Assert.Same(s.Item("Car D"), s.Items[s.Inventory.CurrentShownItemId]);
        Assert.Null(s.Cell("Car D"));
        // The purchase has to open and mark a cell where there is one and carry on where there is
        // none. The price of 800 leaves 200 of the 1000.
        s.Inventory.OnClickBuyItem();
        Assert.True(s.Item("Car D").isAvailableCar);
        Assert.Same(s.Item("Car D"), s.Inventory.CurrentChosenItem);
        Assert.Equal(200, s.Inventory.Money);
        // The old mark goes away even though Car D has no cell to carry the new one.
        Assert.False(Marked(s, "Car A"));
    }

    [Fact]
    public void Centring_a_colour_tries_it_on_and_only_an_owned_colour_is_worn_and_never_saved_by_itself()
    {
        var s = Started();
        var a = s.Item("Car A");
        Assert.Equal(3, s.ColourView.PanelCount);
        // Panel positions match skin positions, so the carousel rests on the item's skinId, here
        // 0.
        Assert.Equal(0, s.ColourView.CurrentPanel);

        // The frames run inside the measured action because the colour is applied while the
        // carousel settles; a write made then would otherwise go uncounted.
        int writes = GarageSession.Writes(() => { s.ColourView.GoToPanel(1); s.Frames(30); }); // Green, not owned
        Assert.Equal(0, writes);
        Assert.Equal(0, a.skinId);
        // The model on the stand wears Green while skinId stays 0: trying on changes the paint,
        // not the item.
        Assert.Equal(new Railhaul.Engine.Rendering.Color(0f, 1f, 0f), s.Stand.CurrentViewItem!.GetComponent<VehicleSkin>()!.PaintedColor);

        writes = GarageSession.Writes(() => { s.ColourView.GoToPanel(2); s.Frames(30); }); // Blue, owned
        Assert.Equal(0, writes);
        Assert.Equal(2, a.skinId);
        Assert.Equal(new Railhaul.Engine.Rendering.Color(0f, 0f, 1f), s.Stand.CurrentViewItem!.GetComponent<VehicleSkin>()!.PaintedColor);
        // In memory skinId is 2 but the file still says 0. Closing the shop saves it and passes
        // the colour to the level.
        Assert.Equal(0, ItemFile.Read(_g.ItemFilePath).Single(i => i.itemName == "Car A").skinId);
        s.Inventory.OnCloseShop();
        Assert.Equal(2, ItemFile.Read(_g.ItemFilePath).Single(i => i.itemName == "Car A").skinId);
        Assert.Equal(new[] { "car Car A", "car colour RGBA(0, 0, 1, 1)" }, s.Events.Where(e => e.StartsWith("car", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_colour_is_bought_only_from_the_centred_panel_and_only_when_affordable()
    {
        var s = Started(money: 200);
        var a = s.Item("Car A");
        s.ColourView.GoToPanel(1);
        s.Frames(30);

        s.Panel(2).OnClickPanel(); // not the centred panel
        s.Panel(1).OnClickPanel(); // centred, but 250 > 200
        Assert.False(a.skinData![1].isAvailableSkin);
        Assert.Equal(200, s.Inventory.Money);

        // 200 + 100 = 300, which covers Green's 250 and leaves 50.
        s.Inventory.EarnMoney(100);
        // No frame runs after the earning, so the caption has to be up as soon as the money has
        // changed.
        Assert.True(s.Panel(1).buyText!.GameObject.ActiveSelf);
        Assert.Equal(1, GarageSession.Writes(() => s.Panel(1).OnClickPanel()));
        Assert.Equal(50, s.Inventory.Money);
        Assert.True(a.skinData[1].isAvailableSkin);
        // Centring Green left skinId alone because it was not owned; buying it puts it on without
        // the carousel moving again.
        Assert.Equal(1, a.skinId);
        Assert.False(s.Panel(1).priceText!.GameObject.ActiveSelf); // owned now: no price, no buy caption
        Assert.False(s.Panel(1).buyText!.GameObject.ActiveSelf);
        // A bought colour is saved straight away together with being worn, whereas merely wearing
        // one waits for the shop to close.
        var saved = ItemFile.Read(_g.ItemFilePath).Single(i => i.itemName == "Car A");
        Assert.True(saved.skinData![1].isAvailableSkin);
        Assert.Equal(1, saved.skinId);
    }

    [Fact]
    public void A_vehicle_on_show_that_is_not_owned_only_tries_colours_on()
    {
        // 1000 covers any colour here, so the refusal below cannot be a matter of price.
        var s = Started(money: 1000);
        s.Inventory.ShowNextItem(); // Car B: two colours, the first owned
        Assert.Equal(2, s.ColourView.PanelCount);
        s.ColourView.GoToPanel(1);
        s.Frames(30);
        // Going away and back makes panel 0 settle again. Its colour is owned, yet that must not
        // choose Car B, which is not.
        s.ColourView.GoToPanel(0);
        s.Frames(30);
        Assert.Same(s.Item("Car A"), s.Inventory.CurrentChosenItem);
        Assert.Equal("Car A", Prefs.GetString("ChosenVehicle"));
        s.Panel(0).OnClickPanel();
        s.ColourView.GoToPanel(1);
        s.Frames(30);
        s.Panel(1).OnClickPanel(); // a colour of a vehicle the player does not drive is not for sale
        Assert.False(s.Item("Car B").skinData![1].isAvailableSkin);
        // Both vehicles have Green in position 1, so mixing up the shown and the chosen vehicle
        // would unlock it on Car A.
        Assert.False(s.Item("Car A").skinData![1].isAvailableSkin);
        Assert.Equal(1000, s.Inventory.Money);
    }

    [Fact]
    public void The_carousel_follows_the_vehicle_on_show_at_once_without_changing_its_colour()
    {
        var s = Started();
        var a = s.Item("Car A");
        // Set behind the carousel's back, so the blue panel has to be found from the item when Car
        // A is shown again.
        a.skinId = 2;
        s.Inventory.SetAvailableItem("Car B");
        s.Cell("Car B")!.OnClick();
        Assert.Equal(2, s.ColourView.PanelCount);
        Assert.Equal(0, s.ColourView.CurrentPanel);

        s.Cell("Car A")!.OnClick();
        // Refilled and centred in the same call: the refill's own settling on panel 0 did not dress Car A in red.
        Assert.Equal(3, s.ColourView.PanelCount);
        Assert.Equal(2, s.ColourView.CurrentPanel);
        Assert.Equal(2, a.skinId);
        // Refilling has to number the panels from 0 again, because a panel's id says which skin it
        // stands for.
        Assert.Equal(new[] { 0, 1, 2 }, Enumerable.Range(0, 3).Select(i => s.Panel(i).id));
        Assert.Equal(new Railhaul.Engine.Rendering.Color(0f, 0f, 1f), s.Stand.CurrentViewItem!.GetComponent<VehicleSkin>()!.PaintedColor);
        // More frames show that nothing left over from the refill moves the carousel or changes
        // the colour later.
        s.Frames(30);
        Assert.Equal(2, s.ColourView.CurrentPanel);
        Assert.Equal(2, a.skinId);

        s.Inventory.ShowNextItem(); // Car B
        s.Inventory.ShowNextItem(); // Car C: no colours, an empty carousel, an unpainted model
        Assert.Equal(0, s.ColourView.PanelCount);
        Assert.Null(s.Stand.CurrentViewItem!.GetComponent<VehicleSkin>()!.PaintedColor);
    }

    [Fact]
    public void A_vehicle_spawned_before_the_carousel_first_runs_keeps_its_colour()
    {
        // This first session exists only to leave an item file in which Car A wears skin 2.
        var s = _g.Start(Catalogue());
        s.Item("Car A").skinId = 2;
        s.Inventory.SaveXML();
        // Without initialising, the carousel has not run a frame yet when the vehicle is spawned.
        // The two frames below let it start up, which must not reset the colour to panel 0.
        s = _g.Start(Catalogue(), initialise: false);
        s.Inventory.SpawnPlayerCar(); // called from scene data before the carousel's first frame
        s.Frames(2);
        Assert.Equal(2, s.ColourView.CurrentPanel);
        Assert.Equal(2, s.Item("Car A").skinId);
        // The log is not cleared here, so this covers the whole start: the level gets the vehicle
        // once, already in blue.
        Assert.Equal(new[] { "car Car A", "car colour RGBA(0, 0, 1, 1)" }, s.Events.Where(e => e.StartsWith("car", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_garage_holds_the_one_amount_of_money_whichever_side_changes_it()
    {
        var s = Started(money: 500);
        // MoneyHelper is the side the rest of the game uses. Listening to it as well as to the
        // session's log shows that a change made on one side reaches both.
        var holder = EngineObject.FindFirstObjectOfType<MoneyHelper>()!;
        var held = new List<int>();
        holder.onChangeMoney.AddListener(held.Add);

        // A purchase, then the finish pays out: the payout does not bring the purchase back.
        s.Inventory.ShowNextItem();
        s.Inventory.OnClickBuyItem();
        Assert.Equal(200, MoneyHelper.Money);
        // The payout adds to the amount it reads. If the helper kept its own copy, this would give
        // 40 + 500 = 540 and undo the purchase of 300.
        MoneyHelper.Money = 40 + MoneyHelper.Money;
        Assert.Equal(240, s.Inventory.Money);
        Assert.Equal(240, Prefs.GetInt("Money"));

        // A payout, then a purchase: the purchase does not drop the payout.
        MoneyHelper.Money = 100 + MoneyHelper.Money;
        // Car B was bought above and is now the chosen vehicle, which is what makes its colours
        // buyable.
        s.ColourView.GoToPanel(1);
        s.Frames(30);
        Assert.Equal(340, s.Inventory.Money);
        s.Panel(1).OnClickPanel(); // Car B's green, 250
        // 240 + 100 = 340, less 250 for the colour, leaves 90.
        Assert.Equal(90, MoneyHelper.Money);
        Assert.Equal(90, Prefs.GetInt("Money"));

        // Each change is announced once on either side.
        Assert.Equal(new[] { "money 200", "money 240", "money 340", "money 90" }, s.Events.Where(e => e.StartsWith("money", StringComparison.Ordinal)));
        Assert.Equal(new[] { 200, 240, 340, 90 }, held);

        // Earning nothing is still a change to announce and store.
        s.Events.Clear();
        s.Inventory.EarnMoney(0);
        Assert.Equal(new[] { "money 90" }, s.Events.Where(e => e.StartsWith("money", StringComparison.Ordinal)));
        Assert.Equal(90, held[^1]);
        // The four changes above and the earning of zero make five calls.
        Assert.Equal(5, held.Count);
    }
}
