using Event_System;

/// <summary>
/// A steering value for keys and buttons, which are only up or down: while a direction is held the value ramps
/// towards it (−1 or +1) over <see cref="riseTime"/>, as a finger slides out from where it touched down, and it
/// comes back to 0 over <see cref="returnTime"/> when let go (or, when the other way is pressed, on the way there).
/// Every frame in which it is not 0 it is raised through <see cref="onValue"/>. Scene data presses and releases the
/// directions from key events; several keys may hold the same direction, and both directions held cancel out.
/// </summary>
public class HeldAxis : Component
{
    /// <summary>Seconds from 0 to full (game time).</summary>
    public float riseTime = 0.3f;
    /// <summary>Seconds from full back to 0.</summary>
    public float returnTime = 0.08f;
    /// <summary>Raised every frame with the value while it is not 0.</summary>
    public FloatEvent onValue = new();
    /// <summary>Raised in the frame the value leaves 0.</summary>
    public InspectorEvent onEngaged = new();

    private int _positive, _negative;
    private float _value;

    public float Value => _value;

    /// <summary>One more key holds the direction of <paramref name="direction"/>'s sign.</summary>
    public void Press(float direction)
    {
        if (direction > 0f) _positive++;
        else if (direction < 0f) _negative++;
    }

    /// <summary>One key fewer holds the direction of <paramref name="direction"/>'s sign.</summary>
    public void Release(float direction)
    {
        if (direction > 0f && _positive > 0) _positive--;
        else if (direction < 0f && _negative > 0) _negative--;
    }

    /// <summary>Nothing is held any more; the value returns to 0 at its own pace.</summary>
    public void ReleaseAll() => _positive = _negative = 0;

    protected override void OnDisable()
    {
        ReleaseAll();
        _value = 0f;
    }

    protected override void Update()
    {
        float target = (_positive > 0 ? 1f : 0f) - (_negative > 0 ? 1f : 0f);
        bool back = target == 0f || MathF.Sign(_value) == -MathF.Sign(target);
        float time = back ? returnTime : riseTime;
        float step = time > 0f ? Time.DeltaTime / time : float.PositiveInfinity;
        bool wasZero = _value == 0f;
        _value = MoveTowards(_value, back ? 0f : target, step);
        if (_value == 0f) return;
        if (wasZero) onEngaged.Invoke();
        onValue.Invoke(_value);
    }

    private static float MoveTowards(float from, float to, float step)
    {
        float d = to - from;
        return MathF.Abs(d) <= step ? to : from + MathF.Sign(d) * step;
    }
}
