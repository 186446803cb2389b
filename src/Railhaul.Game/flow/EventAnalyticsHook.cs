using Railhaul.Engine.Analytics;
using Vantor_Template;

/// <summary>
/// Reports the start and completion of each level to the event service as named events with the property
/// "level" (an integer: levels passed so far, not wrapped round). Called from scene data.
/// </summary>
public sealed class EventAnalyticsHook : Component
{
    private EventAnalyticsClient? analyticsClient;

    /// <summary>Before the first frame: sets the client up.</summary>
    protected override void Start() => Initialization();

    /// <summary>Takes the default client, sets its server address, logging and session events, and initialises it with the API key.</summary>
    public void Initialization()
    {
        var settings = AnalyticsSettings.Current.Events;
        analyticsClient = EventAnalyticsClient.Default;
        analyticsClient.ServerAddress = settings.ServerAddress?.ToString();
        analyticsClient.LoggingEnabled = true;
        analyticsClient.AutomaticSessionEvents = true;
        analyticsClient.Initialize(settings.ApiKey);
    }

    /// <summary>The player starts a run.</summary>
    public void OnTapToPlay() => Report("Level Started");

    /// <summary>A level is completed.</summary>
    public void OnFinishLevel() => Report("Level Completed");

    private void Report(string eventName)
    {
        var manager = LevelManager.Instance;
        if (!manager.IsAlive())
        {
            Log.Warning($"EventAnalyticsHook on '{Name}': no level manager is loaded; '{eventName}' is not reported");
            return;
        }
        // A run can start in the frame the hook was created, before its Start.
        if (analyticsClient is null) Initialization();
        analyticsClient!.LogEvent(eventName, new Dictionary<string, object?> { ["level"] = manager.CurrentLevelId });
    }
}
