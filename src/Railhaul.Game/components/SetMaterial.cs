using Railhaul.Engine.Rendering;

/// <summary>Gives a mesh renderer (own if empty before the first frame) a copy of <c>materials[id]</c>; the index must be inside the list.</summary>
public class SetMaterial : Component
{
    public MeshRenderer? meshRenderer;
    public Material[] materials = Array.Empty<Material>();

    protected override void Start()
    {
        if (!meshRenderer.IsAlive()) meshRenderer = GetComponent<MeshRenderer>();
    }

    public void SetMaterialById(int id)
    {
        var m = materials[id];
        if (!meshRenderer.IsAlive() || !m) return;
        // The renderer's own copy, so a later tint does not reach the shared material.
        meshRenderer.Material = new Material(m);
    }
}
