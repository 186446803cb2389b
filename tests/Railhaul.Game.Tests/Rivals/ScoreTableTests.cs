/*
 * Checks the score table: which entries get rows, in what order, and how kills, renames and
 * rebuilds change them. The fixture's table clones a row template, and Enter fills the table's
 * data with one key object per player and returns the keys, which later calls such as AddKill use
 * to name an entry. Shown reads the placed rows back as name and kill text. ScoreEntry tests reach
 * the same table through a component on the rival or player object.
 */
using Railhaul.Engine.Objects;
using Vantor_Template;
using static Railhaul.Game.Tests.Rivals.RivalFixtures;

namespace Railhaul.Game.Tests.Rivals;

public sealed class ScoreTableTests : IDisposable
{
    private readonly TestWorld _w = new();
    /// <summary>
    /// Field initializers run in textual order, so the world above exists before the table's
    /// objects are created.
    /// </summary>
    private readonly ScoreManager _table = Table(AllCountries());

    public void Dispose() => _w.Dispose();

    private GameObject[] Enter(params (string Name, int Kills)[] players)
    {
        var table = _table.ScoreTable;
        var keys = players.Select(p => new GameObject(p.Name)).ToArray();
        for (int i = 0; i < players.Length; i++) table.Add(keys[i], new ScoreElementData(players[i].Name, players[i].Kills, CountryType.Japan));
        // Assigning the table back is what builds the rows; the entries are added first so that
        // one assignment shows them all.
        _table.ScoreTable = table;
        return keys;
    }

    private (string, string)[] Shown() => _table.PlacedElements.Select(Row).ToArray();

    [Fact]
    public void The_top_four_show_by_kills_and_equal_kills_keep_their_order_of_entry()
    {
        // Sorted by kills this is 7, 7, 5, 3, 1, so d is left out, and b stays ahead of c because
        // it was entered first.
        Enter(("a", 3), ("b", 7), ("c", 7), ("d", 1), ("e", 5));
        Assert.Equal([("b", "7"), ("c", "7"), ("e", "5"), ("a", "3")], Shown());
        // The rows are the table's children, in that order (the layout places them by child order).
        Assert.All(_table.PlacedElements, r => Assert.Same(_table.Transform, r.Transform.Parent));
    }

    [Fact]
    public void A_kill_that_lifts_the_fifth_entry_past_the_fourth_swaps_them_in_the_rows()
    {
        var keys = Enter(("a", 3), ("b", 7), ("c", 7), ("d", 1), ("e", 5));
        // Three kills take d from 1 to 4, past a's 3; two would only have tied.
        _table.AddKill(keys[3]);
        _table.AddKill(keys[3]);
        _table.AddKill(keys[3]);
        Assert.Equal([("b", "7"), ("c", "7"), ("e", "5"), ("d", "4")], Shown());
    }

    [Fact]
    public void Rebuilding_replaces_the_old_rows_and_clearing_leaves_none()
    {
        Enter(("a", 1), ("b", 2));
        var first = _table.PlacedElements.ToArray();
        // The object has no entry, so this call rebuilds the rows without adding one.
        _table.AddPlayer(new GameObject("not entered"));
        Assert.Equal(2, _table.PlacedElements.Count);
        // Old rows are switched off at once but destroyed only as the frame runs. The later
        // comparison with null relies on the engine's equality, which treats a destroyed object as
        // null.
        Assert.All(first, r => Assert.False(r.ActiveSelf));
        _w.Frames(1);
        Assert.All(first, r => Assert.True(r == null));

        _table.Clear();
        Assert.Empty(_table.PlacedElements);
        Assert.Empty(_table.ScoreTable);
    }

    [Fact]
    public void A_kill_for_an_object_without_an_entry_changes_nothing()
    {
        Enter(("a", 2));
        var row = _table.PlacedElements[0];
        _table.AddKill(new GameObject("stranger"));
        // The same row object shows that an unknown key does not even cause a rebuild.
        Assert.Same(row, _table.PlacedElements[0]);
        Assert.Equal(2, _table.ScoreTable.Values.Single().playerKills);
    }

    [Fact]
    public void A_row_whose_country_has_no_flag_shows_name_and_kills_and_keeps_its_flag()
    {
        // Cloned rows can load country data from content when they wake, so the installed content
        // lacks Japan just as the template's data does.
        InstallCountries(_w.World, CountryType.France);
        var table = Table(Countries(CountryType.France));
        var template = table.elementPrefab!.GetComponent<PlayerInScoreUI>()!;
        var authored = Flag(CountryType.Norway);
        // Clones start with the template's flag, so a row without a matching entry should still
        // hold this very sprite.
        template.flagImage!.sprite = authored;
        var t = table.ScoreTable;
        t.Add(new GameObject("p"), new ScoreElementData("Pierre", 4, CountryType.France));
        t.Add(new GameObject("q"), new ScoreElementData("Kenji", 2, CountryType.Japan));
        table.ScoreTable = t;

        var rows = table.PlacedElements.Select(r => r.GetComponent<PlayerInScoreUI>()!).ToArray();
        Assert.Equal(["Pierre", "Kenji"], rows.Select(r => r.playerName!.text));
        Assert.EndsWith("Flags/France.png", rows[0].flagImage!.sprite!.TexturePath);
        Assert.Equal("2", rows[1].kills!.text);
        Assert.Same(authored, rows[1].flagImage!.sprite);
    }

    [Fact]
    public void Score_entries_enter_once_from_their_namer_and_keep_their_kills_when_renamed()
    {
        var rival = new GameObject("rival");
        var entry = rival.AddComponent<ScoreEntry>();
        entry.scoreManager = _table;
        entry.SetName("Ace");
        // A name alone does not enter the rival; the country that follows completes the entry,
        // matching the order in which a Namer raises its events.
        Assert.Empty(_table.ScoreTable);
        entry.SetCountry(CountryType.Greece);
        _table.AddKill(rival);
        entry.SetName("Bandit");
        entry.SetCountry(CountryType.USA);

        var only = Assert.Single(_table.ScoreTable);
        Assert.Same(rival, only.Key);
        Assert.Equal(("Bandit", 1, CountryType.USA), (only.Value.playerName, only.Value.playerKills, only.Value.countryType));
        Assert.Equal([("Bandit", "1")], Shown());
    }

    [Fact]
    public void The_player_enters_with_its_authored_name_before_the_first_frame()
    {
        var player = new GameObject("vehicle");
        var entry = player.AddComponent<ScoreEntry>();
        (entry.scoreManager, entry.playerName, entry.countryType, entry.enterOnStart) = (_table, "YOU", CountryType.Finland, true);
        // Setting the fields enters nothing yet; the entry appears when the first frame runs
        // Start.
        Assert.Empty(_table.ScoreTable);
        _w.Frames(1);
        Assert.Equal("YOU", _table.ScoreTable[player].playerName);
    }
}
