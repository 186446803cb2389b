/*
 * Awake caches the renderer; PlayAnimation shows it and runs the colour change, and
 * DisableRenderer hides it again. Both go through HasRenderer, which logs an error and makes them
 * do nothing when the object has no renderer.
 */
using Railhaul.Engine.Rendering;
using Railhaul.Engine.Tweening;

/// <summary>Shows the renderer and tweens its own material's colour from <see cref="startColor"/> to <see cref="targetColor"/>.</summary>
public class TweenColorAnimation : Component
{
    private Renderer? _renderer;
    public Color startColor = Color.White;
    public Color targetColor = Color.White;
    public float time = 1f;
    public Ease ease = Ease.Unset;

    protected override void Awake() => _renderer = GetComponent<Renderer>();

    public void PlayAnimation()
    {
        if (!HasRenderer()) return;
        _renderer!.Enabled = true;
        // Set before the tween is made, since the tween runs from the material's current colour to
        // targetColor.
        _renderer.Material.color = startColor;
        _renderer.TweenMaterialColor(targetColor, time).SetEase(ease);
    }

    /// <summary>Switches the renderer off.</summary>
    public void DisableRenderer()
    {
        if (HasRenderer()) _renderer!.Enabled = false;
    }

    private bool HasRenderer()
    {
        if (_renderer) return true;
        Log.Error($"TweenColorAnimation on '{GameObject.Name}' has no renderer");
        return false;
    }
}
