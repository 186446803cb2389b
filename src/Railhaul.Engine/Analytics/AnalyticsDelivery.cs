using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using Railhaul.Engine.Diagnostics;

namespace Railhaul.Engine.Analytics;

/// <summary>
/// Sends the outbox to the server in batches, on a background task of its own: POST of
/// <c>{"events":[...]}</c> with the key in the <c>X-Api-Key</c> header. The cursor moves only after the server
/// accepted a batch, so delivery is at least once (each event carries an id for the server to drop repeats); the
/// events behind it are then cut from the outbox.
/// Failures wait with exponential back-off. Nothing here touches game state; messages for the log are queued
/// and written by the client on the main thread.
/// </summary>
internal sealed class AnalyticsDelivery : IDisposable
{
    private static readonly HttpClient s_http = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(10),
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    private static readonly byte[] s_head = "{\"events\":["u8.ToArray();
    private static readonly byte[] s_tail = "]}"u8.ToArray();

    private readonly AnalyticsOutbox _outbox;
    private readonly Uri _address;
    private readonly string _apiKey;
    private readonly AnalyticsDeliveryOptions _options;
    private readonly ConcurrentQueue<(LogLevel, string)> _notices;
    private readonly string _serviceName;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _wake = new(0, 1);
    private readonly Random _jitter = new();
    private readonly object _progress = new();
    private long _idlePasses;
    private long _pulses;
    private long _delivered;
    private long _backlogEnd;
    private long _cursor;

    public AnalyticsDelivery(string serviceName, AnalyticsOutbox outbox, Uri address, string apiKey, AnalyticsDeliveryOptions options,
        ConcurrentQueue<(LogLevel, string)> notices, Task? previous)
    {
        _serviceName = serviceName;
        _outbox = outbox;
        _address = address;
        _apiKey = apiKey;
        _options = options;
        _notices = notices;
        // A delivery replaced by a new one finishes its request first, so two never move the cursor at once.
        Completion = Task.Run(async () =>
        {
            if (previous is not null) await previous.ConfigureAwait(false);
            try { await RunAsync(_stop.Token).ConfigureAwait(false); }
            finally { Pulse(); }
        });
    }

    public Uri Address => _address;

    public string ApiKey => _apiKey;

    /// <summary>Ends when the delivery has been stopped (or gave up on a refused key).</summary>
    public Task Completion { get; }

    /// <summary>Events the server has accepted since this delivery started.</summary>
    public long DeliveredCount => Interlocked.Read(ref _delivered);

    /// <summary>Outbox position up to which the server has accepted events.</summary>
    public long Cursor => Interlocked.Read(ref _cursor);

    /// <summary>A new event is in the outbox. Never blocks.</summary>
    public void Notify()
    {
        if (_wake.CurrentCount == 0)
        {
            try { _wake.Release(); }
            catch (SemaphoreFullException) { }
        }
    }

    /// <summary>Stops the loop without waiting for it; a request under way is abandoned and sent again next time.</summary>
    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
    }

    /// <summary>
    /// Blocks until everything appended so far is accepted, or the delivery has stopped, or <paramref name="timeout"/>
    /// has passed. Tests and shutdown only; the bound is real time, since it holds up the caller's thread.
    /// </summary>
    public bool WaitUntilDelivered(TimeSpan timeout)
    {
        long target = _outbox.End;
        Interlocked.Exchange(ref _backlogEnd, target);
        Notify();
        return WaitFor(() => Cursor >= target, timeout);
    }

    /// <summary>
    /// Times the loop has found nothing to send and gone back to waiting. A test that waits for it to grow after
    /// moving the clock knows the outbox was looked at and nothing more went out, without sleeping.
    /// </summary>
    public long IdlePasses => Interlocked.Read(ref _idlePasses);

    /// <summary>Blocks until the loop has gone idle more than <paramref name="passes"/> times, or the delivery stopped.</summary>
    public bool WaitUntilIdleAfter(long passes, TimeSpan timeout) => WaitFor(() => IdlePasses > passes, timeout);

    private bool WaitFor(Func<bool> done, TimeSpan timeout)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        lock (_progress)
        {
            while (!done())
            {
                if (Completion.IsCompleted) return done();
                var left = timeout - System.Diagnostics.Stopwatch.GetElapsedTime(start);
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_progress, left);
            }
            return true;
        }
    }

    /// <summary>Blocks until the delivery next moves (delivers, goes idle, has news, stops) or <paramref name="timeout"/> passes.</summary>
    public bool WaitForNews(TimeSpan timeout)
    {
        long seen = Interlocked.Read(ref _pulses);
        return WaitFor(() => Interlocked.Read(ref _pulses) != seen, timeout);
    }

    private void Pulse()
    {
        lock (_progress)
        {
            _pulses++;
            Monitor.PulseAll(_progress);
        }
    }

    private async Task RunAsync(CancellationToken stop)
    {
        var records = new List<byte[]>();
        TimeSpan retry = _options.InitialRetryDelay;
        bool failing = false;
        long start = _outbox.DeliveredPosition;
        // Events an earlier run delivered but did not get to cut (a crash, or an outbox of an older version).
        if (start > 0) Advance(start);
        Interlocked.Exchange(ref _cursor, start);
        try
        {
            while (!stop.IsCancellationRequested)
            {
                records.Clear();
                long from = Cursor;
                long next = _outbox.ReadPending(from, _options.BatchSize, _options.MaxBatchBytes, records);
                if (records.Count == 0)
                {
                    if (next != from) Advance(next); // only unreadable lines: step over them
                    else await WaitForWorkAsync(stop).ConfigureAwait(false);
                    continue;
                }

                var outcome = await SendAsync(records, stop).ConfigureAwait(false);
                switch (outcome.Kind)
                {
                    case Outcome.Accepted:
                        // Counted before the cursor moves: a waiter woken by the move reads the count at once.
                        Interlocked.Add(ref _delivered, records.Count);
                        Advance(next);
                        if (failing) Notice(LogLevel.Info, $"delivery to {Host} works again");
                        failing = false;
                        retry = _options.InitialRetryDelay;
                        break;
                    case Outcome.Rejected:
                        Notice(LogLevel.Warning, $"{Host} rejected a batch of {records.Count} events ({outcome.Detail}); they are skipped");
                        Advance(next);
                        break;
                    case Outcome.KeyRefused:
                        Notice(LogLevel.Error, $"{Host} refused the API key ({outcome.Detail}); events stay in {_outbox.Path} until the next start");
                        return;
                    default:
                        if (!failing) Notice(LogLevel.Warning, $"delivery to {Host} failed ({outcome.Detail}); retrying with back-off");
                        failing = true;
                        await Task.Delay(Jittered(retry), _options.Time, stop).ConfigureAwait(false);
                        retry = TimeSpan.FromTicks(Math.Min(retry.Ticks * 2, _options.MaxRetryDelay.Ticks));
                        break;
                }
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested) { }
        catch (Exception e)
        {
            // Whatever goes wrong here stays here: the game never sees it.
            Notice(LogLevel.Error, $"delivery stopped: {e.GetType().Name}: {e.Message}");
        }
    }

    private async Task WaitForWorkAsync(CancellationToken stop)
    {
        bool woken;
        using (var poll = new CancellationTokenSource(_options.PollInterval, _options.Time))
        using (var either = CancellationTokenSource.CreateLinkedTokenSource(stop, poll.Token))
        {
            var wake = _wake.WaitAsync(either.Token);
            Interlocked.Increment(ref _idlePasses);
            Pulse();
            try
            {
                await wake.ConfigureAwait(false);
                woken = true;
            }
            catch (OperationCanceledException) when (!stop.IsCancellationRequested)
            {
                woken = false; // the poll interval passed: look at the outbox anyway
            }
        }
        // Let events that come close together share one request, unless someone is waiting for the backlog.
        if (woken && Cursor >= Interlocked.Read(ref _backlogEnd) && _options.BatchDelay > TimeSpan.Zero)
            await Task.Delay(_options.BatchDelay, _options.Time, stop).ConfigureAwait(false);
    }

    private void Advance(long offset)
    {
        _outbox.MarkDelivered(offset);
        Interlocked.Exchange(ref _cursor, offset);
        Pulse();
    }

    private enum Outcome { Accepted, Rejected, KeyRefused, Failed }

    private async Task<(Outcome Kind, string Detail)> SendAsync(List<byte[]> records, CancellationToken stop)
    {
        var body = new MemoryStream();
        body.Write(s_head);
        for (int i = 0; i < records.Count; i++)
        {
            if (i > 0) body.WriteByte((byte)',');
            body.Write(records[i]);
        }
        body.Write(s_tail);

        using var request = new HttpRequestMessage(HttpMethod.Post, _address);
        request.Content = new ByteArrayContent(body.GetBuffer(), 0, (int)body.Length);
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        if (_apiKey.Length > 0) request.Headers.TryAddWithoutValidation("X-Api-Key", _apiKey);

        using var limit = new CancellationTokenSource(_options.RequestTimeout, _options.Time);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop, limit.Token);
        try
        {
            using var response = await s_http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            string detail = $"HTTP {code}";
            if (response.IsSuccessStatusCode) return (Outcome.Accepted, detail);
            return response.StatusCode switch
            {
                HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden => (Outcome.KeyRefused, detail),
                HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge or HttpStatusCode.UnprocessableEntity => (Outcome.Rejected, detail),
                _ => (Outcome.Failed, detail),
            };
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
            return (Outcome.Failed, "timed out");
        }
        catch (HttpRequestException e)
        {
            return (Outcome.Failed, e.HttpRequestError.ToString());
        }
    }

    private TimeSpan Jittered(TimeSpan delay)
    {
        // ±20 % so that many clients that failed together do not retry together.
        double factor = 0.8 + 0.4 * _jitter.NextDouble();
        return TimeSpan.FromTicks((long)(delay.Ticks * factor));
    }

    private string Host => $"the {_serviceName} server {_address.Host}:{_address.Port}";

    private void Notice(LogLevel level, string message)
    {
        _notices.Enqueue((level, message));
        Pulse();
    }
}
