namespace Railhaul.Desktop.Rendering;

/// <summary>What the last frame cost the GPU side: draw calls as the renderer submitted them.</summary>
internal sealed class FrameStats
{
    /// <summary>Mesh draw calls (one per run of instances sharing mesh and material).</summary>
    public int MeshCalls;
    /// <summary>Meshes drawn (instances over all calls).</summary>
    public int MeshInstances;
    /// <summary>Triangles of the mesh draw calls (instances times the mesh's triangles).</summary>
    public int Triangles;
    /// <summary>2D batch breaks: texture or clipping changes in the UI and overlay pass, each a draw call of raylib's batch.</summary>
    public int BatchCalls;
    /// <summary>UI images left out for lying wholly under a plain opaque panel drawn after them.</summary>
    public int HiddenImages;

    public int DrawCalls => MeshCalls + BatchCalls;

    public void Reset()
    {
        MeshCalls = MeshInstances = Triangles = BatchCalls = HiddenImages = 0;
    }
}
