using System.Numerics;
using Railhaul.Desktop.Rendering;
using Railhaul.Engine.Rendering;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// Meshes drawn long in the world are cut into slabs so that the fog, worked out per vertex, stays true between
/// vertices: the cut mesh must cover the same surface, face the same way, leave no crack and carry the same texture.
/// </summary>
public sealed class MeshSlicerTests
{
    public static TheoryData<Vector3, Vector3, Vector3, int, int, int> Needs => new()
    {
        // bounds' size, longest reach of a triangle along each axis, the renderer's stretch -> slabs along X, Y, Z
        // A unit cube stretched into a verge 595 long: cut along its length only.
        { Vector3.One, Vector3.One, new(3f, 0.02f, 595f), 1, 1, 38 },
        // The plane's 10 by 10 grid stretched 8 by 59.5: its cells are 8 across (not past the reach), 59.5 long.
        { new(10f, 0f, 10f), new(1f, 0f, 1f), new(8f, 1f, 59.5f), 1, 1, 38 },
        // Exactly as long as the reach: not cut.
        { Vector3.One, Vector3.One, new(16f, 16f, 16f), 1, 1, 1 },
        // A large but finely divided mesh: its triangles are short, so it stays as it is.
        { new(10f, 10f, 10f), new(0.5f, 0.5f, 0.5f), new(20f, 20f, 20f), 1, 1, 1 },
        // Stretched far beyond reason: no more than the most slabs an axis takes.
        { Vector3.One, Vector3.One, new(1f, 1f, 1e6f), 1, 1, Slabs.MostPerAxis },
    };

    [Theory]
    [MemberData(nameof(Needs))]
    public void An_axis_is_cut_only_where_a_triangle_reaches_past_a_slab(Vector3 size, Vector3 longestEdge, Vector3 scale, int x, int y, int z)
    {
        Assert.Equal(new Slabs(x, y, z), Slabs.For(size, longestEdge, scale));
    }

    public static TheoryData<BuiltInMesh, int, int, int> Cuts => new()
    {
        { BuiltInMesh.Cube, 1, 1, 5 },
        { BuiltInMesh.Cube, 2, 3, 4 },
        { BuiltInMesh.Cube, 1, 1, 1 },
        { BuiltInMesh.Plane, 1, 1, 7 },
        // Planes that fall on the grid's own lines and between them.
        { BuiltInMesh.Plane, 5, 1, 3 },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void The_cut_mesh_covers_the_same_surface_facing_the_same_way(BuiltInMesh kind, int x, int y, int z)
    {
        var slabs = new Slabs(x, y, z);
        var (source, min, max) = Arrays(kind);
        var cut = MeshSlicer.Slice(source, min, max, slabs);

        Assert.Equal(Area(source), Area(cut), 3);
        var step = (max - min) / new Vector3(slabs.X, slabs.Y, slabs.Z);
        for (int t = 0; t < cut.Triangles.Length; t += 3)
        {
            var (a, b, c) = Corners(cut, t);
            var facing = Vector3.Cross(b - a, c - a);
            if (facing.LengthSquared() < 1e-12f) continue;
            // Its normals (interpolated from the triangle it came from) agree with the way it winds.
            var normal = cut.Normals[cut.Triangles[t]] + cut.Normals[cut.Triangles[t + 1]] + cut.Normals[cut.Triangles[t + 2]];
            Assert.True(Vector3.Dot(Vector3.Normalize(facing), Vector3.Normalize(normal)) < 0f == (Vector3.Dot(FacingOf(source), NormalOf(source)) < 0f),
                $"piece {t / 3} winds against its normals");
            // No piece crosses a cut: all its corners lie in the slab of its middle.
            var s = ((a + b + c) / 3f - min) / Vector3.Max(step, new Vector3(1e-6f));
            var slab = new Vector3(MathF.Floor(s.X), MathF.Floor(s.Y), MathF.Floor(s.Z));
            foreach (var p in new[] { a, b, c })
            {
                var lo = min + slab * step - new Vector3(1e-4f);
                var hi = min + (slab + Vector3.One) * step + new Vector3(1e-4f);
                Assert.True(p.X >= lo.X && p.Y >= lo.Y && p.Z >= lo.Z && p.X <= hi.X && p.Y <= hi.Y && p.Z <= hi.Z,
                    $"piece {t / 3} reaches from slab {slab} to {p}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Pieces_meet_edge_to_edge_where_their_triangles_did(BuiltInMesh kind, int x, int y, int z)
    {
        var slabs = new Slabs(x, y, z);
        var (source, min, max) = Arrays(kind);
        var cut = MeshSlicer.Slice(source, min, max, slabs);

        // Every edge that was shared (or open) before is still so, piece by piece: a crack shows as an edge met once
        // from one side and not from the other, or a T where one side has a corner and the other none.
        Assert.Equal(OpenEdgeLength(source), OpenEdgeLength(cut), 3);
    }

    [Theory]
    [InlineData(BuiltInMesh.Plane)]
    [InlineData(BuiltInMesh.Cube)]
    public void Cut_corners_carry_the_texture_coordinates_of_where_they_lie(BuiltInMesh kind)
    {
        var (source, min, max) = Arrays(kind);
        var cut = MeshSlicer.Slice(source, min, max, new Slabs(3, 2, 5));

        // Each face's texture is an even map of its corners: a corner made by a cut must read the texture at its place.
        for (int t = 0; t < cut.Triangles.Length; t += 3)
        {
            var (a, b, c) = Corners(cut, t);
            var middle = (a + b + c) / 3f;
            var uvMiddle = (cut.Uv[cut.Triangles[t]] + cut.Uv[cut.Triangles[t + 1]] + cut.Uv[cut.Triangles[t + 2]]) / 3f;
            var normal = cut.Normals[cut.Triangles[t]];
            Assert.True(Vector2.Distance(UvAt(source, middle, normal), uvMiddle) < 1e-3f, $"piece {t / 3} reads the texture at {uvMiddle}");
        }
    }

    private static (MeshArrays Mesh, Vector3 Min, Vector3 Max) Arrays(BuiltInMesh kind)
    {
        var mesh = BuiltInMeshes.Get(kind);
        var (min, max) = mesh.Bounds;
        return (new MeshArrays(mesh.Vertices, mesh.Normals, mesh.Uv, mesh.Triangles), min, max);
    }

    private static (Vector3, Vector3, Vector3) Corners(MeshArrays m, int t)
        => (m.Vertices[m.Triangles[t]], m.Vertices[m.Triangles[t + 1]], m.Vertices[m.Triangles[t + 2]]);

    private static float Area(MeshArrays m)
    {
        float area = 0f;
        for (int t = 0; t < m.Triangles.Length; t += 3)
        {
            var (a, b, c) = Corners(m, t);
            area += 0.5f * Vector3.Cross(b - a, c - a).Length();
        }
        return area;
    }

    /// <summary>How the source's first triangle winds, and its normals: the way all of a built-in mesh's faces agree.</summary>
    private static Vector3 FacingOf(MeshArrays m)
    {
        var (a, b, c) = Corners(m, 0);
        return Vector3.Normalize(Vector3.Cross(b - a, c - a));
    }

    private static Vector3 NormalOf(MeshArrays m)
        => Vector3.Normalize(m.Normals[m.Triangles[0]] + m.Normals[m.Triangles[1]] + m.Normals[m.Triangles[2]]);

    /// <summary>
    /// The length of edges not met from the other side by an edge of the same ends. Edges are taken by position
    /// (faces of a cube have corners of their own), so an edge that a neighbour cut at other points counts.
    /// </summary>
    private static float OpenEdgeLength(MeshArrays m)
    {
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int t = 0; t < m.Triangles.Length; t += 3)
        {
            var (a, b, c) = Corners(m, t);
            if (Vector3.Cross(b - a, c - a).LengthSquared() == 0f) continue;
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
            {
                var back = (q, p);
                if (edges.TryGetValue(back, out int n))
                {
                    if (n == 1) edges.Remove(back);
                    else edges[back] = n - 1;
                }
                else edges[(p, q)] = edges.GetValueOrDefault((p, q)) + 1;
            }
        }
        float open = 0f;
        foreach (var ((p, q), n) in edges) open += n * Vector3.Distance(p, q);
        return open;
    }

    /// <summary>The texture coordinates the source has at <paramref name="p"/>, on its face of <paramref name="normal"/>.</summary>
    private static Vector2 UvAt(MeshArrays m, Vector3 p, Vector3 normal)
    {
        for (int t = 0; t < m.Triangles.Length; t += 3)
        {
            if (Vector3.Dot(m.Normals[m.Triangles[t]], normal) < 0.999f) continue;
            var (a, b, c) = Corners(m, t);
            // Barycentric coordinates of p in the triangle; p must lie in it (and in its plane).
            var n = Vector3.Cross(b - a, c - a);
            float area = n.LengthSquared();
            if (area < 1e-12f || MathF.Abs(Vector3.Dot(p - a, Vector3.Normalize(n))) > 1e-4f) continue;
            float u = Vector3.Dot(Vector3.Cross(c - b, p - b), n) / area;
            float v = Vector3.Dot(Vector3.Cross(a - c, p - c), n) / area;
            float w = 1f - u - v;
            if (u < -1e-4f || v < -1e-4f || w < -1e-4f) continue;
            return m.Uv[m.Triangles[t]] * u + m.Uv[m.Triangles[t + 1]] * v + m.Uv[m.Triangles[t + 2]] * w;
        }
        throw new InvalidOperationException($"No triangle of the source holds {p}");
    }
}
