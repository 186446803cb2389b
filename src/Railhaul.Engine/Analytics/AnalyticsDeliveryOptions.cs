namespace Railhaul.Engine.Analytics;

/// <summary>How a client batches, retries and how much it keeps. The defaults suit the game; tests shorten the delays.</summary>
public sealed class AnalyticsDeliveryOptions
{
    /// <summary>Most events in one request.</summary>
    public int BatchSize { get; init; } = 50;

    /// <summary>Most bytes of events in one request (a single larger event still goes alone).</summary>
    public int MaxBatchBytes { get; init; } = 256 * 1024;

    /// <summary>Wait after a new event before sending, so events close together share a request.</summary>
    public TimeSpan BatchDelay { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>How often the outbox is looked at when no new event arrives (events of earlier runs, a recovered server).</summary>
    public TimeSpan PollInterval { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>First wait after a failed request; doubled after each further failure up to <see cref="MaxRetryDelay"/>.</summary>
    public TimeSpan InitialRetryDelay { get; init; } = TimeSpan.FromSeconds(2);

    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>A request that takes longer counts as failed.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Most bytes of undelivered events kept in each outbox; beyond it the oldest are dropped.</summary>
    public long MaxOutboxBytes { get; init; } = AnalyticsOutbox.DefaultMaxBytes;

    /// <summary>The clock every wait of the delivery runs on (batch delay, polling, back-off, request timeout); tests give their own.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    public static AnalyticsDeliveryOptions Default { get; } = new();
}
