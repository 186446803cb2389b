/// <summary>
/// The running level clock (game time since creation or the last restart, mirrored into
/// <see cref="GameStates.currentLevelTime"/> every frame) and the game's simulation speed.
/// </summary>
public sealed class TimeHelper : Component
{
    /// <summary>Physics steps per real second, kept at every simulation speed.</summary>
    public const float StepsPerRealSecond = 50f;

    private float _currentLevelTime;

    public float CurrentLevelTime
    {
        get => _currentLevelTime;
        internal set
        {
            _currentLevelTime = value;
            GameStates.currentLevelTime = value;
        }
    }

    /// <summary>Every frame: adds the frame's game time.</summary>
    protected override void Update() => CurrentLevelTime = _currentLevelTime + Time.DeltaTime;

    public void RestartLevelTime() => CurrentLevelTime = 0f;

    /// <summary>
    /// Sets the time scale to <paramref name="value"/> and the physics step to value / 50 seconds of game time, so
    /// physics keeps 50 steps per real second at any speed. At 0 (paused) the step length is left as it is,
    /// since no step runs and a step must stay longer than 0.
    /// </summary>
    public void SetSimulationSpeed(float value)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
        {
            Log.Error($"TimeHelper on '{Name}': simulation speed {value} is not a finite number of 0 or more; ignored");
            return;
        }
        Time.TimeScale = value;
        if (value > 0f) Time.FixedDeltaTime = value / StepsPerRealSecond;
    }
}
