using System.Numerics;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Physics;

/// <summary>
/// A triangle mesh given by data: positions, normals and texture coordinates per vertex, and a triangle list of
/// vertex indices (three per triangle). Built at run time or loaded; a <see cref="MeshCollider"/> uses it as its shape.
/// Destroy a mesh you replace; a destroyed mesh counts as empty.
/// </summary>
public sealed class ColliderMesh : EngineObject
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _triangles = Array.Empty<int>();

    public ColliderMesh() { }

    public ColliderMesh(string name) => Name = name;

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? Array.Empty<Vector3>(); Version++; }
    }

    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();

    public Vector2[] UV { get; set; } = Array.Empty<Vector2>();

    /// <summary>Vertex indices, three per triangle; every index must name a vertex.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            value ??= Array.Empty<int>();
            if (value.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}': the triangle list has {value.Length} indices, not a multiple of 3", nameof(value));
            for (int i = 0; i < value.Length; i++)
                if ((uint)value[i] >= (uint)_vertices.Length)
                    throw new ArgumentException($"Mesh '{Name}': triangle index {value[i]} at {i} names no vertex (the mesh has {_vertices.Length})", nameof(value));
            _triangles = value;
            Version++;
        }
    }

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Bumped on every change of vertices or triangles; colliders rebuild against it.</summary>
    public int Version { get; private set; }

    /// <summary>Empties the mesh.</summary>
    public void Clear()
    {
        _triangles = Array.Empty<int>();
        _vertices = Array.Empty<Vector3>();
        Normals = Array.Empty<Vector3>();
        UV = Array.Empty<Vector2>();
        Version++;
    }

    public Bounds Bounds
    {
        get
        {
            if (_vertices.Length == 0) return default;
            Vector3 min = _vertices[0], max = _vertices[0];
            foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            return Bounds.FromMinMax(min, max);
        }
    }
}
