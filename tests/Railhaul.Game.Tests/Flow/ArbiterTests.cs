/*
 * Checks the components that decide whether a level is won or lost, and the level's random reward.
 * MakeChecker and MakeCounter attach handlers that write each outcome raised to _raised, so the
 * list shows which claims were accepted and in what order. In both deciders the first outcome
 * blocks later ones, but Reset differs: the checker forgets either outcome, while the counter
 * forgets a win and keeps a loss. The reward test draws many times, because a single draw says
 * little about a range.
 */
using Railhaul.Engine.Objects;
using Railhaul.Engine.Timing;
using Railhaul.Engine.Diagnostics;
using Vantor_Template;

namespace Railhaul.Game.Tests.Flow;

[Collection(LogSinkCollection.Name)]
public sealed class ArbiterTests : IDisposable
{
    private readonly TestWorld _w = new();
    private readonly List<string> _raised = new();

    public void Dispose() => _w.Dispose();

    private WinChecker MakeChecker()
    {
        var c = new GameObject("arbiter").AddComponent<WinChecker>();
        c.onActualWin.AddListener(() => _raised.Add("win"));
        c.onActualLose.AddListener(() => _raised.Add("lose"));
        return c;
    }

    private CounterWinController MakeCounter(int winAt)
    {
        var c = new GameObject("counter").AddComponent<CounterWinController>();
        c.winAtCount = winAt;
        c.onActualWin.AddListener(() => _raised.Add("win"));
        c.onActualLose.AddListener(() => _raised.Add("lose"));
        return c;
    }

    [Theory]
    [InlineData("win,lose,win", "win")]
    [InlineData("lose,win,lose", "lose")]
    [InlineData("win,reset,lose,win", "win,lose")]
    [InlineData("lose,reset,lose", "lose,lose")]
    public void WinChecker_accepts_only_the_first_claim_until_reset(string claims, string expected)
    {
        var c = MakeChecker();
        // Example: in "win,reset,lose,win" the win is raised, the reset reopens the decision, the
        // loss is raised and the last win is dropped, giving "win,lose".
        foreach (var claim in claims.Split(','))
        {
            if (claim == "win") c.OnWin();
            else if (claim == "lose") c.OnLose();
            else c.Reset();
        }
        Assert.Equal(expected, string.Join(",", _raised));
    }

    [Fact]
    public void WinChecker_listener_claiming_again_during_the_win_does_not_raise_twice()
    {
        var c = MakeChecker();
        // The claims are made from inside the win event, so the checker must record the win before
        // raising it; otherwise OnWin would call itself through this handler again and again.
        c.onActualWin.AddListener(() => { c.OnWin(); c.OnLose(); });
        c.OnWin();
        Assert.Equal(new[] { "win" }, _raised);
        Assert.True(c.AlreadyWin);
        Assert.False(c.AlreadyLose);
    }

    [Fact]
    public void WinChecker_debug_writes_the_outcome_to_the_log()
    {
        var lines = new List<string>();
        Log.SetSink((_, m) => lines.Add(m));
        try
        {
            var c = MakeChecker();
            c.isDebug = true;
            c.OnLose();
            c.OnWin();
        }
        finally { Log.SetSink(null); }
        // Only the accepted claim is logged; the win that follows the loss leaves no line.
        Assert.Equal(new[] { "OnLose" }, lines);
    }

    [Fact]
    public void Counter_wins_once_on_reaching_the_target()
    {
        var c = MakeCounter(3);
        c.IncreaseCounter();
        c.IncreaseCounter();
        Assert.Empty(_raised);
        c.IncreaseCounter();
        Assert.Equal(new[] { "win" }, _raised);
        c.IncreaseCounter();
        Assert.Equal(new[] { "win" }, _raised);
        // The count goes on past the target without raising another win.
        Assert.Equal(4, c.WinCounter);
    }

    [Fact]
    public void Counter_written_past_the_target_wins_at_once()
    {
        var c = MakeCounter(3);
        // Writing the property runs the same check as counting, and jumping from 0 over 3 to 10
        // still wins, so the check cannot be for equality.
        c.WinCounter = 10;
        Assert.Equal(new[] { "win" }, _raised);
    }

    [Fact]
    public void Counter_listener_that_counts_again_does_not_win_twice()
    {
        var c = MakeCounter(1);
        c.onActualWin.AddListener(c.IncreaseCounter);
        c.IncreaseCounter();
        Assert.Equal(new[] { "win" }, _raised);
        // The handler's own increase is counted, giving 2, but it comes while the first win is
        // being raised and must not start another.
        Assert.Equal(2, c.WinCounter);
    }

    [Fact]
    public void Counter_loss_after_a_win_is_ignored_and_a_lost_counter_stays_lost_after_reset()
    {
        var won = MakeCounter(1);
        won.IncreaseCounter();
        won.OnLose();
        Assert.Equal(new[] { "win" }, _raised);

        _raised.Clear();
        var lost = MakeCounter(1);
        lost.OnLose();
        // Reset does not lift a loss: the second OnLose raises nothing, and the count that would
        // reach the target of 1 does not win.
        lost.Reset();
        lost.OnLose();
        lost.IncreaseCounter();
        Assert.Equal(new[] { "lose" }, _raised);
        Assert.True(lost.AlreadyLose);
    }

    [Fact]
    public void Counter_reset_after_a_win_counts_from_zero_and_can_win_again()
    {
        var c = MakeCounter(2);
        c.IncreaseCounter();
        c.IncreaseCounter();
        c.Reset();
        Assert.Equal(0, c.WinCounter);
        Assert.False(c.AlreadyWin);
        c.IncreaseCounter();
        // One win is still the earlier one; a count of 1 is below the target of 2, so the old
        // count was not carried over.
        Assert.Single(_raised);
        c.IncreaseCounter();
        Assert.Equal(new[] { "win", "win" }, _raised);
    }

    [Theory]
    [InlineData(100, 0f, 100, 100)]
    [InlineData(100, 0.15f, 85, 115)]
    [InlineData(100, 1f, 0, 200)]
    [InlineData(7, 0.5f, 3, 10)]
    public void Level_reward_stays_inside_the_spread(int baseReward, float randomness, int min, int max)
    {
        var level = new GameObject("level").AddComponent<Level>();
        level.baseLevelReward = baseReward;
        level.randomness = randomness;
        var rewards = new List<int>();
        level.onEarnLevelReward.AddListener(rewards.Add);
        for (int i = 0; i < 2000; i++) level.OnWin();
        // The bounds are the base reward minus and plus its share, rounded down: 7 with 0.5
        // spreads by 3.5, so 3.5 becomes 3 and 10.5 becomes 10.
        Assert.All(rewards, r => Assert.InRange(r, min, max));
        // With a randomness of 0 both bounds are 100, so there are no halves to look for.
        if (min < max)
        {
            // The spread is really used: both halves of the range come up.
            Assert.Contains(rewards, r => r < (min + max) / 2);
            Assert.Contains(rewards, r => r > (min + max) / 2);
        }
    }
}
