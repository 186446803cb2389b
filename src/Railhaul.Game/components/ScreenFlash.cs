using Railhaul.Engine.Rendering;
using Railhaul.Engine.Tweening;
using Railhaul.Engine.UI;

/// <summary>
/// A full-screen flash: the graphic on this object jumps to <see cref="color"/> and fades to clear over
/// <see cref="duration"/>. Between flashes the graphic is switched off (nothing to draw) and it never takes a
/// pointer, so it neither hides nor blocks the game.
/// </summary>
public sealed class ScreenFlash : Component
{
    /// <summary>The full-screen image; the graphic on this object when empty.</summary>
    public Graphic? graphic;
    /// <summary>The colour at the start of a flash, alpha included.</summary>
    public Color color = new(1f, 1f, 1f, 0.6f);
    public float duration = 0.35f;

    private Tween _tween;
    private Action? _clear;

    /// <summary>Whether a flash is fading.</summary>
    public bool IsFlashing => _tween.IsActive;

    protected override void Awake()
    {
        if (!graphic.IsAlive()) graphic = GetComponent<Graphic>();
        if (!graphic.IsAlive()) { Log.Error($"ScreenFlash on '{Name}' has no graphic to flash"); return; }
        graphic.raycastTarget = false;
        _clear = Clear;
        Clear();
    }

    public void Flash()
    {
        if (!graphic.IsAlive()) return;
        _tween.Kill();
        graphic.color = color;
        graphic.Enabled = true;
        _tween = graphic.TweenAlpha(0f, MathF.Max(duration, 0.01f)).SetEase(Ease.OutQuad).OnComplete(_clear!);
    }

    protected override void OnDisable()
    {
        _tween.Kill();
        Clear();
    }

    private void Clear()
    {
        if (!graphic.IsAlive()) return;
        graphic.color = new Color(color.r, color.g, color.b, 0f);
        graphic.Enabled = false;
    }
}
