/*
 * Awake caches the mesh renderer on the same object, and Appear fades it in on request; nothing
 * here starts the fade by itself.
 */
using Railhaul.Engine.Rendering;
using Railhaul.Engine.Tweening;

/// <summary>Fades the mesh in from fully transparent black to its own material colour.</summary>
public class TransparentAppearing : Component
{
    private MeshRenderer? _meshRenderer;
    public Ease ease = Ease.Unset;
    public float time = 1f;
    private Sequence sequence;

    protected override void Awake() => _meshRenderer = GetComponent<MeshRenderer>();

    public void Appear()
    {
        if (!_meshRenderer.IsAlive())
        {
            Log.Error($"TransparentAppearing on '{GameObject.Name}' has no mesh renderer");
            return;
        }
        // From() makes the given colour the start and the material's present colour the end.
        sequence = Tweens.NewSequence().Append(_meshRenderer.TweenMaterialColor(new Color(0, 0, 0, 0), time).From()).SetEase(ease);
    }
}
