using Railhaul.Engine.Events;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown as a bar with a handle.
/// Setting <see cref="Value"/> clamps it and raises <see cref="onValueChanged"/> when the stored value changes.
/// Data only; the desktop layer draws it and feeds drags into <see cref="Value"/>.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    [Saved] private float minValue;
    [Saved] private float maxValue = 1f;
    [Saved] private float value;

    /// <summary>Whether the player can drag the value (a progress bar sets this false).</summary>
    public bool interactable = true;

    /// <summary>Rounds every value to a whole number.</summary>
    public bool wholeNumbers;

    /// <summary>Raised with the new value after it changed (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public InspectorEvent<float> onValueChanged = new();

    public float MinValue
    {
        get => minValue;
        set { minValue = value; SetValue(this.value, true); }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; SetValue(this.value, true); }
    }

    public float Value
    {
        get => value;
        set => SetValue(value, true);
    }

    /// <summary>Where the value sits between min and max, 0..1.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData data) => DragTo(data.Position);

    void IDragHandler.OnDrag(PointerEventData data) => DragTo(data.Position);

    /// <summary>Sets the value from a pointer position (pixels) along the slider's rectangle, left = min.</summary>
    private void DragTo(System.Numerics.Vector2 screen)
    {
        if (!interactable || !Button.InteractableInHierarchy(GameObject)) return;
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        var r = rt.GetScreenRect();
        if (r.Width <= 0f) return;
        NormalizedValue = (screen.X - r.X) / r.Width;
    }

    public void SetValueWithoutNotify(float newValue) => SetValue(newValue, false);

    private void SetValue(float newValue, bool notify)
    {
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        float v = float.IsNaN(newValue) ? lo : Math.Clamp(newValue, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == value) return;
        value = v;
        if (notify) onValueChanged.Invoke(v);
    }
}
