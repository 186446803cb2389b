using System.Globalization;
using Railhaul.Engine.Analytics;
using Vantor_Template;

/// <summary>
/// Reports the start and completion of each level to the progression service, with the level id
/// (levels passed so far, not wrapped round) as its second progression text. Called from scene data.
/// </summary>
public sealed class ProgressionAnalyticsHook : Component
{
    /// <summary>On creation: initialises the progression client.</summary>
    protected override void Awake() => ProgressionAnalyticsClient.Default.Initialize();

    /// <summary>The player starts a run.</summary>
    public void OnTapToPlay() => Report(ProgressionStatus.Start, "Level Started");

    /// <summary>A level is completed.</summary>
    public void OnFinishLevel() => Report(ProgressionStatus.Complete, "Level Completed");

    private void Report(ProgressionStatus status, string text)
    {
        var manager = LevelManager.Instance;
        if (!manager.IsAlive())
        {
            Log.Warning($"ProgressionAnalyticsHook on '{Name}': no level manager is loaded; '{text}' is not reported");
            return;
        }
        ProgressionAnalyticsClient.Default.AddProgressionEvent(status, text, manager.CurrentLevelId.ToString(CultureInfo.InvariantCulture));
    }
}
