using System.Numerics;

namespace Railhaul.Desktop.Rendering;

/// <summary>How many equal slabs a mesh's bounds are cut into along each of its own axes (1: not cut).</summary>
internal readonly record struct Slabs(int X, int Y, int Z)
{
    public static readonly Slabs None = new(1, 1, 1);

    // The fog is worked out per vertex and interpolated in between, so a triangle may not reach further than this
    // in the world. Where the fog bends (its start and end) the interpolation is off by at most a quarter of the
    // reach over the fog's range: under 8 % of the fog's share for the content's ranges (50 to 85 units), a level or
    // two of colour. Half of it (8) drew 40 % more triangles on the heaviest level for no difference one can see.
    public const float LongestReach = 16f;
    // A mesh is not cut finer than this along any axis (128 slabs of 16 units: a ground 2 km long).
    public const int MostPerAxis = 128;

    public bool IsNone => X == 1 && Y == 1 && Z == 1;

    /// <summary>
    /// The slabs a mesh needs under a transform that stretches it by <paramref name="scale"/> along its axes: an axis
    /// is cut only when one of its triangles reaches further than <see cref="LongestReach"/> along it, so finely
    /// divided meshes stay as they are.
    /// </summary>
    public static Slabs For(Vector3 size, Vector3 longestEdge, Vector3 scale)
        => new(Along(size.X, longestEdge.X, scale.X), Along(size.Y, longestEdge.Y, scale.Y), Along(size.Z, longestEdge.Z, scale.Z));

    private static int Along(float size, float longestEdge, float scale)
    {
        if (!(longestEdge * scale > LongestReach)) return 1;
        return (int)Math.Min(MostPerAxis, MathF.Ceiling(size * scale / LongestReach));
    }
}

/// <summary>A mesh's arrays in the engine's convention: positions, normals, texture coordinates and clockwise triangles.</summary>
internal sealed class MeshArrays(Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] triangles)
{
    public readonly Vector3[] Vertices = vertices, Normals = normals;
    public readonly Vector2[] Uv = uv;
    public readonly int[] Triangles = triangles;
}

/// <summary>
/// Cuts a mesh's triangles along planes across its bounds, so that none of the pieces is longer than a slab. Pieces
/// keep the winding, normals and texture coordinates of the triangle they come from (interpolated), so the cut mesh
/// draws the same picture. Two triangles that share an edge cut it at the same points (worked out from the edge's
/// ends in one order), so no crack opens between them.
/// </summary>
internal static class MeshSlicer
{
    private struct Corner
    {
        public Vector3 Position, Normal;
        public Vector2 Uv;
    }

    /// <summary>The largest reach of a triangle's edge along each axis of the mesh.</summary>
    public static Vector3 LongestEdge(Vector3[] vertices, int[] triangles)
    {
        var longest = Vector3.Zero;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = vertices[triangles[i]];
            var b = vertices[triangles[i + 1]];
            var c = vertices[triangles[i + 2]];
            longest = Vector3.Max(longest, Vector3.Max(Vector3.Abs(a - b), Vector3.Max(Vector3.Abs(b - c), Vector3.Abs(c - a))));
        }
        return longest;
    }

    /// <summary>The mesh cut into <paramref name="slabs"/> between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public static MeshArrays Slice(MeshArrays mesh, Vector3 min, Vector3 max, Slabs slabs)
    {
        var corners = new List<Corner>();
        var index = new Dictionary<(Vector3, Vector3, Vector2), int>();
        var triangles = new List<int>();
        var polygon = new List<Corner>(8);
        var below = new List<Corner>(8);
        var above = new List<Corner>(8);
        var v = mesh.Vertices;
        for (int t = 0; t + 2 < mesh.Triangles.Length; t += 3)
        {
            polygon.Clear();
            for (int k = 0; k < 3; k++) polygon.Add(CornerOf(mesh, mesh.Triangles[t + k]));
            var pieces = new List<List<Corner>> { new(polygon) };
            for (int axis = 0; axis < 3; axis++)
            {
                int count = axis == 0 ? slabs.X : axis == 1 ? slabs.Y : slabs.Z;
                if (count <= 1) continue;
                float lo = Get(min, axis), step = (Get(max, axis) - lo) / count;
                var next = new List<List<Corner>>();
                foreach (var piece in pieces)
                {
                    var rest = piece;
                    for (int s = 1; s < count && rest.Count >= 3; s++)
                    {
                        float plane = lo + step * s;
                        Split(rest, axis, plane, step * 1e-4f, below, above);
                        if (below.Count >= 3) next.Add(new List<Corner>(below));
                        rest = new List<Corner>(above);
                    }
                    if (rest.Count >= 3) next.Add(rest);
                }
                pieces = next;
            }
            foreach (var piece in pieces)
                for (int k = 1; k + 1 < piece.Count; k++)
                {
                    triangles.Add(IndexOf(piece[0], corners, index));
                    triangles.Add(IndexOf(piece[k], corners, index));
                    triangles.Add(IndexOf(piece[k + 1], corners, index));
                }
        }
        var vertices = new Vector3[corners.Count];
        var normals = new Vector3[corners.Count];
        var uv = new Vector2[corners.Count];
        for (int i = 0; i < corners.Count; i++)
        {
            vertices[i] = corners[i].Position;
            normals[i] = corners[i].Normal;
            uv[i] = corners[i].Uv;
        }
        return new MeshArrays(vertices, normals, uv, triangles.ToArray());
    }

    private static Corner CornerOf(MeshArrays mesh, int i) => new()
    {
        Position = mesh.Vertices[i],
        Normal = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY,
        Uv = i < mesh.Uv.Length ? mesh.Uv[i] : Vector2.Zero,
    };

    private static float Get(Vector3 p, int axis) => axis == 0 ? p.X : axis == 1 ? p.Y : p.Z;

    /// <summary>
    /// Splits a convex polygon at a plane across <paramref name="axis"/>, keeping its winding in both halves. A corner
    /// within <paramref name="onPlane"/> of the plane counts as on it (grid lines fall on cuts up to rounding), so no
    /// sliver is cut off next to it.
    /// </summary>
    private static void Split(List<Corner> polygon, int axis, float plane, float onPlane, List<Corner> below, List<Corner> above)
    {
        below.Clear();
        above.Clear();
        for (int i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            float da = Side(a, axis, plane, onPlane), db = Side(b, axis, plane, onPlane);
            if (da <= 0) below.Add(a);
            if (da >= 0) above.Add(a);
            if ((da < 0 && db > 0) || (da > 0 && db < 0))
            {
                var cut = Cut(a, b, axis, plane);
                below.Add(cut);
                above.Add(cut);
            }
        }
    }

    private static float Side(in Corner c, int axis, float plane, float onPlane)
    {
        float d = Get(c.Position, axis) - plane;
        return MathF.Abs(d) <= onPlane ? 0f : d;
    }

    /// <summary>Where edge a-b crosses the plane, worked out from the ends in the same order whichever way the edge runs.</summary>
    private static Corner Cut(Corner a, Corner b, int axis, float plane)
    {
        if (Before(b.Position, a.Position)) (a, b) = (b, a);
        float pa = Get(a.Position, axis), t = (plane - pa) / (Get(b.Position, axis) - pa);
        var position = Vector3.Lerp(a.Position, b.Position, t);
        // On the plane exactly, so the pieces either side meet without a gap.
        if (axis == 0) position.X = plane;
        else if (axis == 1) position.Y = plane;
        else position.Z = plane;
        var normal = Vector3.Lerp(a.Normal, b.Normal, t);
        return new Corner
        {
            Position = position,
            Normal = normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : a.Normal,
            Uv = Vector2.Lerp(a.Uv, b.Uv, t),
        };
    }

    private static bool Before(Vector3 p, Vector3 q)
        => p.X != q.X ? p.X < q.X : p.Y != q.Y ? p.Y < q.Y : p.Z < q.Z;

    private static int IndexOf(Corner c, List<Corner> corners, Dictionary<(Vector3, Vector3, Vector2), int> index)
    {
        var key = (c.Position, c.Normal, c.Uv);
        if (index.TryGetValue(key, out int i)) return i;
        index[key] = corners.Count;
        corners.Add(c);
        return corners.Count - 1;
    }
}
