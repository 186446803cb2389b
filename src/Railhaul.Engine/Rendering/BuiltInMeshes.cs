using System.Numerics;

namespace Railhaul.Engine.Rendering;

/// <summary>The shapes every mesh renderer can show without a model file.</summary>
public enum BuiltInMesh { None, Cube, Sphere, Cylinder, Capsule, Cone, Plane, Quad }

/// <summary>How finely a round built-in shape is divided: 24, 12 or 6 segments round (a sphere's rings in proportion).</summary>
public enum MeshDetail { Full, Medium, Low }

/// <summary>
/// Generated shapes, shared by all renderers (never edit them: copy first). Sizes: cube 1, sphere diameter 1,
/// cylinder and capsule diameter 1 and height 2, cone base diameter 1 and height 1 (apex up),
/// plane 10 × 10 facing up, quad 1 × 1 facing −Z (towards a camera that looks along +Z).
/// The round shapes also come coarser, for a renderer to draw where they are too small on the screen for the
/// difference to show; a renderer's own mesh is always the full one.
/// </summary>
public static class BuiltInMeshes
{
    private const int Kinds = 8, Details = 3;
    private static readonly Mesh?[] s_cache = new Mesh?[Kinds * Details];
    private static readonly object s_lock = new();

    public static Mesh Get(BuiltInMesh kind) => Get(kind, MeshDetail.Full);

    /// <summary>The shape at <paramref name="detail"/>; shapes that are not round are the same mesh at every detail.</summary>
    public static Mesh Get(BuiltInMesh kind, MeshDetail detail)
    {
        if (kind == BuiltInMesh.None) throw new ArgumentException("No built-in mesh called None", nameof(kind));
        if ((uint)detail >= Details) throw new ArgumentOutOfRangeException(nameof(detail), detail, "Unknown detail");
        if (!IsRound(kind)) detail = MeshDetail.Full;
        lock (s_lock)
        {
            // A shared shape that someone destroyed is built again rather than handed out dead.
            int slot = (int)kind * Details + (int)detail;
            var mesh = s_cache[slot];
            if (!mesh) s_cache[slot] = mesh = Build(kind, detail switch { MeshDetail.Medium => 12, MeshDetail.Low => 6, _ => 24 });
            return mesh!;
        }
    }

    /// <summary>Whether the shape has coarser details (sphere, cylinder, capsule, cone).</summary>
    public static bool IsRound(BuiltInMesh kind) => kind is BuiltInMesh.Sphere or BuiltInMesh.Cylinder or BuiltInMesh.Capsule or BuiltInMesh.Cone;

    private static Mesh Build(BuiltInMesh kind, int seg) => kind switch
    {
        BuiltInMesh.Cube => Cube(),
        BuiltInMesh.Sphere => Lathe("Sphere", seg, seg * 2 / 3, v => { float a = MathF.PI * (v - 0.5f); return (0.5f * MathF.Cos(a), 0.5f * MathF.Sin(a)); }),
        BuiltInMesh.Cylinder => Cylinder(seg),
        BuiltInMesh.Capsule => Capsule(seg),
        BuiltInMesh.Cone => Cone(seg),
        BuiltInMesh.Plane => Grid("Plane", 10f, 10, up: true),
        BuiltInMesh.Quad => Grid("Quad", 1f, 1, up: false),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown built-in mesh"),
    };

    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> U = new();
        public readonly List<int> T = new();

        public int Add(Vector3 v, Vector3 n, Vector2 uv) { V.Add(v); N.Add(n); U.Add(uv); return V.Count - 1; }

        /// <summary>A quad a-b-c-d given counter-clockwise seen from outside in x-right/y-up terms; stored clockwise for the left-handed world.</summary>
        public void Quad(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }

        /// <summary>Keeps the triangle whose outward side sees a, b, c clockwise (the left-handed front face).</summary>
        public void Tri(int a, int b, int c)
        {
            var face = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            var n = N[a] + N[b] + N[c];
            if (Vector3.Dot(face, n) >= 0) { T.Add(a); T.Add(b); T.Add(c); }
            else { T.Add(a); T.Add(c); T.Add(b); }
        }

        public Mesh Make(string name)
        {
            var m = new Mesh(name) { Vertices = V.ToArray(), Normals = N.ToArray(), Uv = U.ToArray() };
            m.Triangles = T.ToArray();
            return m;
        }
    }

    private static Mesh Cube()
    {
        var b = new Builder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var r = Vector3.Cross(u, n);
            var c = n * 0.5f;
            int i0 = b.Add(c - r * 0.5f - u * 0.5f, n, new(0, 1));
            int i1 = b.Add(c + r * 0.5f - u * 0.5f, n, new(1, 1));
            int i2 = b.Add(c + r * 0.5f + u * 0.5f, n, new(1, 0));
            int i3 = b.Add(c - r * 0.5f + u * 0.5f, n, new(0, 0));
            b.Quad(i0, i1, i2, i3);
        }
        return b.Make("Cube");
    }

    /// <summary>A surface of revolution about Y: profile(v) gives (radius, height) for v in 0..1, bottom to top.</summary>
    private static Mesh Lathe(string name, int segments, int rings, Func<float, (float R, float Y)> profile)
    {
        var b = new Builder();
        for (int j = 0; j <= rings; j++)
        {
            float v = (float)j / rings;
            var (r, y) = profile(v);
            for (int i = 0; i <= segments; i++)
            {
                float a = 2f * MathF.PI * i / segments;
                var p = new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
                var n = p.LengthSquared() > 0 ? Vector3.Normalize(p) : Vector3.UnitY * (y >= 0 ? 1 : -1);
                b.Add(p, n, new((float)i / segments, 1f - v));
            }
        }
        AddLatheQuads(b, 0, segments, rings);
        return b.Make(name);
    }

    private static void AddLatheQuads(Builder b, int start, int segments, int rings)
    {
        int row = segments + 1;
        for (int j = 0; j < rings; j++)
            for (int i = 0; i < segments; i++)
            {
                int a = start + j * row + i, c = a + row;
                // Cells at a pole have a zero-area half; it draws nothing.
                b.Tri(a, a + 1, c + 1);
                b.Tri(a, c + 1, c);
            }
    }

    private static void Disc(Builder b, float y, float radius, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Add(new Vector3(0, y, 0), n, new(0.5f, 0.5f));
        int first = b.V.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = 2f * MathF.PI * i / segments;
            b.Add(new Vector3(radius * MathF.Cos(a), y, radius * MathF.Sin(a)), n, new(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
        }
        for (int i = 0; i < segments; i++) b.Tri(centre, first + i, first + i + 1);
    }

    private static Mesh Cylinder(int seg)
    {
        var b = new Builder();
        for (int j = 0; j <= 1; j++)
            for (int i = 0; i <= seg; i++)
            {
                float a = 2f * MathF.PI * i / seg;
                var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                b.Add(n * 0.5f + new Vector3(0, j == 0 ? -1f : 1f, 0), n, new((float)i / seg, 1 - j));
            }
        for (int i = 0; i < seg; i++) b.Quad(i, i + 1, seg + 2 + i, seg + 1 + i);
        Disc(b, 1f, 0.5f, seg, up: true);
        Disc(b, -1f, 0.5f, seg, up: false);
        return b.Make("Cylinder");
    }

    private static Mesh Capsule(int seg)
    {
        int half = seg / 3;
        var b = new Builder();
        // Bottom hemisphere, then top hemisphere, as one lathe profile with the cylinder between.
        int rings = half * 2 + 1;
        for (int j = 0; j <= rings; j++)
        {
            float r, y, ny;
            if (j <= half)
            {
                float a = -MathF.PI / 2 + MathF.PI / 2 * j / half;
                r = 0.5f * MathF.Cos(a); y = -0.5f + 0.5f * MathF.Sin(a); ny = MathF.Sin(a);
            }
            else
            {
                float a = MathF.PI / 2 * (j - half - 1) / half;
                r = 0.5f * MathF.Cos(a); y = 0.5f + 0.5f * MathF.Sin(a); ny = MathF.Sin(a);
            }
            for (int i = 0; i <= seg; i++)
            {
                float a = 2f * MathF.PI * i / seg;
                var n = new Vector3(MathF.Cos(a) * MathF.Sqrt(MathF.Max(0, 1 - ny * ny)), ny, MathF.Sin(a) * MathF.Sqrt(MathF.Max(0, 1 - ny * ny)));
                b.Add(new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a)), n, new((float)i / seg, 1f - (y + 1f) / 2f));
            }
        }
        AddLatheQuads(b, 0, seg, rings);
        return b.Make("Capsule");
    }

    private static Mesh Cone(int seg)
    {
        var b = new Builder();
        float slope = 0.5f; // radius over height
        for (int i = 0; i <= seg; i++)
        {
            float a = 2f * MathF.PI * i / seg;
            var n = Vector3.Normalize(new Vector3(MathF.Cos(a), slope, MathF.Sin(a)));
            b.Add(new Vector3(0.5f * MathF.Cos(a), 0, 0.5f * MathF.Sin(a)), n, new((float)i / seg, 1));
            b.Add(new Vector3(0, 1, 0), n, new((float)i / seg, 0));
        }
        for (int i = 0; i < seg; i++) b.Tri(2 * i, 2 * i + 2, 2 * i + 1);
        Disc(b, 0f, 0.5f, seg, up: false);
        return b.Make("Cone");
    }

    private static Mesh Grid(string name, float size, int cells, bool up)
    {
        var b = new Builder();
        var n = up ? Vector3.UnitY : -Vector3.UnitZ;
        for (int j = 0; j <= cells; j++)
            for (int i = 0; i <= cells; i++)
            {
                float x = (i / (float)cells - 0.5f) * size, y = (j / (float)cells - 0.5f) * size;
                var p = up ? new Vector3(x, 0, y) : new Vector3(x, y, 0);
                b.Add(p, n, new(i / (float)cells, 1f - j / (float)cells));
            }
        int row = cells + 1;
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                int a = j * row + i;
                b.Quad(a, a + 1, a + row + 1, a + row);
            }
        return b.Make(name);
    }
}
