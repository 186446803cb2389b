using System.Collections;
using Vantor_Template;

/// <summary>
/// Resets the player's progress: money, the level reached, the garage's purchases and its random-purchase and fill-box
/// progress, the tutorial. The player's settings (sound, music, vibration, steering sensitivity) stay. The game then
/// goes on from the reset state: the scene that stays loaded is loaded again, as at a fresh start.
/// </summary>
/// <remarks>
/// The progress lives in two files, the preference store and the item file, and neither write may happen without the
/// other. So the reset is stored first, together with a pending mark (<see cref="PendingKey"/>), as one replacement of
/// the preference file at the end of the frame; only in the next frame is the item file removed (the garage rebuilds
/// it from the vehicle definitions) and the mark cleared. A crash before the first write leaves everything as it was;
/// one after it leaves the mark, and the next start finishes the reset before the garage reads its file.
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

    /// <summary>Stores the reset now, finishes it next frame and reloads the game; a second call while one runs is ignored.</summary>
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
        StartRoutine(FinishNextFrame());
    }

    private IEnumerator FinishNextFrame()
    {
        // The frame's end wrote the reset and the mark to the preference file.
        yield return null;
        FinishFiles();
        World.Current.Scenes.LoadSceneAsync(GameObject.Scene.Name, LoadSceneMode.Single);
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
