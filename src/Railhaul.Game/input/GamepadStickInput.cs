using Event_System;
using Railhaul.Engine.Input;

/// <summary>
/// The gamepad's left stick as events, every frame while it is off centre (the dead zone is the device's): its
/// sideways tilt (−1 left to +1 right) through <see cref="onHorizontal"/>, its forward tilt through
/// <see cref="onVertical"/>. Scene data binds them to what the stick steers.
/// </summary>
public class GamepadStickInput : Component
{
    public FloatEvent onHorizontal = new();
    public FloatEvent onVertical = new();
    /// <summary>Raised in the frame the stick leaves the centre.</summary>
    public InspectorEvent onEngaged = new();

    private bool _engaged;

    protected override void Update()
    {
        var stick = Input.LeftStick;
        if (stick == Vector2.Zero)
        {
            _engaged = false;
            return;
        }
        if (!_engaged)
        {
            _engaged = true;
            onEngaged.Invoke();
        }
        onHorizontal.Invoke(stick.X);
        onVertical.Invoke(stick.Y);
    }
}
