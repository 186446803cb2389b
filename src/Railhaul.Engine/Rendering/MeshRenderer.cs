namespace Railhaul.Engine.Rendering;

/// <summary>Draws the object's mesh (<see cref="mesh"/>, a content path or a built-in shape name) with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>Content-relative model path, or a built-in shape: "Cube", "Sphere", "Cylinder", "Plane".</summary>
    public string mesh = "";

    public bool castShadows = true;
}
