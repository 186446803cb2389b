/*
 * Checks the queue of analytics events on disk: a file with one JSON record per line, and a
 * separate cursor file that says how much of it was delivered. The first tests record through the
 * event and progression clients and parse what reached the file. The others drive AnalyticsOutbox
 * directly: Append adds a record, ReadPending fills a batch and returns the position after it, and
 * that position starts the next read or goes to MarkDelivered once the batch is accepted. Small
 * size caps and records of known length force cuts at predictable points, and the log tells how
 * many events were lost.
 */
using System.Text;
using System.Text.Json;
using Railhaul.Engine.Analytics;
using Railhaul.Engine.Diagnostics;

namespace Railhaul.Engine.Tests.Analytics;

[Collection(LogSinkCollection.Name)]
public sealed class OutboxTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly List<string> _log = new();

    public OutboxTests()
    {
        // Only this test's own lines: tests of other collections run beside it and may log meanwhile.
        int thread = Environment.CurrentManagedThreadId;
        // Messages from other threads are dropped, so the checks on _log see only what is logged
        // on the thread that built this test, not what a background thread reports.
        Log.SetSink((_, m) => { if (Environment.CurrentManagedThreadId == thread) lock (_log) _log.Add(m); });
    }

    public void Dispose()
    {
        Log.SetSink(null);
        _dir.Dispose();
    }

    // Ten bytes a line with its line end (n below 900), so sizes are easy to reason about.
    private static byte[] Numbered(int n) => Encoding.UTF8.GetBytes($"{{\"n\":{n + 100}}}");

    /// <summary>
    /// Takes off the 100 that Numbered adds: Numbered(7) is stored as 107, nine bytes plus the line
    /// end, and comes back as 7. A damaged record returned by ReadAllRecords would make the parse
    /// throw and fail the test.
    /// </summary>
    private static int[] Numbers(string path)
        => AnalyticsOutbox.ReadAllRecords(path).Select(r => JsonDocument.Parse(r).RootElement.GetProperty("n").GetInt32() - 100).ToArray();

    /// <summary>
    /// Adds up all reports, because an outbox that fills repeatedly can be cut, and report its
    /// losses, more than once. Without any report the sum is 0.
    /// </summary>
    private int LoggedDrops()
    {
        lock (_log)
            return _log.Select(l => System.Text.RegularExpressions.Regex.Match(l, @"dropped the (\d+) oldest"))
                .Where(m => m.Success).Sum(m => int.Parse(m.Groups[1].Value));
    }

    /// <summary>
    /// The documents are not disposed here because the returned elements read from them; disposing
    /// one would make later property reads throw.
    /// </summary>
    private static JsonElement[] Records(string path)
        => AnalyticsOutbox.ReadAllRecords(path).Select(r => JsonDocument.Parse(r).RootElement).ToArray();

    [Fact]
    public void Progression_events_carry_status_texts_and_level_id()
    {
        using var client = new ProgressionAnalyticsClient(_dir.Path);
        client.AddProgressionEvent(ProgressionStatus.Start, "Level Started", "0");
        client.AddProgressionEvent(ProgressionStatus.Complete, "Level Completed", "0");
        client.AddProgressionEvent(ProgressionStatus.Start, "Level Started", "1");

        // The client is still open at this point, so each event must be in the file by the time
        // the call that recorded it returns.
        var r = Records(Path.Combine(_dir.Path, "analytics", ProgressionAnalyticsClient.OutboxFileName));
        Assert.Equal(new[] { "Start/Level Started/0", "Complete/Level Completed/0", "Start/Level Started/1" },
            r.Select(e => $"{e.GetProperty("status").GetString()}/{e.GetProperty("progression01").GetString()}/{e.GetProperty("progression02").GetString()}"));
        Assert.All(r, e => Assert.False(e.TryGetProperty("progression03", out _)));
        Assert.Equal(3, r.Select(e => e.GetProperty("id").GetString()).Distinct().Count());
    }

    [Fact]
    public void Named_events_keep_property_types()
    {
        using var client = new EventAnalyticsClient(_dir.Path);
        client.LogEvent("Level Started", new Dictionary<string, object?> { ["level"] = 0 });
        // 41.5 has an exact binary form, so the float can be compared with a double without a
        // tolerance. A null value must be written as JSON null, not left out.
        client.LogEvent("Level Completed", new Dictionary<string, object?> { ["level"] = 12, ["time"] = 41.5f, ["boss"] = true, ["note"] = "x", ["none"] = null });

        var r = Records(Path.Combine(_dir.Path, "analytics", EventAnalyticsClient.OutboxFileName));
        Assert.Equal(2, r.Length);
        Assert.Equal("Level Started", r[0].GetProperty("name").GetString());
        var level = r[0].GetProperty("properties").GetProperty("level");
        Assert.Equal(JsonValueKind.Number, level.ValueKind);
        Assert.Equal(0, level.GetInt32());
        var p = r[1].GetProperty("properties");
        Assert.Equal(12, p.GetProperty("level").GetInt32());
        Assert.Equal(41.5, p.GetProperty("time").GetDouble());
        Assert.True(p.GetProperty("boss").GetBoolean());
        Assert.Equal("x", p.GetProperty("note").GetString());
        Assert.Equal(JsonValueKind.Null, p.GetProperty("none").ValueKind);
        Assert.Equal(r[0].GetProperty("session").GetString(), r[1].GetProperty("session").GetString());
    }

    [Fact]
    public void Session_start_is_recorded_once_per_client_when_asked()
    {
        using var client = new EventAnalyticsClient(_dir.Path) { AutomaticSessionEvents = true };
        client.Initialize(AnalyticsSettings.DefaultEventApiKey);
        // The repeated call is the point of the test: exactly one session record may exist,
        // although no event was logged by hand.
        client.Initialize(AnalyticsSettings.DefaultEventApiKey);
        var names = Records(client.Outbox.Path).Select(e => e.GetProperty("name").GetString());
        Assert.Equal(new[] { EventAnalyticsClient.SessionStartedEvent }, names);
    }

    [Fact]
    public void An_unwritable_data_folder_costs_the_event_but_never_throws()
    {
        string blocked = Path.Combine(_dir.Path, "not-a-folder");
        // A file standing where a folder is needed makes the write fail without relying on access
        // rights, which differ between systems and accounts.
        File.WriteAllText(blocked, "a file where the data folder should be");
        using var client = new EventAnalyticsClient(blocked);
        client.LogEvent("Level Started", new Dictionary<string, object?> { ["level"] = 0 });
        using var progression = new ProgressionAnalyticsClient(blocked);
        progression.AddProgressionEvent(ProgressionStatus.Start, "Level Started", "0");
        // Each client says once what it could not keep, and names the event.
        lock (_log)
        {
            Assert.Single(_log, l => l.StartsWith("Analytics (events): could not record 'Level Started'", StringComparison.Ordinal));
            Assert.Single(_log, l => l.StartsWith("Analytics (progression): could not record", StringComparison.Ordinal) && l.Contains("Level Started"));
        }
    }

    [Fact]
    public void A_torn_last_line_costs_nothing_but_itself()
    {
        var outbox = new AnalyticsOutbox(Path.Combine(_dir.Path, "o.jsonl"));
        outbox.Append("{\"n\":1}"u8);
        // A crash in the middle of the second write.
        File.AppendAllText(outbox.Path, "{\"n\":2,\"na");
        Assert.Equal(new[] { "{\"n\":1}" }, AnalyticsOutbox.ReadAllRecords(outbox.Path));

        // The new record must not be glued to the torn text before it, or both would form one
        // unreadable line and event 3 would be lost too.
        outbox.Append("{\"n\":3}"u8);
        Assert.Equal(new[] { "{\"n\":1}", "{\"n\":3}" }, AnalyticsOutbox.ReadAllRecords(outbox.Path));

        var batch = new List<byte[]>();
        long next = outbox.ReadPending(0, 10, 1 << 20, batch);
        Assert.Equal(new[] { "{\"n\":1}", "{\"n\":3}" }, batch.Select(b => Encoding.UTF8.GetString(b)));
        // The returned position reaches the end of the file, so the torn text cannot hold delivery
        // back or be met again by the next read.
        Assert.Equal(new FileInfo(outbox.Path).Length, next);
    }

    [Fact]
    public void Pending_reads_respect_count_and_size_and_leave_an_unfinished_line()
    {
        var outbox = new AnalyticsOutbox(Path.Combine(_dir.Path, "o.jsonl"));
        // Each line takes 8 bytes, 7 for the record and 1 for its end, so the reads below should
        // stop at 16, 32 and 40.
        for (int i = 0; i < 5; i++) outbox.Append(Encoding.UTF8.GetBytes($"{{\"n\":{i}}}"));
        File.AppendAllText(outbox.Path, "{\"n\":5"); // being written right now

        var batch = new List<byte[]>();
        long a = outbox.ReadPending(0, 2, 1 << 20, batch);
        Assert.Equal(2, batch.Count);
        batch.Clear();
        long b = outbox.ReadPending(a, 10, 16, batch); // 16 bytes: two records of 7
        Assert.Equal(new[] { "{\"n\":2}", "{\"n\":3}" }, batch.Select(x => Encoding.UTF8.GetString(x)));
        batch.Clear();
        long c = outbox.ReadPending(b, 10, 1 << 20, batch);
        Assert.Equal(new[] { "{\"n\":4}" }, batch.Select(x => Encoding.UTF8.GetString(x)));
        batch.Clear();
        // With only the unfinished line left, the position does not move, so that line can still
        // be read from its start once it is complete.
        Assert.Equal(c, outbox.ReadPending(c, 10, 1 << 20, batch));
        Assert.Empty(batch);
    }

    [Fact]
    public void A_record_larger_than_a_batch_still_goes_out_alone()
    {
        var outbox = new AnalyticsOutbox(Path.Combine(_dir.Path, "o.jsonl"));
        string big = "{\"blob\":\"" + new string('x', 200_000) + "\"}";
        outbox.Append(Encoding.UTF8.GetBytes(big));
        outbox.Append("{\"n\":1}"u8);
        var batch = new List<byte[]>();
        // The record is 200,011 bytes against a limit of 1024. If the limit also applied to the
        // first record of a batch, delivery would stay stuck here for good.
        long next = outbox.ReadPending(0, 10, 1024, batch);
        Assert.Single(batch);
        Assert.Equal(big.Length, batch[0].Length);
        batch.Clear();
        outbox.ReadPending(next, 10, 1024, batch);
        Assert.Equal("{\"n\":1}", Encoding.UTF8.GetString(batch[0]));
    }

    /// <summary>
    /// The two records fill 16 bytes, so 7 is within range and is used as stored. Text that is no
    /// number, a negative value or one past the end falls back to 0, which sends events again
    /// instead of skipping them.
    /// </summary>
    [Theory]
    [InlineData("7", 7)]
    [InlineData("garbage", 0)]
    [InlineData("-3", 0)]
    [InlineData("999999", 0)] // beyond the end: the outbox was replaced
    public void Cursor_is_trusted_only_inside_the_outbox(string stored, long expected)
    {
        var outbox = new AnalyticsOutbox(Path.Combine(_dir.Path, "o.jsonl"));
        outbox.Append("{\"n\":1}"u8);
        outbox.Append("{\"n\":2}"u8);
        File.WriteAllText(outbox.CursorPath, stored);
        Assert.Equal(expected, outbox.ReadDeliveredOffset());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(30)] // delivered but never cut (the cut failed): these go first and are no loss
    public void A_full_outbox_drops_its_oldest_undelivered_events_and_counts_them(int deliveredBefore)
    {
        var outbox = new AnalyticsOutbox(Path.Combine(_dir.Path, "o.jsonl"), maxBytes: 400);
        for (int i = 0; i < deliveredBefore; i++) outbox.Append(Numbered(i));
        // A cursor equal to the file length marks all 30 lines, 300 bytes, as delivered while they
        // still take up room under the 400-byte cap.
        if (deliveredBefore > 0) File.WriteAllText(outbox.CursorPath, new FileInfo(outbox.Path).Length.ToString());

        for (int i = deliveredBefore; i < 100; i++)
        {
            outbox.Append(Numbered(i));
            // Checked after every append: the file never exceeds the cap and always has room for
            // at least one ten-byte line.
            Assert.InRange(new FileInfo(outbox.Path).Length, 10, 400);
        }

        var kept = Numbers(outbox.Path);
        Assert.Equal(Enumerable.Range(100 - kept.Length, kept.Length), kept); // the newest, in order
        // 40 lines fill the cap exactly. A cut may free more than the one line needed, but at
        // least half the cap must still be in use at the end.
        Assert.InRange(kept.Length, 20, 40);
        // The cut must also reset the cursor: an old value of 300 would make kept events look
        // delivered, and they would never be sent.
        Assert.Equal(0, outbox.ReadDeliveredOffset());
        // Delivered lines do not count as lost: with 30 delivered and, say, 25 kept, the reports
        // must add up to 45.
        Assert.Equal(100 - deliveredBefore - kept.Length, LoggedDrops());
    }

    [Fact]
    public void A_torn_line_in_a_full_outbox_is_dropped_whole()
    {
        var outbox = new AnalyticsOutbox(Path.Combine(_dir.Path, "o.jsonl"), maxBytes: 100);
        for (int i = 0; i < 9; i++) outbox.Append(Numbered(i));
        File.AppendAllText(outbox.Path, "{\"n\":1"); // a crash in the middle of the tenth
        // Nine lines and the six torn bytes make 96, so this append would pass the cap of 100 and
        // forces a cut.
        outbox.Append(Numbered(10));
        outbox.Append(Numbered(11));
        var kept = Numbers(outbox.Path);
        Assert.Equal(new[] { 10, 11 }, kept[^2..]);
        // The older survivors must be an unbroken run ending at 8. If five records are kept, three
        // of them are old, 6, 7 and 8, and six drops are reported; the torn line is not counted.
        Assert.Equal(Enumerable.Range(9 - (kept.Length - 2), kept.Length - 2), kept[..^2]);
        Assert.Equal(9 - (kept.Length - 2), LoggedDrops());
    }

    [Fact]
    public void Positions_of_a_batch_in_flight_stay_right_across_a_cut()
    {
        var outbox = new AnalyticsOutbox(Path.Combine(_dir.Path, "o.jsonl"), maxBytes: 100);
        for (int i = 0; i < 8; i++) outbox.Append(Numbered(i));
        var batch = new List<byte[]>();
        // Three ten-byte lines put this position at 30. It must keep its meaning after the file is
        // cut, since the sender holds on to it while waiting for the server.
        long sent = outbox.ReadPending(0, 3, 1 << 20, batch); // 0, 1, 2 on their way to the server

        // Meanwhile the game fills the outbox past its cap: the oldest go, including the batch in flight.
        for (int i = 8; i < 11; i++) outbox.Append(Numbered(i));
        int firstKept = Numbers(outbox.Path)[0];
        Assert.True(firstKept > 3, $"the cut should have dropped past the batch, kept from {firstKept}");

        // Taken as a plain offset into the shortened file, 30 would remove three records that were
        // never sent.
        outbox.MarkDelivered(sent); // the server accepts the old batch: nothing kept may go with it
        Assert.Equal(Enumerable.Range(firstKept, 11 - firstKept), Numbers(outbox.Path));

        batch.Clear();
        // The old position now lies before the oldest kept record, so the read starts at that
        // record.
        long next = outbox.ReadPending(sent, 2, 1 << 20, batch);
        Assert.Equal(new[] { firstKept, firstKept + 1 }, batch.Select(b => JsonDocument.Parse(b).RootElement.GetProperty("n").GetInt32() - 100));
        outbox.MarkDelivered(next);
        // Marking removes delivered lines from the file: if 6 was the first kept, 6 and 7 go and
        // three remain, 8 to 10. The stored cursor can therefore stay at 0.
        Assert.Equal(Enumerable.Range(firstKept + 2, 9 - firstKept), Numbers(outbox.Path));
        Assert.Equal(outbox.End, outbox.ReadPending(outbox.End, 10, 1 << 20, batch));
        Assert.Equal(0, outbox.ReadDeliveredOffset());
    }
}
