using System.Text;
using System.Text.Json;
using Railhaul.Engine.Analytics;
using Railhaul.Engine.Diagnostics;
using Microsoft.Extensions.Time.Testing;

namespace Railhaul.Engine.Tests.Analytics;

[Collection(LogSinkCollection.Name)]
public sealed class DeliveryTests : IDisposable
{
    private const string Key = "0123456789abcdef0123456789abcdef";
    // Bounds on waiting for another thread, in real time: only reached when something is broken.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan Slice = TimeSpan.FromMilliseconds(20);

    // The delivery's own waits (back-off, polling, request timeout) run on this clock, moved by the tests.
    private readonly FakeTimeProvider _time = new();
    private readonly AnalyticsDeliveryOptions _fast;
    private readonly TempFolder _dir = new();
    private readonly List<string> _log = new();

    public DeliveryTests()
    {
        _fast = new AnalyticsDeliveryOptions
        {
            BatchDelay = TimeSpan.Zero,
            PollInterval = TimeSpan.FromMilliseconds(100),
            InitialRetryDelay = TimeSpan.FromMilliseconds(40),
            MaxRetryDelay = TimeSpan.FromMilliseconds(160),
            // AdvanceUntil moves this clock 2.5x faster than real time while a request runs in real time, so a short
            // timeout here cut a loopback request slowed by a loaded machine, and its events went twice.
            RequestTimeout = TimeSpan.FromHours(1),
            Time = _time,
        };
        Log.SetSink((_, m) => { lock (_log) _log.Add(m); });
    }

    /// <summary>
    /// Moves the delivery's clock on in steps until <paramref name="done"/> holds, waiting a moment of real time on
    /// each step for the delivery's thread to act on it; false when it never does.
    /// </summary>
    private bool AdvanceUntil(Func<TimeSpan, bool> done)
    {
        for (var waited = TimeSpan.Zero; waited < Patience; waited += Slice)
        {
            if (done(Slice)) return true;
            _time.Advance(TimeSpan.FromMilliseconds(50));
        }
        return done(TimeSpan.Zero);
    }


    public void Dispose()
    {
        Log.SetSink(null);
        _dir.Dispose();
    }

    private EventAnalyticsClient Client(Uri? server, AnalyticsDeliveryOptions? options = null)
    {
        var c = new EventAnalyticsClient(_dir.Path, null, options ?? _fast) { ServerAddress = server?.ToString(), LoggingEnabled = true };
        c.Initialize(Key);
        return c;
    }

    private static string[] EventIds(string body)
        => JsonDocument.Parse(body).RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("id").GetString()!).ToArray();

    private static Dictionary<string, object?> Level(int id) => new() { ["level"] = id };

    [Fact]
    public void Delivers_after_a_failure_with_the_key_and_moves_the_cursor()
    {
        using var server = new LoopbackServer(i => i == 0 ? 503 : 200);
        using (var client = Client(server.Address))
        {
            client.LogEvent("Level Started", Level(0));
            client.LogEvent("Level Completed", Level(0));
            // The first request fails; the retry comes once the back-off has passed on the delivery's clock.
            Assert.True(AdvanceUntil(client.WaitForDelivery));
            Assert.Equal(2, client.DeliveredCount);
        }

        var requests = server.Requests;
        Assert.True(requests.Count >= 2, "the first request failed, so there must be a retry");
        Assert.All(requests, r => Assert.Equal("POST", r.Method));
        Assert.All(requests, r => Assert.Equal(Key, r.ApiKey));
        // After the failure each of the two events goes exactly once.
        var sent = requests.SelectMany(r => EventIds(r.Body)).Distinct().ToArray();
        var delivered = requests.Skip(1).SelectMany(r => EventIds(r.Body)).ToArray();
        Assert.Equal(2, sent.Length);
        Assert.Equal(sent.Order(), delivered.Order());

        // A new run over the same data folder sends nothing twice.
        using var again = Client(server.Address);
        Assert.True(again.WaitForDelivery(Patience));
        Assert.True(again.WaitUntilDeliveryIdleAfter(0, Patience));
        // One more look at the outbox after a poll interval: still nothing to send.
        long idle = again.DeliveryIdlePasses;
        _time.Advance(_fast.PollInterval);
        Assert.True(again.WaitUntilDeliveryIdleAfter(idle, Patience));
        Assert.Equal(requests.Count, server.Requests.Count);
    }

    [Fact]
    public void Delivered_events_leave_the_outbox_and_a_later_run_sends_only_what_came_after()
    {
        using var server = new LoopbackServer(_ => 200);
        var outbox = Path.Combine(_dir.Path, "analytics", EventAnalyticsClient.OutboxFileName);
        using (var client = Client(server.Address))
        {
            for (int i = 0; i < 5; i++) client.LogEvent("Level Started", Level(i));
            Assert.True(client.WaitForDelivery(Patience));
            Assert.Equal(0, new FileInfo(outbox).Length);

            client.LogEvent("Level Completed", Level(4));
            Assert.True(client.WaitForDelivery(Patience));
            Assert.Equal(0, new FileInfo(outbox).Length);
        }
        using (var offline = Client(null))
            offline.LogEvent("Level Started", Level(5));
        int before = server.Requests.Count;
        using (var again = Client(server.Address))
            Assert.True(again.WaitForDelivery(Patience));
        Assert.Equal(new[] { 5 }, server.Requests.Skip(before).Select(r => JsonDocument.Parse(r.Body).RootElement
            .GetProperty("events")[0].GetProperty("properties").GetProperty("level").GetInt32()));
        Assert.Empty(AnalyticsOutbox.ReadAllRecords(outbox));
    }

    [Fact]
    public void An_outbox_left_delivered_by_an_earlier_run_is_cut_at_the_next_start()
    {
        var path = Path.Combine(_dir.Path, "analytics", EventAnalyticsClient.OutboxFileName);
        var old = new AnalyticsOutbox(path);
        old.Append("{\"n\":1}"u8);
        old.Append("{\"n\":2}"u8);
        // What a run of an older version leaves: everything sent, nothing cut.
        File.WriteAllText(old.CursorPath, new FileInfo(path).Length.ToString());

        using var server = new LoopbackServer(_ => 200);
        using var client = Client(server.Address);
        Assert.True(client.WaitForDelivery(Patience));
        Assert.Equal(0, new FileInfo(path).Length);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void Events_close_together_share_a_batch_and_earlier_runs_are_sent_too()
    {
        using (var offline = Client(null))
            for (int i = 0; i < 7; i++) offline.LogEvent("Level Started", Level(i));

        using var server = new LoopbackServer(_ => 200);
        using var client = Client(server.Address, new AnalyticsDeliveryOptions
        {
            BatchSize = 3, BatchDelay = TimeSpan.Zero, PollInterval = TimeSpan.FromMilliseconds(100),
            InitialRetryDelay = TimeSpan.FromMilliseconds(40), MaxRetryDelay = TimeSpan.FromMilliseconds(160), Time = _time,
        });
        Assert.True(client.WaitForDelivery(Patience));
        Assert.Equal(new[] { 3, 3, 1 }, server.Requests.Select(r => EventIds(r.Body).Length));
    }

    [Fact]
    public void A_rejected_batch_is_skipped_so_later_events_still_go()
    {
        using var server = new LoopbackServer(i => i == 0 ? 400 : 200);
        using var client = Client(server.Address);
        client.LogEvent("first", Level(1));
        Assert.True(server.WaitForRequests(1, Patience));
        client.LogEvent("second", Level(2));
        Assert.True(client.WaitForDelivery(Patience));
        Assert.Equal(2, server.Requests.Count);
        Assert.Single(EventIds(server.Requests[1].Body));
        client.FlushNotices();
        lock (_log) Assert.Contains(_log, l => l.Contains("rejected a batch of 1"));
    }

    [Fact]
    public void A_refused_key_stops_delivery_and_keeps_the_events()
    {
        using var server = new LoopbackServer(_ => 401);
        using var client = Client(server.Address);
        client.LogEvent("Level Started", Level(0));
        // The delivery stops for good on a refused key, so the wait ends at once, unmet, and nothing more is sent.
        Assert.False(client.WaitForDelivery(Patience));
        Assert.True(client.DeliveryStopped);
        Assert.Single(server.Requests);
        Assert.Single(AnalyticsOutbox.ReadAllRecords(client.Outbox.Path));
        Assert.Equal(0, client.Outbox.ReadDeliveredOffset());
    }

    [Fact]
    public async Task Recording_never_waits_for_the_server()
    {
        using var hold = new ManualResetEventSlim(false);
        using var server = new LoopbackServer(_ => 200, hold);
        using var client = Client(server.Address);
        client.LogEvent("warm up", Level(0));
        Assert.True(server.WaitForRequests(1, Patience));
        // The server holds its answer until released: recording that waited for it would never finish.
        var recording = Task.Run(() => { for (int i = 0; i < 20; i++) client.LogEvent("Level Started", Level(i)); });
        bool recorded = await Task.WhenAny(recording, Task.Delay(Patience)) == recording;
        hold.Set();
        Assert.True(recorded, "recording waited for the server's answer");
        Assert.Equal(21, AnalyticsOutbox.ReadAllRecords(client.Outbox.Path).Count);
    }

    [Fact]
    public void The_key_reaches_neither_the_outbox_nor_the_log()
    {
        // A failing server and an unreachable one, with the client's logging on: the noisiest case.
        using var failing = new LoopbackServer(_ => 500);
        using (var client = Client(failing.Address))
        {
            client.LogEvent("Level Started", Level(0));
            Assert.True(AdvanceUntil(slice => failing.WaitForRequests(3, slice)));
            client.FlushNotices();
        }
        using (var unreachable = Client(new Uri("http://127.0.0.1:1/collect")))
        {
            int before;
            lock (_log) before = _log.Count;
            unreachable.LogEvent("Level Completed", Level(0));
            Assert.True(AdvanceUntil(slice =>
            {
                unreachable.FlushNotices();
                lock (_log) if (_log.Skip(before).Any(l => l.Contains("failed"))) return true;
                unreachable.WaitForDeliveryNews(slice);
                return false;
            }), "the unreachable server's failure was never reported");
        }

        string log;
        lock (_log) log = string.Join("\n", _log);
        Assert.Contains("failed", log);
        Assert.Contains("recorded 'Level Started'", log);
        Assert.DoesNotContain(Key, log, StringComparison.OrdinalIgnoreCase);
        foreach (var file in Directory.GetFiles(Path.Combine(_dir.Path, "analytics")))
            Assert.DoesNotContain(Key, File.ReadAllText(file, Encoding.UTF8), StringComparison.OrdinalIgnoreCase);
        Assert.Equal(Key, failing.Requests[0].ApiKey);
    }

    [Fact]
    public void A_bad_key_keeps_events_local_and_says_so_without_the_key()
    {
        using var server = new LoopbackServer(_ => 200);
        const string badKey = "NOT-A-KEY-0123456789abcdef012345";
        using var client = new EventAnalyticsClient(_dir.Path, null, _fast) { ServerAddress = server.Address.ToString() };
        client.Initialize(badKey);
        client.LogEvent("Level Started", Level(0));
        // A refused key starts no delivery at all, so nothing can reach the server later either.
        Assert.False(client.IsDelivering);
        Assert.Empty(server.Requests);
        Assert.Single(AnalyticsOutbox.ReadAllRecords(client.Outbox.Path));
        lock (_log)
        {
            Assert.Contains(_log, l => l.Contains("not 32 lowercase hexadecimal digits"));
            Assert.DoesNotContain(_log, l => l.Contains(badKey));
        }
    }
}
