using Railhaul.Engine.Input;

/// <summary>
/// Pause during play: P, Pause, Escape, the pad's Start button or the window losing the focus show
/// <see cref="panel"/> (RESUME, SETTINGS, QUIT) and hold the game clock (time scale 0) until RESUME, P, Pause,
/// Start, Escape or the pad's east button. "During play" is from the tap that starts a run until the level is won.
/// QUIT asks the program to end (<see cref="Application.Quit"/>). Back keys while the settings panel is open are
/// the panel's.
/// </summary>
public sealed class PauseMenu : Component
{
    public GameObject? panel;
    public SettingsPanel? settings;
    public InspectorEvent onPause = new();
    public InspectorEvent onResume = new();

    private bool _paused;
    private float _timeScale = 1f;
    private bool _wasFocused = true;

    public bool IsPaused => _paused;

    /// <summary>A run is under way: tapped to play, not yet won.</summary>
    public static bool InPlay => GameStates.isPlayingGame && !GameStates.HasWon;

    protected override void Update()
    {
        bool focused = Application.IsFocused;
        bool lostFocus = _wasFocused && !focused;
        _wasFocused = focused;
        bool settingsKeys = settings.IsAlive() && settings.OwnsBackKey;
        bool toggle = Input.GetKeyDown(KeyCode.P) || Input.GetKeyDown(KeyCode.Pause) || Input.GetKeyDown(KeyCode.GamepadStart);
        bool escape = Input.GetKeyDown(KeyCode.Escape);
        if (_paused)
        {
            if (settingsKeys) return;
            if (toggle || escape || Input.GetKeyDown(KeyCode.GamepadEast)) Resume();
            return;
        }
        if (!InPlay || settingsKeys) return;
        if (lostFocus || toggle || escape) Pause();
    }

    public void Pause()
    {
        if (_paused) return;
        _paused = true;
        _timeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        if (panel.IsAlive()) panel.SetActive(true);
        onPause.Invoke();
    }

    public void Resume()
    {
        if (!_paused) return;
        _paused = false;
        Time.TimeScale = _timeScale;
        if (settings.IsAlive()) settings.Close();
        if (panel.IsAlive()) panel.SetActive(false);
        onResume.Invoke();
    }

    public void OpenSettings()
    {
        if (settings.IsAlive()) settings.Open();
    }

    public void Quit() => Application.Quit();

    // Gone while paused (the game reloaded after a reset): the clock must not stay held.
    protected override void OnDisable()
    {
        if (!_paused) return;
        _paused = false;
        Time.TimeScale = _timeScale;
    }
}
