namespace Railhaul.Engine.Rendering;

/// <summary>
/// Draws the object's mesh with its material: a run-time <see cref="RuntimeMesh"/> if one is set, else
/// <see cref="mesh"/>, the name of a built-in shape (<see cref="BuiltInMesh"/>: "Cube", "Sphere", "Cylinder",
/// "Capsule", "Cone", "Plane", "Quad") or a content-relative model file that the window loads.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>Content-relative model path, or a built-in shape: "Cube", "Sphere", "Cylinder", "Capsule", "Cone", "Plane", "Quad".</summary>
    public string mesh = "";

    [NonSerialized] private Mesh? _runtimeMesh;
    [NonSerialized] private string? _resolvedName;
    [NonSerialized] private Mesh? _resolvedBuiltIn;

    /// <summary>A mesh made at run time (procedural colliders, generated track); takes precedence over <see cref="mesh"/>.</summary>
    public Mesh? RuntimeMesh { get => _runtimeMesh; set => _runtimeMesh = value; }

    /// <summary>The mesh to draw when it is a run-time or built-in one; null when <see cref="mesh"/> names a model file (or nothing).</summary>
    public Mesh? SharedMesh
    {
        get
        {
            if (_runtimeMesh) return _runtimeMesh;
            // Resolved again when the name changed or the cached shape was destroyed (it is then rebuilt).
            if (!ReferenceEquals(_resolvedName, mesh) || ((object?)_resolvedBuiltIn is not null && !_resolvedBuiltIn))
            {
                _resolvedName = mesh;
                _resolvedBuiltIn = Enum.TryParse<BuiltInMesh>(mesh, ignoreCase: true, out var kind) && kind != BuiltInMesh.None && !mesh.Contains('.')
                    ? BuiltInMeshes.Get(kind) : null;
            }
            return _resolvedBuiltIn;
        }
    }

    /// <summary>True when <see cref="mesh"/> names a model file rather than a built-in shape.</summary>
    public bool IsModelFile => !_runtimeMesh && mesh.Length > 0 && SharedMesh == null;

    public bool castShadows = true;
}
