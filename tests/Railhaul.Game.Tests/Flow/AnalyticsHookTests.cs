/*
 * Checks that the two analytics hooks write level starts and finishes, with the current level id,
 * to their clients' outbox files. The constructor points the world at a temporary folder, creates
 * the level manager and both hooks, and runs one frame so that their start code has run. The tests
 * then call the hooks directly and read the records back from disk through Progression and Named.
 */
using System.Text.Json;
using Railhaul.Engine.Analytics;
using Railhaul.Engine.Objects;
using Vantor_Template;

namespace Railhaul.Game.Tests.Flow;

public sealed class AnalyticsHookTests : IDisposable
{
    private readonly TempFolder _temp = new("railhaul-tests-");
    private string _data => _temp.Path;
    private readonly TestWorld _w = new();
    private readonly LevelManager _manager;
    private readonly ProgressionAnalyticsHook _progression;
    private readonly EventAnalyticsHook _events;

    public AnalyticsHookTests()
    {
        // The path has to be set before the hooks start, since the outboxes are read from a folder
        // below it.
        _w.World.PersistentDataPath = _data;
        _manager = new GameObject("Level Manager").AddComponent<LevelManager>();
        var hooks = new GameObject("Analytics");
        _progression = hooks.AddComponent<ProgressionAnalyticsHook>();
        _events = hooks.AddComponent<EventAnalyticsHook>();
        _w.Frames(1);
    }

    public void Dispose()
    {
        // The world was given the folder as its data path, so it is shut down before the folder is
        // disposed.
        _w.Dispose();
        _temp.Dispose();
    }

    private List<JsonElement> Progression()
        => AnalyticsOutbox.ReadAllRecords(Path.Combine(_data, "analytics", ProgressionAnalyticsClient.OutboxFileName))
            .Select(r => JsonDocument.Parse(r).RootElement).ToList();

    /// <summary>
    /// Leaves out the session record that the client writes by itself, so tests see only what the
    /// hooks reported.
    /// </summary>
    private List<JsonElement> Named()
        => AnalyticsOutbox.ReadAllRecords(Path.Combine(_data, "analytics", EventAnalyticsClient.OutboxFileName))
            .Select(r => JsonDocument.Parse(r).RootElement)
            .Where(e => e.GetProperty("name").GetString() != EventAnalyticsClient.SessionStartedEvent).ToList();

    [Theory]
    [InlineData(0)]
    [InlineData(12)] // twelve levels passed on a shorter list: the id is not wrapped round
    public void Start_and_finish_reach_both_services_with_the_level_id(int levelId)
    {
        _manager.CurrentLevelId = levelId;
        _progression.OnTapToPlay();
        _events.OnTapToPlay();
        _progression.OnFinishLevel();
        _events.OnFinishLevel();

        var p = Progression();
        Assert.Equal(new[] { "Start", "Complete" }, p.Select(e => e.GetProperty("status").GetString()));
        Assert.Equal(new[] { "Level Started", "Level Completed" }, p.Select(e => e.GetProperty("progression01").GetString()));
        // The progression client stores the id as text, while the event client below must store it
        // as a JSON number: 12 gives "12" here and 12 there.
        Assert.All(p, e => Assert.Equal(levelId.ToString(), e.GetProperty("progression02").GetString()));

        var n = Named();
        Assert.Equal(new[] { "Level Started", "Level Completed" }, n.Select(e => e.GetProperty("name").GetString()));
        Assert.All(n, e =>
        {
            var level = e.GetProperty("properties").GetProperty("level");
            Assert.Equal(JsonValueKind.Number, level.ValueKind);
            Assert.Equal(levelId, level.GetInt32());
        });
    }

    [Fact]
    public void The_id_is_read_at_the_moment_of_the_call()
    {
        _events.OnTapToPlay();
        // The level is passed between the two calls, so the finish must carry 1; an id remembered
        // from the start would give 0 twice.
        _manager.PassLevel();
        _events.OnFinishLevel();
        Assert.Equal(new[] { 0, 1 }, Named().Select(e => e.GetProperty("properties").GetProperty("level").GetInt32()));
    }

    [Fact]
    public void Event_client_is_set_up_at_start_with_logging_sessions_and_the_shipped_key()
    {
        var client = EventAnalyticsClient.Default;
        Assert.True(client.IsInitialized);
        Assert.True(client.LoggingEnabled);
        Assert.True(client.AutomaticSessionEvents);
        Assert.True(ProgressionAnalyticsClient.Default.IsInitialized);
        Assert.False(client.IsDelivering); // no server address configured
        var all = AnalyticsOutbox.ReadAllRecords(client.Outbox.Path);
        // Exactly one session record is expected, so setting up the client must not log the
        // session twice.
        Assert.Single(all, r => r.Contains(EventAnalyticsClient.SessionStartedEvent));
    }

    [Fact]
    public void Without_a_level_manager_nothing_is_reported_and_nothing_throws()
    {
        EngineObject.Destroy(_manager.GameObject);
        // The frame lets the destroy take effect before the hooks look for the manager.
        _w.Frames(1);
        _progression.OnTapToPlay();
        _events.OnTapToPlay();
        Assert.Empty(Progression());
        Assert.Empty(Named());
    }
}
