using System.Runtime.InteropServices;
using Raylib_cs;
using Railhaul.Engine.Diagnostics;
using EMesh = Railhaul.Engine.Rendering.Mesh;

namespace Railhaul.Desktop.Rendering;

/// <summary>
/// Engine meshes uploaded to the GPU (again when their version changes) and model files loaded once.
/// A model file that fails to load is reported once and then drawn as nothing.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private sealed class Entry { public Mesh Gpu; public int Version; }

    private readonly Dictionary<EMesh, Entry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Model?> _models = new();
    private readonly string _contentRoot;

    public GpuMeshes(string contentRoot) => _contentRoot = contentRoot;

    public int Uploads { get; private set; }

    public Mesh Get(EMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var e))
        {
            if (e.Version == mesh.Version) return e.Gpu;
            Raylib.UnloadMesh(e.Gpu);
            e.Gpu = Upload(mesh);
            e.Version = mesh.Version;
            return e.Gpu;
        }
        e = new Entry { Gpu = Upload(mesh), Version = mesh.Version };
        _meshes[mesh] = e;
        return e.Gpu;
    }

    /// <summary>The first mesh of a model file (content-relative), or null if it cannot be loaded.</summary>
    public Model? GetModel(string path)
    {
        if (_models.TryGetValue(path, out var m)) return m;
        var full = Path.Combine(_contentRoot, path);
        Model? loaded = null;
        if (File.Exists(full))
        {
            // raylib's model loader uploads some formats twice and warns about it; its warnings carry nothing for us here.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            var model = Raylib.LoadModel(full);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (Raylib.IsModelValid(model) && model.MeshCount > 0) loaded = model;
        }
        if (loaded is null) Log.Warning($"Model '{path}' could not be loaded from {full}; it is not drawn");
        _models[path] = loaded;
        return loaded;
    }

    private Mesh Upload(EMesh src)
    {
        Uploads++;
        var v = src.Vertices;
        var n = src.Normals;
        var uv = src.Uv;
        var tris = src.Triangles;
        if (v.Length > ushort.MaxValue) throw new InvalidOperationException($"Mesh '{src.Name}' has {v.Length} vertices; at most {ushort.MaxValue} can be drawn");
        var mesh = new Mesh { VertexCount = v.Length, TriangleCount = tris.Length / 3 };
        // raylib frees these with free(): allocate them with its allocator.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(v.Length * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(v.Length * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(v.Length * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(Math.Max(1, tris.Length) * sizeof(ushort)));
        for (int i = 0; i < v.Length; i++)
        {
            mesh.Vertices[i * 3] = v[i].X; mesh.Vertices[i * 3 + 1] = v[i].Y; mesh.Vertices[i * 3 + 2] = v[i].Z;
            var nn = i < n.Length ? n[i] : System.Numerics.Vector3.UnitY;
            mesh.Normals[i * 3] = nn.X; mesh.Normals[i * 3 + 1] = nn.Y; mesh.Normals[i * 3 + 2] = nn.Z;
            var t = i < uv.Length ? uv[i] : System.Numerics.Vector2.Zero;
            mesh.TexCoords[i * 2] = t.X; mesh.TexCoords[i * 2 + 1] = t.Y;
        }
        // The mirror into raylib's space keeps the picture, so engine front faces (clockwise on screen)
        // stay clockwise: reverse each triangle for OpenGL's counter-clockwise front faces.
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            mesh.Indices[i] = (ushort)tris[i];
            mesh.Indices[i + 1] = (ushort)tris[i + 2];
            mesh.Indices[i + 2] = (ushort)tris[i + 1];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values) Raylib.UnloadMesh(e.Gpu);
        _meshes.Clear();
        foreach (var m in _models.Values)
            if (m is Model model) Raylib.UnloadModel(model);
        _models.Clear();
    }
}
