using System.Buffers;
using System.Collections.Concurrent;
using System.Text.Json;
using Railhaul.Engine.Diagnostics;
using Railhaul.Engine.Hosting;

namespace Railhaul.Engine.Analytics;

/// <summary>
/// What both analytics clients share: every event is written to the outbox at once (on the main thread, a
/// small append) and, once a server address is configured, sent from there by a background delivery. The
/// client is a late-frame module of its world: there it writes the delivery's messages to the log, on the
/// main thread; the host disposes it with the world.
/// </summary>
public abstract class AnalyticsClient : IWorldSystem, IDisposable
{
    private readonly ConcurrentQueue<(LogLevel, string)> _notices = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private readonly Utf8JsonWriter _writer;
    private readonly World? _world;
    private readonly string _serviceName;
    private AnalyticsDelivery? _delivery;
    private Task? _lastDelivery;
    private bool _disposed;

    protected AnalyticsClient(string serviceName, string dataDirectory, string outboxFileName, World? world, AnalyticsDeliveryOptions? options)
    {
        _serviceName = serviceName;
        Options = options ?? AnalyticsDeliveryOptions.Default;
        Outbox = new AnalyticsOutbox(Path.Combine(dataDirectory, "analytics", outboxFileName), Options.MaxOutboxBytes);
        _writer = new Utf8JsonWriter(_buffer);
        _world = world;
        world?.AddSystem(SystemPhase.LateFrame, this);
    }

    public AnalyticsOutbox Outbox { get; }

    public AnalyticsDeliveryOptions Options { get; }

    /// <summary>Writes each recorded event and each delivery change to the log (never the key).</summary>
    public bool LoggingEnabled { get; set; }

    /// <summary>One id per client, written into every event so the server can group a play session.</summary>
    public string SessionId { get; } = Guid.NewGuid().ToString("N");

    /// <summary>True while a background delivery is configured.</summary>
    public bool IsDelivering => _delivery is not null;

    /// <summary>Events the server accepted since the current delivery started.</summary>
    public long DeliveredCount => _delivery?.DeliveredCount ?? 0;

    /// <summary>Blocks until every recorded event has been accepted or the timeout passes. Tests and shutdown only, never in a frame.</summary>
    public bool WaitForDelivery(TimeSpan timeout) => _delivery is not null && _delivery.WaitUntilDelivered(timeout);

    /// <summary>Whether delivery has started and stopped for good (a refused key); tests.</summary>
    internal bool DeliveryStopped => _delivery is not null && _delivery.Completion.IsCompleted;

    /// <summary>Times delivery found nothing to send and went back to waiting; tests use it to see nothing more went out.</summary>
    internal long DeliveryIdlePasses => _delivery?.IdlePasses ?? 0;

    internal bool WaitUntilDeliveryIdleAfter(long passes, TimeSpan timeout) => _delivery is not null && _delivery.WaitUntilIdleAfter(passes, timeout);

    /// <summary>Blocks until delivery next moves or has news for the log, or the timeout passes; tests.</summary>
    internal bool WaitForDeliveryNews(TimeSpan timeout) => _delivery is not null && _delivery.WaitForNews(timeout);

    /// <summary>Late-frame module step: writes queued delivery messages to the log.</summary>
    public void Run(float deltaTime) => FlushNotices();

    /// <summary>Writes queued delivery messages to the log now (main thread).</summary>
    public void FlushNotices()
    {
        while (_notices.TryDequeue(out var n))
        {
            if (n.Item1 == LogLevel.Info && !LoggingEnabled) continue;
            Log.Write(n.Item1, Redact($"Analytics ({_serviceName}): {n.Item2}"));
        }
    }

    /// <summary>Starts, keeps or replaces the background delivery for this address and key; no address stops it.</summary>
    protected void ConfigureDelivery(Uri? address, string apiKey)
    {
        if (_disposed) return;
        if (_delivery is not null && address is not null && _delivery.Address == address && _delivery.ApiKey == apiKey) return;
        StopDelivery();
        if (address is null)
        {
            Notice(LogLevel.Info, $"no server address; events are kept in {Outbox.Path}");
            return;
        }
        _delivery = new AnalyticsDelivery(_serviceName, Outbox, address, apiKey, Options, _notices, _lastDelivery);
        _lastDelivery = _delivery.Completion;
        Notice(LogLevel.Info, $"delivering to {address.Host}:{address.Port}");
    }

    /// <summary>Writes one event: the common fields, then the caller's. Never throws into the game.</summary>
    protected void Record(string description, Action<Utf8JsonWriter> writeFields)
    {
        try
        {
            _buffer.ResetWrittenCount();
            _writer.Reset(_buffer);
            _writer.WriteStartObject();
            _writer.WriteString("id", Guid.NewGuid().ToString("N"));
            _writer.WriteString("time", DateTimeOffset.UtcNow);
            _writer.WriteString("session", SessionId);
            writeFields(_writer);
            _writer.WriteEndObject();
            _writer.Flush();
            Outbox.Append(_buffer.WrittenSpan);
            _delivery?.Notify();
            if (LoggingEnabled) Log.Info(Redact($"Analytics ({_serviceName}): recorded {description}"));
        }
        catch (Exception e)
        {
            // Analytics must never disturb the game: a full disk or a bad value costs this event only.
            Log.Warning(Redact($"Analytics ({_serviceName}): could not record {description}: {e.Message}"));
        }
    }

    protected void Notice(LogLevel level, string message) => _notices.Enqueue((level, message));

    /// <summary>The key currently configured, so that it can be scrubbed from every message.</summary>
    protected abstract string CurrentKey { get; }

    private string Redact(string message)
    {
        var key = CurrentKey;
        return key.Length > 0 ? message.Replace(key, "[key]", StringComparison.OrdinalIgnoreCase) : message;
    }

    private void StopDelivery()
    {
        _delivery?.Dispose();
        _delivery = null;
    }

    /// <summary>Stops delivery (undelivered events stay in the outbox for the next run) and leaves the frame.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        StopDelivery();
        FlushNotices();
        _world?.RemoveSystem(SystemPhase.LateFrame, this);
        _writer.Dispose();
    }
}
