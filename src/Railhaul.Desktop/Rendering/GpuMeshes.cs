using System.Numerics;
using Raylib_cs;
using Railhaul.Engine.Diagnostics;
using EMesh = Railhaul.Engine.Rendering.Mesh;

namespace Railhaul.Desktop.Rendering;

/// <summary>
/// An uploaded mesh and the sphere around it in its own (engine) space, for leaving it out when it is out of view; its
/// bounds' size and the longest reach of a triangle along each axis, for cutting it finer where it is drawn large.
/// </summary>
internal readonly struct GpuMesh(Mesh mesh, Vector3 centre, float radius, Vector3 size = default, Vector3 longestEdge = default)
{
    public readonly Mesh Mesh = mesh;
    public readonly Vector3 Centre = centre;
    public readonly float Radius = radius;
    public readonly Vector3 Size = size;
    public readonly Vector3 LongestEdge = longestEdge;
}

/// <summary>A loaded model file and the sphere around all its meshes, in engine space (mirrored from the file's).</summary>
internal sealed class GpuModel(Model model, Vector3 centre, float radius)
{
    public readonly Model Model = model;
    public readonly Vector3 Centre = centre;
    public readonly float Radius = radius;
}

/// <summary>
/// Engine meshes uploaded to the GPU (again when their version changes) and model files loaded once.
/// A model file that fails to load is reported once and then drawn as nothing.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private sealed class Entry { public GpuMesh Gpu; public int Version; }

    private readonly Dictionary<EMesh, Entry> _meshes = new(ReferenceEqualityComparer.Instance);
    // Meshes cut into slabs for renderers that stretch them far (see MeshSlicer), by mesh and slabs.
    private readonly Dictionary<(EMesh Mesh, Slabs Slabs), Entry> _sliced = new();
    private readonly Dictionary<string, GpuModel?> _models = new();
    private readonly string _contentRoot;

    public GpuMeshes(string contentRoot) => _contentRoot = contentRoot;

    public int Uploads { get; private set; }

    public GpuMesh Get(EMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var e))
        {
            if (e.Version == mesh.Version) return e.Gpu;
            Raylib.UnloadMesh(e.Gpu.Mesh);
            e.Gpu = Upload(mesh);
            e.Version = mesh.Version;
            return e.Gpu;
        }
        e = new Entry { Gpu = Upload(mesh), Version = mesh.Version };
        _meshes[mesh] = e;
        return e.Gpu;
    }

    /// <summary>
    /// <paramref name="mesh"/> cut into <paramref name="slabs"/> across its bounds (made once per version of the
    /// mesh); the mesh itself when it takes no cut or when its pieces would be too many to draw.
    /// </summary>
    public GpuMesh GetSliced(EMesh mesh, Slabs slabs)
    {
        if (slabs.IsNone) return Get(mesh);
        if (_sliced.TryGetValue((mesh, slabs), out var e))
        {
            if (e.Version == mesh.Version) return e.Gpu;
            Raylib.UnloadMesh(e.Gpu.Mesh);
        }
        else
        {
            e = new Entry();
            _sliced[(mesh, slabs)] = e;
        }
        var (min, max) = mesh.Bounds;
        var cut = MeshSlicer.Slice(new MeshArrays(mesh.Vertices, mesh.Normals, mesh.Uv, mesh.Triangles), min, max, slabs);
        e.Version = mesh.Version;
        e.Gpu = cut.Vertices.Length <= ushort.MaxValue ? Upload(mesh.Name, cut, min, max) : Upload(mesh);
        return e.Gpu;
    }

    /// <summary>The first mesh of a model file (content-relative), or null if it cannot be loaded.</summary>
    public GpuModel? GetModel(string path)
    {
        if (_models.TryGetValue(path, out var m)) return m;
        var full = Path.Combine(_contentRoot, path);
        GpuModel? loaded = null;
        if (File.Exists(full))
        {
            // raylib's model loader uploads some formats twice and warns about it; its warnings carry nothing for us here.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            var model = Raylib.LoadModel(full);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (Raylib.IsModelValid(model) && model.MeshCount > 0)
            {
                var box = Raylib.GetModelBoundingBox(model);
                var centre = (box.Min + box.Max) * 0.5f;
                loaded = new GpuModel(model, RlConvert.ToRl(centre), Vector3.Distance(box.Min, box.Max) * 0.5f);
            }
        }
        if (loaded is null) Log.Warning($"Model '{path}' could not be loaded from {full}; it is not drawn");
        _models[path] = loaded;
        return loaded;
    }

    private GpuMesh Upload(EMesh src)
    {
        var (min, max) = src.Bounds;
        return Upload(src.Name, new MeshArrays(src.Vertices, src.Normals, src.Uv, src.Triangles), min, max);
    }

    private GpuMesh Upload(string name, MeshArrays src, Vector3 min, Vector3 max)
    {
        Uploads++;
        var v = src.Vertices;
        var n = src.Normals;
        var uv = src.Uv;
        var tris = src.Triangles;
        if (v.Length > ushort.MaxValue) throw new InvalidOperationException($"Mesh '{name}' has {v.Length} vertices; at most {ushort.MaxValue} can be drawn");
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
        return new GpuMesh(mesh, (min + max) * 0.5f, Vector3.Distance(min, max) * 0.5f, max - min, MeshSlicer.LongestEdge(v, tris));
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values) Raylib.UnloadMesh(e.Gpu.Mesh);
        _meshes.Clear();
        foreach (var e in _sliced.Values) Raylib.UnloadMesh(e.Gpu.Mesh);
        _sliced.Clear();
        foreach (var m in _models.Values)
            if (m is not null) Raylib.UnloadModel(m.Model);
        _models.Clear();
    }
}
