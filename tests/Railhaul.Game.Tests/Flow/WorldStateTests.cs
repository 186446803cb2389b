/*
 * Checks that static game state and static events are kept apart per world. Two worlds exist side
 * by side, MakeCurrent decides which of them the static members act on, and the tests switch
 * between them while setting, reading and raising. The delegates in the dictionary and the Listen
 * and Raise helpers name no world, so the wanted one must be made current before they are called.
 */
using Railhaul.Engine.Objects;
using Vantor_Template;

namespace Railhaul.Game.Tests.Flow;

/// <summary>
/// Game-wide state belongs to the world it was set in: two worlds side by side (tests in parallel, a tool beside the
/// game) each see their own money, flags, holders and change listeners.
/// </summary>
public sealed class WorldStateTests : IDisposable
{
    private readonly TestWorld _a = new();
    private readonly TestWorld _b = new();
    private readonly TempFolder _items = new("railhaul-world-state-");

    public void Dispose()
    {
        _b.Dispose();
        _a.Dispose();
        _items.Dispose();
    }

    /// <summary>What one world sets, and how that reads back in the world that set it.</summary>
    private static readonly Dictionary<string, (Action Set, Func<object> Read)> s_state = new()
    {
        ["money"] = (() => MoneyHelper.money = 500, () => MoneyHelper.Money),
        ["playing"] = (() => GameStates.isPlayingGame = true, () => GameStates.isPlayingGame),
        ["won"] = (() => GameStates.HasWon = true, () => GameStates.HasWon),
        ["lost"] = (() => GameStates.HasLost = true, () => GameStates.HasLost),
        ["level time"] = (() => GameStates.currentLevelTime = 12.5f, () => GameStates.currentLevelTime),
        ["level id"] = (() => GameStates.currentLevelId = 7, () => GameStates.currentLevelId),
        ["money holder"] = (() => new GameObject("holder").AddComponent<MoneyHelper>(), () => MoneyHelper.Instance is not null),
        ["level manager"] = (() => new GameObject("levels").AddComponent<LevelManager>(), () => LevelManager.Instance is not null),
    };

    /// <summary>
    /// Passes names instead of delegates, so a test case shows as its key and looks up its pair in
    /// s_state.
    /// </summary>
    public static TheoryData<string> States => new(s_state.Keys);

    [Theory]
    [MemberData(nameof(States))]
    public void State_set_in_one_world_is_not_seen_in_another(string state)
    {
        var (set, read) = s_state[state];
        _b.World.MakeCurrent();
        // Read before A is touched, as the value B must still give at the end.
        var fresh = read();

        _a.World.MakeCurrent();
        set();
        var setInA = read();
        // Without this check a setter that did nothing would pass, since both worlds would agree
        // anyway.
        Assert.NotEqual(fresh, setInA);

        _b.World.MakeCurrent();
        Assert.Equal(fresh, read());
        _a.World.MakeCurrent();
        Assert.Equal(setInA, read());
    }

    public static TheoryData<string> Events => new() { "money", "item file" };

    [Theory]
    [MemberData(nameof(Events))]
    public void A_change_reaches_the_listeners_of_its_own_world_only(string change)
    {
        int heardInA = 0, heardInB = 0;
        _a.World.MakeCurrent();
        Listen(change, () => heardInA++);
        _b.World.MakeCurrent();
        Listen(change, () => heardInB++);

        Raise(change);
        // Raised with B current, so B's count alone goes up; comparing exact counts also catches a
        // double delivery.
        Assert.Equal((0, 1), (heardInA, heardInB));
        _a.World.MakeCurrent();
        Raise(change);
        Assert.Equal((1, 1), (heardInA, heardInB));
    }

    private static void Listen(string change, Action heard)
    {
        // The handler joins the world that is current at this moment, whichever world is current
        // when the event is raised.
        if (change == "money") MoneyHelper.MoneyChanged += _ => heard();
        else ItemFile.Written += _ => heard();
    }

    private void Raise(string change)
    {
        if (change == "money") MoneyHelper.Money = 10;
        else ItemFile.Write(Path.Combine(_items.Path, "Items.xml"), []);
    }
}
