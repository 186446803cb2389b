/*
 * Follows the item list through repeated starts of the game: first creation, merging with changed
 * vehicle definitions, and recovery from bad files and broken saves. One sandbox stands for one
 * installation, so calling Start again in a test acts as the next launch over the same data
 * folder. Tests change the items or the file between two starts, then compare the list in memory
 * with what ItemFile reads from disk. Most never spawn a vehicle, so no item is chosen.
 */
using Railhaul.Engine.Diagnostics;

namespace Railhaul.Game.Tests.Garage;

/// <summary>Building, merging, saving and recovering the item list across starts of the game.</summary>
[Collection(LogSinkCollection.Name)]
public sealed class ItemListTests : IDisposable
{
    /// <summary>
    /// The data folder outlives a single Start within a test, which is what lets a second Start
    /// find the first one's file.
    /// </summary>
    private readonly GarageSandbox _g = new();
    public void Dispose() => _g.Dispose();

    private static readonly Skin Red = new(0, true, 1f, 0f, 0f), Green = new(250, false, 0f, 1f, 0f), Blue = new(400, false, 0f, 0f, 1f);

    /// <summary>Loaded in name order: Car A, Car B, Car C, Car D.</summary>
    private static Vehicle[] Catalogue() => new[]
    {
        new Vehicle("Car A", 1, 0, Default: true, Skins: new[] { Red, Green, Blue }),
        new Vehicle("Car B", 2, 300, Skins: new[] { Red, Green }),
        new Vehicle("Car C", 3, 500, Type: ItemObtainingType.FillBox, Rewarded: true),
        new Vehicle("Car D", 0, 800, Type: ItemObtainingType.Common),
    };

    [Fact]
    public void First_start_writes_one_record_a_definition_with_only_the_default_vehicles_owned()
    {
        // Makes sure the list below is really built from the definitions and not read from an
        // earlier file.
        Assert.False(File.Exists(_g.ItemFilePath));
        var s = _g.Start(Catalogue());
        Assert.Equal(new[] { "Car A", "Car B", "Car C", "Car D" }, s.Items.Select(i => i.itemName));
        Assert.Equal(new[] { true, false, false, false }, s.Items.Select(i => i.isAvailableCar));
        Assert.All(s.Items, i => Assert.Equal(0, i.skinId));
        // The ids are copied from the definitions as they are. They follow no order and may be 0,
        // so the name is what identifies an item.
        Assert.Equal(new[] { 1, 2, 3, 0 }, s.Items.Select(i => i.id));
        Assert.True(s.Item("Car C").isAvailableToGetByRewardedAds);
        // A vehicle without skins gets an empty array, not null.
        Assert.Empty(s.Item("Car C").skinData!);

        // The skins are the item's own copies: buying a colour never changes the definition's offer.
        var definition = s.Inventory.FindItemScriptableByName("Car A")!;
        var item = s.Item("Car A");
        Assert.Equal(definition.skinData.Select(k => (k.skinPrice, k.isAvailableSkin, k.skinPreviewColor)), item.skinData!.Select(k => (k.skinPrice, k.isAvailableSkin, k.skinPreviewColor)));
        // The values match, but no object is shared. An item holding the definition's own SkinData
        // would fail here.
        Assert.All(item.skinData!, k => Assert.DoesNotContain(k, definition.skinData));

        // The first start has to save the list itself; nothing in this test asks for it.
        var read = ItemFile.Read(_g.ItemFilePath);
        Assert.Equal(s.Items.Select(i => (i.itemName, i.isAvailableCar)), read.Select(i => (i.itemName, i.isAvailableCar)));
    }

    [Fact]
    public void An_update_merges_into_what_the_player_has_and_saves_it()
    {
        var s = _g.Start(Catalogue());
        s.Inventory.SetAvailableItem("Car B");
        var b = s.Item("Car B");
        // The worn and the bought colour are set directly on the item, so SaveXML is needed to get
        // them into the file for the next start.
        b.skinId = 1;
        b.skinData![1].isAvailableSkin = true;
        s.Inventory.SaveXML();

        // Next version: Car B repriced, renumbered, moved to the fill box, with a new colour and hidden; Car C gone; Car E new.
        var update = new[]
        {
            Catalogue()[0],
            new Vehicle("Car B", 7, 350, Type: ItemObtainingType.FillBox, Show: false, Skins: new[] { Blue, Blue, Blue }),
            Catalogue()[3],
            new Vehicle("Car E", 9, 900, Skins: new[] { Green }),
        };
        // The same sandbox with other definitions: this start reads the file saved above and
        // merges the update into it.
        s = _g.Start(update);
        Assert.Equal(new[] { "Car A", "Car B", "Car C", "Car D", "Car E" }, s.Items.Select(i => i.itemName));
        b = s.Item("Car B");
        // Id, price and obtaining type follow the new definition, while ownership, the worn colour
        // and the skins below stay the player's.
        Assert.Equal((7, 350, ItemObtainingType.FillBox), (b.id, b.carPrice, b.itemObtainingType));
        Assert.True(b.isAvailableCar);
        Assert.Equal(1, b.skinId);
        // Two skins remain although the definition now has three. Red was owned from the beginning
        // and Green was unlocked above; replacing them would lose the purchase and could leave
        // skinId pointing at another colour.
        Assert.Equal(new[] { true, true }, b.skinData!.Select(k => k.isAvailableSkin)); // the old colours, with what was bought
        // The saved flag stays true although the definition now says Show: false, so the merge
        // does not copy this setting.
        Assert.True(b.toShowInventory);
        var c = s.Item("Car C"); // no definition any more: kept as it was
        Assert.Equal((3, 500, ItemObtainingType.FillBox, false), (c.id, c.carPrice, c.itemObtainingType, c.isAvailableCar));
        var e = s.Item("Car E");
        Assert.Equal((9, 900, false), (e.id, e.carPrice, e.isAvailableCar));
        // The merged list is on disk after the start, without an explicit save.
        Assert.Equal(s.Items.Select(i => (i.itemName, i.id, i.carPrice)), ItemFile.Read(_g.ItemFilePath).Select(i => (i.itemName, i.id, i.carPrice)));
    }

    [Theory]
    [InlineData("cut in the middle")]
    [InlineData("not an item list")]
    [InlineData("an obtaining type this version does not know")]
    public void An_unusable_file_is_moved_aside_logged_and_replaced_by_a_fresh_list(string damage)
    {
        var s = _g.Start(Catalogue());
        // Owning Car B makes the good file differ from a fresh list, so the asserts below can tell
        // the two apart.
        s.Inventory.SetAvailableItem("Car B");
        var good = File.ReadAllText(_g.ItemFilePath);
        // The cases fail at different depths: XML that breaks off, sound XML with the wrong root,
        // and the right structure with an unknown enum value. The last relies on a vehicle in the
        // catalogue being of type Random; without one the text would stay unchanged and readable.
        var bad = damage switch
        {
            "cut in the middle" => good[..(good.Length / 2)],
            "not an item list" => "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<Garage />",
            _ => good.Replace("<itemObtainingType>Random</itemObtainingType>", "<itemObtainingType>Mystery</itemObtainingType>"),
        };
        File.WriteAllText(_g.ItemFilePath, bad);

        var warnings = new List<string>();
        // The sink is shared by the whole process. The test collection keeps the classes that
        // replace it from running at the same time.
        Log.SetSink((level, message) => { if (level == LogLevel.Warning) warnings.Add(message); });
        try { s = _g.Start(Catalogue()); }
        finally { Log.SetSink(null); }

        var aside = Assert.Single(Directory.GetFiles(_g.DataDir, "Items.xml.unreadable-*"));
        Assert.Equal(bad, File.ReadAllText(aside)); // kept for recovery by hand
        var warning = Assert.Single(warnings);
        // The warning has to name the file moved aside, or nobody could find it to recover the
        // items.
        Assert.Contains(aside, warning);
        // Car B is no longer owned: the list is rebuilt from the definitions and nothing is
        // salvaged from the bad file.
        Assert.Equal(new[] { true, false, false, false }, s.Items.Select(i => i.isAvailableCar));
        Assert.Equal(new[] { true, false, false, false }, ItemFile.Read(_g.ItemFilePath).Select(i => i.isAvailableCar));

        // A second bad file later does not overwrite the first one moved aside.
        File.WriteAllText(_g.ItemFilePath, "<ArrayOfItem><Item>");
        Log.SetSink((_, _) => { });
        try { _g.Start(Catalogue()); }
        finally { Log.SetSink(null); }
        // Each file moved aside needs a name of its own, because the first may be the only copy of
        // the player's items.
        Assert.Equal(2, Directory.GetFiles(_g.DataDir, "Items.xml.unreadable-*").Length);
        Assert.Equal(bad, File.ReadAllText(aside));
    }

    [Fact]
    public void A_start_removes_the_temporary_files_of_a_save_cut_short_by_a_kill_and_no_one_else_s()
    {
        _g.Start(Catalogue());
        // Runs the command "true", which exits at once, to get the id of a process that has ended.
        // The test needs that command on the machine.
        using var gone = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false })!;
        // Until the process has ended its id belongs to a live one, and the file below would not
        // count as left behind.
        gone.WaitForExit();
        // Temporary names carry the writer's process id and a GUID without dashes. The id is what
        // shows that the save can no longer be running.
        var stale = Path.Combine(_g.DataDir, $".Items.xml.{gone.Id}.{Guid.NewGuid():N}.tmp");
        // Same beginning and ending but no process id, so the clean-up has to match the full
        // pattern and not just the extension.
        var notOurs = Path.Combine(_g.DataDir, ".Items.xml.backup.tmp");
        File.WriteAllText(stale, "<ArrayOfItem><Item>");
        File.WriteAllText(notOurs, "kept");

        _g.Start(Catalogue());
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(notOurs));
    }

    [Fact]
    public void A_save_that_fails_leaves_the_previous_file_whole()
    {
        var s = _g.Start(Catalogue());
        var before = File.ReadAllBytes(_g.ItemFilePath);
        s.Item("Car B").itemName = "Car \u0001"; // a character XML cannot hold: the save fails while writing
        // The failure reaches the caller instead of being swallowed.
        Assert.ThrowsAny<Exception>(() => s.Inventory.SaveXML());
        // The old bytes survive only if the new content is finished elsewhere before it takes the
        // file's place.
        Assert.Equal(before, File.ReadAllBytes(_g.ItemFilePath));
        Assert.Empty(Directory.GetFiles(_g.DataDir, "*.tmp"));
    }

    [Fact]
    public void Unlocking_everything_writes_the_file_once_a_vehicle_and_touches_no_cell_or_choice()
    {
        var s = _g.Start(Catalogue().Append(new Vehicle("Car E", 4, 100)).ToArray());
        // Five vehicles give five writes, including one for Car A, which is owned already.
        Assert.Equal(5, GarageSession.Writes(s.Inventory.UnlockAll));
        Assert.All(ItemFile.Read(_g.ItemFilePath), i => Assert.True(i.isAvailableCar));
        // The cell still shows Closed although its vehicle is now owned: unlocking changes the
        // items and the file, not the grid.
        Assert.Equal(GridElementState.Closed, s.Cell("Car B")!.State);
        // No vehicle was spawned in this test, so the choice starts as null, and unlocking must
        // not make one.
        Assert.Null(s.Inventory.CurrentChosenItem);
    }
}
