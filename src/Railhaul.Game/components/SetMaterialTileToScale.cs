using Railhaul.Engine.Rendering;

/// <summary>Tiles its renderer's main texture by the object's local scale (x, y), so the texture repeats once per unit; also before the first frame.</summary>
public class SetMaterialTileToScale : Component
{
    [Saved] private bool _isInitialized;
    private MeshRenderer? _meshRenderer;

    protected override void Start() => SetTileSizeToScale();

    public void SetTileSizeToScale()
    {
        if (!_isInitialized)
        {
            _meshRenderer = GetComponent<MeshRenderer>();
            _isInitialized = true;
        }
        if (!_meshRenderer.IsAlive()) return;
        var s = Transform.LocalScale;
        _meshRenderer.Material.mainTextureScale = new Vector2(s.X, s.Y);
    }
}
