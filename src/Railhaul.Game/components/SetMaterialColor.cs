using Railhaul.Engine.Rendering;
using Color = Railhaul.Engine.Rendering.Color;

/// <summary>Sets the colour of its own mesh renderer's material (the renderer's own copy) to one of <see cref="colors"/>.</summary>
public class SetMaterialColor : Component
{
    public Color[] colors = Array.Empty<Color>();
    private MeshRenderer? target;

    protected override void Awake() => target = GetComponent<MeshRenderer>();

    public void SetById(int id)
    {
        if (id < 0 || id >= colors.Length || !target.IsAlive()) return;
        target.Material.color = colors[id];
    }

    public void SetRandom()
    {
        if (colors.Length == 0 || !target.IsAlive()) return;
        target.Material.color = colors[GameRandom.Range(0, colors.Length)];
    }
}
