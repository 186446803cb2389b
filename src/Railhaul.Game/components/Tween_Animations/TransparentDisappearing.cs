/*
 * Awake caches the mesh renderer on the same object, and Disappear fades its material on request.
 */
using Railhaul.Engine.Rendering;
using Railhaul.Engine.Tweening;

/// <summary>Fades the mesh's own material colour out to fully transparent black.</summary>
public class TransparentDisappearing : Component
{
    private MeshRenderer? _meshRenderer;
    public Ease ease = Ease.InOutQuad;
    public float time = 1f;
    private Sequence _sequence;

    protected override void Awake() => _meshRenderer = GetComponent<MeshRenderer>();

    public void Disappear()
    {
        if (!_meshRenderer.IsAlive())
        {
            Log.Error($"TransparentDisappearing on '{GameObject.Name}' has no mesh renderer");
            return;
        }
        // All four channels run to 0, so the colour darkens while it fades. The renderer stays
        // enabled afterwards.
        _sequence = Tweens.NewSequence().Append(_meshRenderer.TweenMaterialColor(new Color(0, 0, 0, 0), time)).SetEase(ease);
    }
}
