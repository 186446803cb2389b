using Railhaul.Engine.Hosting;

namespace Railhaul.Engine.Analytics;

/// <summary>
/// Client of the progression service: events with a status and up to three progression texts ("Level Started", "4").
/// Outbox: <c>analytics/progression.jsonl</c> in the data folder; records look like
/// <c>{"id":…,"time":…,"session":…,"status":"Start","progression01":"Level Started","progression02":"0"}</c>.
/// </summary>
public sealed class ProgressionAnalyticsClient : AnalyticsClient
{
    public const string OutboxFileName = "progression.jsonl";

    private string _key = "";

    public ProgressionAnalyticsClient(string dataDirectory, World? world = null, AnalyticsDeliveryOptions? options = null)
        : base("progression", dataDirectory, OutboxFileName, world, options) { }

    /// <summary>The client of the current world, created on first use over its data folder.</summary>
    public static ProgressionAnalyticsClient Default
        => World.Current.GetOrAddService(w => new ProgressionAnalyticsClient(w.PersistentDataPath, w));

    public bool IsInitialized { get; private set; }

    protected override string CurrentKey => _key;

    /// <summary>Takes the progression settings of the current world and starts delivering if they name a server.</summary>
    public void Initialize() => Initialize(AnalyticsSettings.Current.Progression);

    /// <summary>As <see cref="Initialize()"/> with explicit settings.</summary>
    public void Initialize(AnalyticsEndpoint settings)
    {
        _key = settings.ApiKey;
        IsInitialized = true;
        ConfigureDelivery(settings.ServerAddress, settings.ApiKey);
    }

    /// <summary>Records one progression event. Works before initialisation too: the event waits in the outbox.</summary>
    public void AddProgressionEvent(ProgressionStatus status, string progression01, string? progression02 = null, string? progression03 = null)
    {
        Record($"{status} '{progression01}' '{progression02}'", w =>
        {
            w.WriteString("status", status.ToString());
            w.WriteString("progression01", progression01);
            if (progression02 is not null) w.WriteString("progression02", progression02);
            if (progression03 is not null) w.WriteString("progression03", progression03);
        });
    }
}
