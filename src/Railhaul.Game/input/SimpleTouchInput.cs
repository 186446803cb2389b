using System.Globalization;
using Event_System;
using Railhaul.Engine.Input;
using Vantor_Template;

/// <summary>
/// Turns the first finger into steering values: every frame while it is down, how far it is from where it
/// touched down (offset) and how far it moved since the last frame (delta), through six events that scene data
/// binds to whatever steers. The relative offset scale is the player's stored steering sensitivity.
/// </summary>
public class SimpleTouchInput : Component
{
    private const string SensitivityKey = PlayerPrefsKeys.DevMenuSensitive;

    /// <summary>Authored; the logic always runs once per frame.</summary>
    public UpdateType updateType = UpdateType.Update;
    [Saved] private TouchPositionHandlingType _touchPositionHandlingType = TouchPositionHandlingType.Relative;
    public FloatEvent onVerticalOffset = new();
    public FloatEvent onHorizontalOffset = new();
    public Vector2Event onOffsetVector2 = new();
    public FloatEvent onVerticalOffsetDelta = new();
    public FloatEvent onHorizontalOffsetDelta = new();
    public Vector2Event onOffsetDeltaVector2 = new();
    public float offsetMultiplier = 0.01f;
    public float offsetRelativeMultiplier = 7f;
    public float offsetDeltaMultiplier = 0.11f;
    public float offsetDeltaRelativeMultiplier = 100f;
    private readonly float defaultOffsetRelativeMultiplier = 7f;
    public FloatEvent onChangeOffsetRelativeMultiplier = new();
    private Vector2 _currentSwipe;
    private Vector2 _deltaSwipe;
    private Vector2 _lastPosition;
    private Vector2 _startSwipePosition;

    /// <summary>The steering sensitivity; setting it announces the new value (it is saved only by <see cref="SaveDevSettings"/>).</summary>
    public float OffsetRelativeMultiplier
    {
        get => offsetRelativeMultiplier;
        set
        {
            offsetRelativeMultiplier = value;
            onChangeOffsetRelativeMultiplier.Invoke(value);
        }
    }

    /// <summary>Developer menu: the sensitivity typed as text ("12.5"); anything that is not a number is ignored.</summary>
    public void SetRelativeSensitive(string value)
    {
        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) OffsetRelativeMultiplier = v;
    }

    public void SetDefaultDevSettings() => OffsetRelativeMultiplier = defaultOffsetRelativeMultiplier;

    public void SaveDevSettings() => Prefs.SetFloat(SensitivityKey, offsetRelativeMultiplier);

    protected override void Start()
    {
        var p = Input.MousePosition;
        _startSwipePosition = new Vector2(p.X, p.Y);
        OffsetRelativeMultiplier = Prefs.GetFloat(SensitivityKey, defaultOffsetRelativeMultiplier);
    }

    protected override void Update()
    {
        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        Vector2 p;
        float deltaScale, offsetScale;
        switch (_touchPositionHandlingType)
        {
            case TouchPositionHandlingType.Relative:
                float w = Screen.Width;
                p = new Vector2(touch.Position.X / w, touch.Position.Y / w);
                deltaScale = offsetDeltaRelativeMultiplier;
                offsetScale = offsetRelativeMultiplier;
                break;
            case TouchPositionHandlingType.ConstantPixels:
                p = touch.Position;
                deltaScale = offsetDeltaMultiplier;
                offsetScale = offsetMultiplier;
                break;
            default:
                return;
        }

        var phase = touch.Phase;
        if (phase == TouchPhase.Began)
        {
            _startSwipePosition = p;
            _lastPosition = p;
        }
        if (phase == TouchPhase.Moved)
        {
            _deltaSwipe = (p - _lastPosition) * deltaScale;
            onHorizontalOffsetDelta.Invoke(_deltaSwipe.X);
            onVerticalOffsetDelta.Invoke(_deltaSwipe.Y);
            onOffsetDeltaVector2.Invoke(_deltaSwipe);
        }
        if (phase is TouchPhase.Stationary or TouchPhase.Moved)
        {
            _currentSwipe = (p - _startSwipePosition) * offsetScale;
            onHorizontalOffset.Invoke(_currentSwipe.X);
            onVerticalOffset.Invoke(_currentSwipe.Y);
            onOffsetVector2.Invoke(_currentSwipe);
        }
        if (phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            _deltaSwipe = Vector2.Zero;
            _currentSwipe = Vector2.Zero;
        }
        _lastPosition = p;
    }
}
