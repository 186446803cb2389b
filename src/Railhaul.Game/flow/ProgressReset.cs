using Vantor_Template;

/// <summary>
/// Resets the player's progress: money, the level reached, the garage's purchases and its random-purchase and fill-box
/// progress, the tutorial. The player's settings (sound, music, vibration, steering sensitivity) stay. The game then
/// goes on from the reset state: the scene that stays loaded is loaded again, as at a fresh start.
/// </summary>
/// <remarks>
/// The progress lives in two files, the preference store and the item file, and neither may be reset without the other.
/// So the reset is stored first, together with a pending mark (<see cref="PendingKey"/>), as one replacement of the
/// preference file written at once; only then is the item file removed (the garage rebuilds it from the vehicle
/// definitions) and the mark cleared. A crash before the first write leaves everything as it was; one after it leaves
/// the mark, and the next start finishes the reset before the garage reads its file. While the preference file cannot
/// be written, the item file is kept and the mark waits in memory for the store's next successful write.
/// </remarks>
public sealed class ProgressReset : Component
{
    /// <summary>Set (1) between storing a reset and removing the item file.</summary>
    public const string PendingKey = "ResetProgressPending";

    private bool _resetting;

    public bool IsResetting => _resetting;

    protected override void Awake()
    {
        if (Prefs.GetInt(PendingKey, 0) != 0) FinishFiles();
    }

    /// <summary>Stores the reset, removes the item file and reloads the game; a second call while one runs is ignored.</summary>
    public void ResetProgress()
    {
        if (_resetting) return;
        _resetting = true;
        foreach (var key in Enum.GetValues<PlayerPrefsConstants>())
        {
            if (key == PlayerPrefsConstants.ChosenVehicle) Prefs.SetString(key.Key(), "");
            // Through the holder, so the process-wide amount and its listeners follow at once.
            else if (key == PlayerPrefsConstants.Money) MoneyHelper.Money = 0;
            else Prefs.SetInt(key.Key(), 0);
        }
        Prefs.SetInt(PendingKey, 1);
        // Written now rather than with the rest of the frame: the item file may go only once the reset is on disk.
        var store = World.Current.Preferences;
        store.Flush();
        if (store.FilePath is not null && store.HasUnsavedChanges)
            Log.Warning("The reset could not be stored yet; the garage's purchases are kept until it is");
        else FinishFiles();
        var scenes = World.Current.Scenes;
        var own = GameObject.Scene.Name;
        if (scenes.GetBuildIndex(own) >= 0) scenes.LoadSceneAsync(own, LoadSceneMode.Single);
        else Log.Warning($"ProgressReset on '{Name}': its scene '{own}' is not in the build list, so the game is not reloaded; what is on screen keeps its old values");
    }

    private static void FinishFiles()
    {
        var path = ItemFile.PathIn(World.Current.PersistentDataPath);
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The mark stays: the next start tries again, and the garage keeps the purchases until then.
            Log.Warning($"The reset could not remove the garage's item file '{path}' ({e.Message}); it will be tried again at the next start");
            return;
        }
        Prefs.DeleteKey(PendingKey);
    }
}
