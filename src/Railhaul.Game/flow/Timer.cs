using Railhaul.Engine.UI;

/// <summary>
/// A countdown in game time shown as minutes and seconds ("02:00" … "00:01"). Counts while
/// <see cref="TimerIsRunning"/>; reaching 0 stops it and leaves the last shown text.
/// </summary>
public sealed class Timer : Component
{
    public float time = 120f;
    public float startTime = 120f;
    public bool timerIsRunning;
    public RichText? timeText;

    private int _shownMinutes = -1;
    private int _shownSeconds = -1;
    private RichText? _shownOn;

    /// <summary>Starts (true) or pauses (false) the countdown.</summary>
    public bool TimerIsRunning
    {
        get => timerIsRunning;
        set => timerIsRunning = value;
    }

    /// <summary>Before the first frame: one update, so the display shows the time at once.</summary>
    protected override void Start() => UpdateTime();

    protected override void Update()
    {
        if (timerIsRunning) UpdateTime();
    }

    /// <summary>Back to <see cref="startTime"/> and shown; does not start the countdown.</summary>
    public void ResetTime()
    {
        time = startTime;
        UpdateTime();
    }

    /// <summary>One countdown step of the frame's game time; at 0 the countdown stops without touching the display.</summary>
    public void UpdateTime()
    {
        if (time > 0f)
        {
            // Not below 0: a frame that overshoots the end still shows the last second, never 00:00.
            time = MathF.Max(0f, time - Time.DeltaTime);
            DisplayTime(time);
        }
        else
        {
            time = 0f;
            timerIsRunning = false;
        }
    }

    /// <summary>Shows <paramref name="t"/> + 1 as "mm:ss" (so the last second reads 00:01, never 00:00).</summary>
    public void DisplayTime(float t)
    {
        float shown = t + 1f;
        int minutes = (int)MathF.Floor(shown / 60f);
        int seconds = (int)MathF.Floor(shown % 60f);
        // The text changes once a second; formatting only then keeps the frame free of garbage.
        if (!timeText) return;
        if (minutes == _shownMinutes && seconds == _shownSeconds && ReferenceEquals(_shownOn, timeText)) return;
        _shownMinutes = minutes;
        _shownSeconds = seconds;
        _shownOn = timeText;
        timeText!.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
    }
}
