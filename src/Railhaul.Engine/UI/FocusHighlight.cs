using System.Numerics;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Timing;

namespace Railhaul.Engine.UI;

/// <summary>
/// Draws the keyboard and gamepad focus: after every frame's work it lays <see cref="frame"/> (an object with a
/// rectangle, holding the images of the outline) around the focused button, or around the part its
/// <see cref="FocusOptions.highlight"/> names, and hides it while the focus is not shown. The outline gently pulses
/// (through a <see cref="CanvasGroup"/> on the frame, if it has one), on unscaled time so that it lives in a paused
/// game too. Put it on a canvas drawn over the screens it frames. It plugs the <see cref="FocusNavigator"/> into the
/// world it is created in, so a scene that carries one is navigable.
/// </summary>
public sealed class FocusHighlight : Component
{
    public RectTransform? frame;
    /// <summary>Space between the framed rectangle and the outline, canvas units.</summary>
    public float padding = 12f;
    /// <summary>Pulses a second; 0 keeps it still.</summary>
    public float pulsesPerSecond = 1.2f;

    private FocusNavigator? _navigator;

    protected internal override void Awake()
    {
        _navigator = FocusNavigator.Install(World.Current);
    }

    protected internal override void LateUpdate()
    {
        if (!frame.IsAlive() || _navigator is null) return;
        var button = _navigator.Showing ? _navigator.Focused : null;
        var go = frame.GameObject;
        if (!button.IsAlive())
        {
            if (go.ActiveSelf) go.SetActive(false);
            return;
        }
        var options = button.GameObject.GetComponent<FocusOptions>();
        var target = options.IsAlive() && options.Enabled && options.highlight ? options.highlight : button.GameObject.GetComponent<RectTransform>();
        if (!target.IsAlive()) return;
        var rect = target.GetScreenRect();
        var canvas = frame.Canvas;
        float scale = canvas.IsAlive() ? canvas.ScaleFactor : 1f;
        frame.anchorMin = frame.anchorMax = Vector2.Zero;
        frame.pivot = Vector2.Zero;
        frame.sizeDelta = new Vector2(rect.Width / scale + 2f * padding, rect.Height / scale + 2f * padding);
        frame.SetScreenPosition(new Vector2(rect.X - padding * scale, rect.Y - padding * scale));
        if (!go.ActiveSelf) go.SetActive(true);
        var group = go.GetComponent<CanvasGroup>();
        if (group.IsAlive() && pulsesPerSecond > 0f)
            group.Alpha = 0.8f + 0.2f * MathF.Cos(Time.UnscaledTime * pulsesPerSecond * 2f * MathF.PI);
    }
}
