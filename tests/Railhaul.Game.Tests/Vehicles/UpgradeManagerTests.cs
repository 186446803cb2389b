/*
 * Checks buying upgrades from a money pool, what is kept between starts of the game, and what the
 * panel shows. Start writes a small content folder, opens the preference file, loads a scene
 * holding the shop and records whether each purchase was accepted. Calling it twice in a test acts
 * as a restart: the content is new and the preference file is the same one. Preferences are
 * written out by a frame, so a test must run one in the first world before starting the second.
 */
using Railhaul.Engine.Data;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Storage;

namespace Railhaul.Game.Tests.Vehicles;

/// <summary>The upgrade shop over its own content folder: a fuel and an engine upgrade, a pool of 200.</summary>
public sealed class UpgradeManagerTests : IDisposable
{
    private const string Table = """
        { "type": "UpgradeDatas", "fields": { "money": 200, "data": [
            { "upgradeName": "Fuel", "startPrice": 100, "increasePriceByLevel": 50, "startValue": 1000, "valuePerLevel": 250 },
            { "upgradeName": "Engine", "startPrice": 150, "increasePriceByLevel": 100, "startValue": 600, "valuePerLevel": 150 } ] } }
        """;

    private readonly List<TempFolder> _roots = new();
    /// <summary>
    /// Kept in order of starting, so _worlds[0] is the world of a test's first Start.
    /// </summary>
    private readonly List<TestWorld> _worlds = new();
    private readonly TempFolder _prefsFolder = new("railhaul-upgrades-prefs-");
    /// <summary>
    /// One path for the whole test, which is what lets a second Start find what the first one
    /// stored.
    /// </summary>
    private string _prefs => Path.Combine(_prefsFolder.Path, "preferences.json");

    public void Dispose()
    {
        // Worlds are closed before the folders they were opened on are deleted.
        foreach (var w in _worlds) w.Dispose();
        foreach (var r in _roots) r.Dispose();
        _prefsFolder.Dispose();
    }

    /// <summary>A start of the game: fresh content (so the table is read anew) over the one preference file.</summary>
    private (UpgradeManager Shop, List<string> Said) Start(string? table = Table)
    {
        var folder = new TempFolder("railhaul-upgrades-");
        _roots.Add(folder);
        var root = folder.Path;
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "Resources"));
        File.WriteAllText(Path.Combine(root, "build.json"), """{ "scenes": ["Shop"] }""");
        File.WriteAllText(Path.Combine(root, "scenes", "Shop.scene.json"), """{ "objects": [ { "name": "Shop", "components": [ { "type": "UpgradeManager" } ] } ] }""");
        // Passing null leaves the file out, and the shop then has no table at all.
        if (table is not null) File.WriteAllText(Path.Combine(root, "Resources", "Upgrade Datas.asset.json"), table);
        var w = new TestWorld();
        _worlds.Add(w);
        // Set before the scene loads, because the shop picks up the stored pool and levels as it
        // starts.
        w.World.Preferences = PreferenceStore.Open(_prefs);
        ContentLibrary.Open(root).Install(w.World);
        w.World.Scenes.LoadSceneAsync("Shop");
        w.Frames(2);
        var shop = EngineObject.FindFirstObjectOfType<UpgradeManager>()!;
        var said = new List<string>();
        shop.onSuccessfulBuy.AddListener(() => said.Add("bought"));
        shop.onFailBuy.AddListener(() => said.Add("refused"));
        return (shop, said);
    }

    [Theory]
    [InlineData(0, 100f)]
    [InlineData(1, 150f)]
    [InlineData(4, 300f)]
    public void Price_grows_by_its_step_per_level_bought(int level, float price)
    {
        // At level 4 the price is 100 + 4 × 50 = 300; the level counts purchases made, so level 0
        // costs the start price.
        var entry = new UpgradeData { startPrice = 100f, increasePriceByLevel = 50f, currentLevel = level };
        Assert.Equal(price, entry.Price);
    }

    /// <summary>
    /// The id arrives as a float and is cut toward zero, so -0.5 becomes 0 and buys Fuel, where
    /// rounding down would give -1 and buy nothing. Ids outside the table raise neither event,
    /// unlike a purchase refused for lack of money.
    /// </summary>
    public static TheoryData<string, float, float, int[], float, string> BuyCases => new()
    {
        // pool, id passed, levels after, pool after, what the shop said
        { "a pool equal to the price buys the level", 100f, 0f, new[] { 1, 0 }, 0f, "bought" },
        { "a pool short of the price buys nothing", 99.5f, 0f, new[] { 0, 0 }, 99.5f, "refused" },
        { "1.99 addresses the upgrade at index 1", 400f, 1.99f, new[] { 0, 1 }, 250f, "bought" },
        { "-0.5 truncates to the upgrade at index 0", 400f, -0.5f, new[] { 1, 0 }, 300f, "bought" },
        { "an id past the table does nothing", 400f, 2f, new[] { 0, 0 }, 400f, "" },
        { "a negative id does nothing", 400f, -1f, new[] { 0, 0 }, 400f, "" },
    };

    [Theory]
    [MemberData(nameof(BuyCases))]
    public void Buying_pays_the_price_out_of_the_pool(string _, float pool, float id, int[] levels, float poolAfter, string said)
    {
        var (shop, log) = Start();
        // Replaces the table's 200 so that each case sets its own pool.
        shop.Datas!.money = pool;
        shop.OnTryToBuyUpgrade(id);
        Assert.Equal(levels, shop.Datas.data.Select(d => d.currentLevel).ToArray());
        Assert.Equal(poolAfter, shop.Datas.money);
        Assert.Equal(said, string.Join(",", log));
    }

    [Fact]
    public void Spending_past_the_pool_leaves_it_negative_and_every_buy_fails()
    {
        var (shop, log) = Start();
        shop.EarnMoney(50f);
        shop.SpendMoney(300f);
        // 200 + 50 - 300: SpendMoney does not check the pool or stop at 0, unlike a purchase.
        Assert.Equal(-50f, shop.Datas!.money);
        shop.OnTryToBuyUpgrade(0);
        shop.OnTryToBuyUpgrade(1);
        Assert.Equal("refused,refused", string.Join(",", log));
        Assert.All(shop.Datas.data, d => Assert.Equal(0, d.currentLevel));
    }

    [Fact]
    public void Without_a_table_every_command_does_nothing()
    {
        var (shop, log) = Start(table: null);
        Assert.Null(shop.Datas);
        shop.EarnMoney(500f);
        shop.SpendMoney(10f);
        shop.OnTryToBuyUpgrade(0);
        Assert.Empty(log);
        // Nothing is stored either, so a start without a table leaves no pool behind for a later
        // one.
        Assert.False(Prefs.HasKey(UpgradeManager.MoneyKey));
    }

    [Fact]
    public void Pool_and_levels_survive_a_restart()
    {
        var (shop, _) = Start();
        shop.EarnMoney(300f);           // 500
        shop.OnTryToBuyUpgrade(0);      // 100 → 400
        shop.OnTryToBuyUpgrade(0);      // 150 → 250
        shop.OnTryToBuyUpgrade(1);      // 150 → 100
        // Save is not called in this test: the purchases themselves store the pool and levels,
        // including the money earned before them.
        _worlds[0].Frames(1);           // the frame's writes reach the file

        // The table written by this second start again says 200 and no levels, so the 100 and the
        // levels 2 and 1 can only come from the preferences.
        var (again, _) = Start();
        Assert.NotSame(shop.Datas, again.Datas);
        Assert.Equal(100f, again.Datas!.money);
        Assert.Equal(new[] { 2, 1 }, again.Datas.data.Select(d => d.currentLevel).ToArray());
        // 1000 + 2 × 250, worked out from the restored level.
        Assert.Equal(1500f, again.Datas.data[0].Value);
    }

    [Fact]
    public void Coins_of_a_run_are_stored_when_it_ends_not_as_each_comes_in()
    {
        var (shop, _) = Start();
        var pool = new List<float>();
        shop.onChangeMoney.AddListener(pool.Add);
        shop.EarnMoney(10f);
        shop.EarnMoney(10f);
        Assert.Equal(new[] { 210f, 220f }, pool);   // shown at once
        // EarnMoney tells its listeners but stores nothing; the key appears only with Save.
        Assert.False(Prefs.HasKey(UpgradeManager.MoneyKey));
        shop.Save();
        Assert.Equal(220f, Prefs.GetFloat(UpgradeManager.MoneyKey));
        _worlds[0].Frames(1);

        var (again, _) = Start();
        Assert.Equal(220f, again.Datas!.money);
    }

    [Fact]
    public void Panel_shows_the_pool_levels_and_prices_and_offers_only_what_the_pool_covers()
    {
        var (shop, _) = Start();
        var panelObject = new GameObject("Panel");
        // Inactive until the shop, the texts and the rows are assigned, since the panel fills them
        // in when it is switched on.
        panelObject.SetActive(false);
        var panel = panelObject.AddComponent<UpgradePanel>();
        panel.shop = shop;
        panel.poolText = new GameObject("Pool").AddComponent<Railhaul.Engine.UI.Text>();
        panel.rows = new[] { Row(0, "L"), Row(1, "Nm") };
        panelObject.SetActive(true);
        // Joins a row's level, value, price and button state into one string, so a single assert
        // covers the whole row.
        string Shown(int i) => $"{panel.rows[i].levelText!.text} | {panel.rows[i].valueText!.text} | {panel.rows[i].priceText!.text} | {(panel.rows[i].buyButton!.interactable ? "on" : "off")}";

        // No frame has run since activation, so the panel must fill itself at once; the same holds
        // after the purchase below.
        Assert.Equal("200", panel.poolText.text);
        Assert.Equal("FUEL  LV 0 | 1000 L > 1250 L | 100 | on", Shown(0));
        Assert.Equal("ENGINE  LV 0 | 600 Nm > 750 Nm | 150 | on", Shown(1));

        shop.OnTryToBuyUpgrade(0);  // 100 left: neither next level is covered
        Assert.Equal("100", panel.poolText.text);
        // Fuel at level 1 now costs 100 + 50, and with 100 in the pool both rows at 150 are
        // switched off, including the one that was not bought.
        Assert.Equal("FUEL  LV 1 | 1250 L > 1500 L | 150 | off", Shown(0));
        Assert.Equal("ENGINE  LV 0 | 600 Nm > 750 Nm | 150 | off", Shown(1));
        // A button that cannot be used must also look different, so its graphic is tinted away
        // from white.
        Assert.NotEqual(Railhaul.Engine.Rendering.Color.White, panel.rows[1].buyButton!.targetGraphic!.tint);
    }

    private static UpgradeRow Row(int id, string unit)
    {
        var button = new GameObject("Buy " + id);
        // The image is added before the button, and nothing here assigns the targetGraphic that
        // the panel test reads.
        var image = button.AddComponent<Railhaul.Engine.UI.Image>();
        return new UpgradeRow
        {
            upgradeId = id,
            unit = unit,
            levelText = new GameObject("Level").AddComponent<Railhaul.Engine.UI.Text>(),
            valueText = new GameObject("Value").AddComponent<Railhaul.Engine.UI.Text>(),
            priceText = new GameObject("Price").AddComponent<Railhaul.Engine.UI.Text>(),
            buyButton = button.AddComponent<Railhaul.Engine.UI.Button>(),
        };
    }
}
