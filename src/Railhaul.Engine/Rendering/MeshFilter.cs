using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Rendering;

/// <summary>
/// Which triangles the mesh renderer on the same object draws: a run-time <see cref="mesh"/> if set, else a
/// model file (<see cref="modelPath"/>, content-relative, loaded by the window), else a built-in shape.
/// </summary>
public sealed class MeshFilter : Component
{
    public BuiltInMesh builtInMesh = BuiltInMesh.Cube;
    /// <summary>Content-relative path of a model file (for example "models/cart.obj").</summary>
    public string modelPath = "";
    /// <summary>A mesh made at run time; takes precedence over the other two.</summary>
    public Mesh? mesh;

    /// <summary>The run-time mesh, or the built-in one; null when only a model file is named.</summary>
    public Mesh? SharedMesh
    {
        get
        {
            if (mesh) return mesh;
            if (modelPath.Length > 0 || builtInMesh == BuiltInMesh.None) return null;
            return BuiltInMeshes.Get(builtInMesh);
        }
        set => mesh = value;
    }
}
