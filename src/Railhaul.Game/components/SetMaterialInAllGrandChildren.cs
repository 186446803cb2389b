using Railhaul.Engine.Rendering;

/// <summary>Gives every mesh renderer on its object and its active descendants (collected before the first frame) a copy of <c>materials[id]</c>.</summary>
public class SetMaterialInAllGrandChildren : Component
{
    public MeshRenderer[] meshRenderers = Array.Empty<MeshRenderer>();
    public Material[] materials = Array.Empty<Material>();

    protected override void Start() => meshRenderers = GetComponentsInChildren<MeshRenderer>(includeInactive: false);

    public void SetMaterialById(int id)
    {
        var m = materials[id];
        if (!m) return;
        foreach (var r in meshRenderers)
            if (r) r.Material = new Material(m);
    }
}
