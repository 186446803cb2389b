using System.Numerics;
using Raylib_cs;
using Railhaul.Engine.Diagnostics;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using Transform = Railhaul.Engine.Objects.Transform;
using Railhaul.Engine.Rendering;
using ECamera = Railhaul.Engine.Rendering.Camera;
using EColor = Railhaul.Engine.Rendering.Color;
using EMaterial = Railhaul.Engine.Rendering.Material;
using EMesh = Railhaul.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Railhaul.Desktop.Rendering;

/// <summary>
/// Draws the 3D part of a world for each camera: mesh renderers, world sprites and particles, with one
/// directional light, ambient light and fog (content/shaders/lit.*), and world texts tested against the meshes' depth.
/// What lies wholly outside the camera's view is left out, and round built-in shapes that come out small on the
/// screen are drawn with fewer segments. Opaque meshes go into batches of one mesh and material, each one instanced
/// draw call; transparent ones are drawn back to front. Buffers grow to the largest frame and are then reused:
/// nothing is allocated per frame.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    /// <summary>A mesh with a look: what one instanced draw call shares.</summary>
    private readonly record struct BatchKey(uint Vao, uint TextureId, bool Unlit, EColor Color, Vector2 Tiling, Vector2 Offset);

    private sealed class Batch
    {
        public RlMesh Mesh;
        /// <summary>The mesh as it was made, when <see cref="Mesh"/> is a copy cut finer for the fog.</summary>
        public RlMesh Source;
        public Texture2D Texture;
        public BatchKey Key;
        public Matrix4x4[] Transforms = new Matrix4x4[8]; // raylib convention (transposed)
        /// <summary>Where its transforms go for drawing, kept while the batch is.</summary>
        public readonly InstanceBuffer Buffer = new();
        public int Count;
        /// <summary>How many renderers hold it (counted again when one is met anew): the room it keeps; it is not let go while any does.</summary>
        public int Met;
        /// <summary>Drawn into this frame by what holds no place in it (model files, sprites).</summary>
        public bool Used;
        public int IdleFrames;
    }

    /// <summary>
    /// What tells whether a mesh renderer changed since the last frame: read for every renderer every frame, so kept
    /// apart from the rest of its placement, which is read only when it is in view or changed.
    /// </summary>
    private struct Watch
    {
        public Renderer? Renderer;
        public Transform? Transform;
        public EMesh? Mesh;
        public int TransformVersion, MeshVersion;
        /// <summary>Frames it has stood still while in no cell.</summary>
        public int StillFrames;
    }

    /// <summary>
    /// A mesh renderer as the last frame found it: where it stands (kept while its transform and mesh keep their
    /// versions), its look (kept while its material's values stay the same) and the batch of each detail it went to.
    /// </summary>
    private struct Placed
    {
        public int Round;
        public EMesh? Mesh;
        public Vector3 LocalCentre, Centre, Position, LocalSize, LocalLongest;
        /// <summary>How finely the mesh is cut where this renderer stretches it (see <see cref="MeshSlicer"/>).</summary>
        public Slabs Slabs;
        public float LocalRadius, Radius, RoundRadius;
        public Matrix4x4 World, Rl;
        public bool RlReady;
        public EMaterial? Material;
        public string? Shader;
        public bool HasLook, LiveMaterial;
        public SurfaceLook Look;
        public Batch? Full, Medium, Low;

        /// <summary>A new mesh, or a new version of it (a new upload, with new vertex arrays): its batches are looked up again.</summary>
        public void SetMesh(EMesh mesh, in GpuMesh gpu, int round)
        {
            Mesh = mesh;
            Round = round;
            LocalCentre = gpu.Centre;
            LocalRadius = gpu.Radius;
            LocalSize = gpu.Size;
            LocalLongest = gpu.LongestEdge;
            Slabs = Slabs.None;
            Release(ref this);
            Full = Medium = Low = null;
        }

        public void Place(Transform tr)
        {
            World = tr.LocalToWorldMatrix;
            Centre = Vector3.Transform(LocalCentre, World);
            Radius = LocalRadius * MaxScale(World);
            RoundRadius = WorldRenderer.RoundRadius(World);
            Position = World.Translation;
            RlReady = false;
            // Most renderers are far smaller than a slab: no triangle of theirs can reach further than their diameter.
            var slabs = Round >= 0 || 2f * Radius <= Slabs.LongestReach ? Slabs.None : Slabs.For(LocalSize, LocalLongest, AxisScales(World));
            if (slabs == Slabs) return;
            Slabs = slabs;
            HasLook = false; // its batch is looked up again, for the mesh cut to the new slabs
        }

        /// <summary>The transform in raylib's convention, worked out only once the renderer is in view.</summary>
        public static ref readonly Matrix4x4 RlTransform(ref Placed e)
        {
            if (!e.RlReady)
            {
                e.Rl = RlConvert.WorldToRl(e.World);
                e.RlReady = true;
            }
            return ref e.Rl;
        }

        public readonly bool SameLook(EMaterial? mat)
        {
            if (!HasLook || !ReferenceEquals(mat, Material) || EngineObject.IsAlive(mat) != LiveMaterial) return false;
            if (!LiveMaterial) return true;
            return ReferenceEquals(mat!.shader, Shader) && mat.color == Look.Color && ReferenceEquals(mat.mainTexture, Look.Texture)
                   && mat.mainTextureScale == Look.Tiling && mat.mainTextureOffset == Look.Offset;
        }

        public void SetLook(EMaterial? mat)
        {
            HasLook = true;
            Material = mat;
            LiveMaterial = EngineObject.IsAlive(mat);
            Shader = LiveMaterial ? mat!.shader : null;
            Look = SurfaceLook.Of(mat);
        }

        public static ref Batch? BatchOf(ref Placed e, MeshDetail detail)
        {
            if (detail == MeshDetail.Low) return ref e.Low;
            if (detail == MeshDetail.Medium) return ref e.Medium;
            return ref e.Full;
        }
    }

    private struct Transparent
    {
        public Batch Batch;
        public float Distance;
        public int Order;
        public Matrix4x4 Transform;
    }

    private sealed class BackToFront : IComparer<Transparent>
    {
        public int Compare(Transparent a, Transparent b)
        {
            int c = b.Distance.CompareTo(a.Distance);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        }
    }

    // Sorting through a comparer makes a delegate per call; a cached delegate keeps the frame free of garbage.
    private static readonly Comparison<Transparent> s_backToFront = new BackToFront().Compare;
    // Below these radii on the screen (pixels) a circle of 12 or 6 segments is off the true outline by under half a
    // pixel, which no one can see.
    internal const float MediumBelowPixels = 12f, LowBelowPixels = 3f;
    // A batch nobody drew for this many frames is let go (materials whose colour is animated make new ones).
    private const int BatchIdleLimit = 600;
    private static readonly BuiltInMesh[] s_round = [BuiltInMesh.Sphere, BuiltInMesh.Cylinder, BuiltInMesh.Capsule, BuiltInMesh.Cone];

    private readonly GpuMeshes _meshes;
    private readonly GpuTextures _textures;
    private readonly string _vertexSource, _fragmentSource;
    // Compiled as first needed: textured or not, lit or not, two-sided or not, by fog mode.
    private readonly LitShader?[] _variants = new LitShader?[2 * 2 * 2 * LitShader.FogModes];
    private ViewLighting _lighting;
    private int _viewNumber;
    private readonly Texture2D _white;
    // The view-projection of the view being drawn.
    private Matrix4x4 _mvp;
    // The transforms of one draw in the vertex shader's layout, on their way to its buffer.
    private Matrix4x4[] _staging = new Matrix4x4[256];
    // Buffers for the draws of one instance set each frame (transparent meshes, particle systems): one per draw, so no
    // draw refills a buffer that an earlier draw of the same frame reads.
    private readonly List<InstanceBuffer> _oneOffs = new();
    private int _oneOffsUsed;

    private readonly Dictionary<BatchKey, Batch> _byKey = new();
    // What each mesh renderer came to last frame, by its place in the registry's list, and how many places were filled.
    private Placed[] _entries = new Placed[256];
    private Watch[] _watch = new Watch[256];
    private int _entryCount;
    // Renderers that stood still this long are tested by their cell (one that moves leaves it at once).
    internal const int StillFramesToJoin = 30;
    private readonly StillCells _cells = new();
    private readonly List<Batch> _batches = new();
    private Transparent[] _transparent = new Transparent[64];
    private int _transparentCount;
    private readonly EMesh?[] _roundShapes = new EMesh?[4];
    private RlMesh _quad;
    private ViewVolume _view;
    private readonly WorldTextPass? _texts;
    private readonly ParticlePass _particles;

    /// <param name="fonts">The fonts for world texts; without them (icon pictures) texts are not drawn.</param>
    public WorldRenderer(string contentRoot, GpuMeshes meshes, GpuTextures textures, FontSet? fonts = null)
    {
        _meshes = meshes;
        _textures = textures;
        if (fonts != null) _texts = new WorldTextPass(fonts);
        var vsPath = Path.Combine(contentRoot, "shaders", "lit.vs");
        var fsPath = Path.Combine(contentRoot, "shaders", "lit.fs");
        if (!File.Exists(vsPath) || !File.Exists(fsPath)) throw new FileNotFoundException($"The lighting shader is missing ({vsPath}, {fsPath})");
        _vertexSource = File.ReadAllText(vsPath);
        _fragmentSource = File.ReadAllText(fsPath);
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _particles = new ParticlePass(_textures, _white);
        // The plain lit variant is what most meshes need; a shader that does not compile shows at once.
        Variant(textured: false, lit: true, fogMode: 0);
        _quad = _meshes.Get(BuiltInMeshes.Get(BuiltInMesh.Quad)).Mesh;
    }

    /// <summary>Draws the view of <paramref name="cam"/>; the caller has begun drawing and cleared the screen.</summary>
    public void Render(World world, ECamera cam, FrameStats stats)
    {
        var registry = RenderRegistry.Of(world);
        var camRot = cam.Transform.Rotation;
        Collect(world, cam);

        BeginView(cam);
        // As raylib's own mesh drawing works it out: its transform stack, then the view, then the projection.
        _mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        _oneOffsUsed = 0;
        for (int i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (b.Count == 0) continue;
            SetMaterial(b.Texture, b.Key.Color, b.Key.Tiling, b.Key.Offset, b.Key.Unlit);
            Draw(b.Mesh, b.Transforms.AsSpan(0, b.Count), b.Buffer, stats);
        }
        EndDraws();

        _transparent.AsSpan(0, _transparentCount).Sort(s_backToFront);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _texts?.Draw(registry, cam, camRot, stats);
        for (int i = 0; i < _transparentCount; i++)
        {
            ref var t = ref _transparent[i];
            var k = t.Batch.Key;
            SetMaterial(t.Batch.Texture, k.Color, k.Tiling, k.Offset, k.Unlit, twoSided: true);
            Draw(t.Batch.Mesh, new ReadOnlySpan<Matrix4x4>(in t.Transform), OneOff(), stats);
        }
        EndDraws();
        _particles.Draw(registry, cam, camRot, _lighting, stats);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    /// <summary>One instanced draw of <paramref name="mesh"/> with the shader and look <see cref="SetMaterial"/> set.</summary>
    /// <param name="transforms">In raylib's convention.</param>
    /// <param name="buffer">Where the transforms go: refilled in place, grown when too small.</param>
    private void Draw(RlMesh mesh, ReadOnlySpan<Matrix4x4> transforms, InstanceBuffer buffer, FrameStats stats)
    {
        int count = transforms.Length;
        if (_staging.Length < count) _staging = new Matrix4x4[Math.Max(count, _staging.Length * 2)];
        // raylib's matrices are stored row by row; the shader's attribute reads a column at a time.
        for (int i = 0; i < count; i++) _staging[i] = Matrix4x4.Transpose(transforms[i]);
        buffer.Fill(_staging.AsSpan(0, count));
        // The attribute's binding is part of the mesh's vertex-array state, which batches of one mesh share.
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(buffer.Id);
        for (uint c = 0; c < 4; c++)
        {
            Rlgl.EnableVertexAttribute(LitShader.InstanceSlot + c);
            Rlgl.SetVertexAttribute(LitShader.InstanceSlot + c, 4, Rlgl.FLOAT, false, sizeof(Matrix4x4), (int)c * sizeof(Vector4));
            Rlgl.SetVertexAttributeDivisor(LitShader.InstanceSlot + c, 1);
        }
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        stats.MeshCalls++;
        stats.MeshInstances += count;
        stats.Triangles += mesh.TriangleCount * count;
    }

    /// <summary>Leaves GL as raylib's own drawing expects it (no program, vertex array or texture bound).</summary>
    private static void EndDraws()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>A buffer for one draw of this frame that no other draw of it uses.</summary>
    private InstanceBuffer OneOff()
    {
        if (_oneOffsUsed == _oneOffs.Count) _oneOffs.Add(new InstanceBuffer());
        return _oneOffs[_oneOffsUsed++];
    }

    /// <summary>Begins raylib's 3D mode with the view and clip planes of <paramref name="cam"/>.</summary>
    internal static void BeginView(ECamera cam)
    {
        var camPos = cam.Transform.Position;
        var camRot = cam.Transform.Rotation;
        var rlCam = new Camera3D
        {
            Position = RlConvert.ToRl(camPos),
            Target = RlConvert.ToRl(camPos + Vector3.Transform(Vector3.UnitZ, camRot)),
            Up = RlConvert.ToRl(Vector3.Transform(Vector3.UnitY, camRot)),
            FovY = cam.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        var (near, far) = ClipPlanes(cam);
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(rlCam);
    }

    private static (float Near, float Far) ClipPlanes(ECamera cam)
        => (Math.Max(0.01f, cam.nearClipPlane), Math.Max(cam.nearClipPlane + 0.01f, cam.farClipPlane));

    /// <summary>What the camera sees of the picture being drawn into (the window, or a render texture).</summary>
    private static ViewVolume ViewOf(ECamera cam)
    {
        int w = Math.Max(1, Rlgl.GetFramebufferWidth()), h = Math.Max(1, Rlgl.GetFramebufferHeight());
        var (near, far) = ClipPlanes(cam);
        return new ViewVolume(cam.Transform.Position, cam.Transform.Rotation, cam.fieldOfView, (float)w / h, near, far, h);
    }

    /// <summary>The batches the last frame drew opaque: how many.</summary>
    internal int BatchCount => _batches.Count;

    /// <summary>The triangles of the mesh batch <paramref name="index"/> draws: more than its renderers' mesh has when it is cut finer for the fog.</summary>
    internal int DrawnTrianglesAt(int index) => _batches[index].Mesh.TriangleCount;

    /// <summary>
    /// One batch of the last frame (its instances may be none): mesh, colour and the transforms in raylib's
    /// convention. The mesh is the one the renderers name, not the finer copy the fog may draw instead.
    /// </summary>
    internal ReadOnlySpan<Matrix4x4> BatchAt(int index, out RlMesh mesh, out EColor color)
    {
        var b = _batches[index];
        mesh = b.Source;
        color = b.Key.Color;
        return b.Transforms.AsSpan(0, b.Count);
    }

    /// <summary>Sorts the world's renderers into this frame's batches for <paramref name="cam"/>, leaving out what it cannot see.</summary>
    internal void Collect(World world, ECamera cam)
    {
        var registry = RenderRegistry.Of(world);
        SetFrameUniforms(registry, world.GetOrAddService(_ => new RenderSettingsData()), cam.Transform.Position);
        foreach (var b in _batches) b.Count = 0;
        _transparentCount = 0;
        _view = ViewOf(cam);
        for (int k = 0; k < s_round.Length; k++) _roundShapes[k] = BuiltInMeshes.Get(s_round[k]);
        var camPos = cam.Transform.Position;
        var renderers = registry.Renderers;
        int count = renderers.Count;
        if (_entries.Length < count)
        {
            Array.Resize(ref _entries, Math.Max(count, _entries.Length * 2));
            Array.Resize(ref _watch, _entries.Length);
        }
        _cells.EnsureEntries(_entries.Length);
        // Places past the end of the list were left by renderers that left it.
        for (int i = count; i < _entryCount; i++) Forget(i);
        _entryCount = count;
        for (int i = 0; i < count; i++)
        {
            var r = renderers[i];
            ref var w = ref _watch[i];
            if (!ReferenceEquals(w.Renderer, r))
            {
                Forget(i);
                w.Renderer = r;
                w.Transform = r.Transform;
            }
            if (r is not MeshRenderer mr || !mr)
            {
                _cells.Leave(i);
                continue;
            }
            var mesh = mr.SharedMesh;
            if (mesh == null)
            {
                _cells.Leave(i);
                if (mr.IsActiveAndEnabled && (cam.cullingMask & (1 << mr.GameObject.Layer)) != 0) AddModel(mr, camPos);
                continue;
            }
            var tr = w.Transform!;
            bool sameMesh = ReferenceEquals(w.Mesh, mesh) && w.MeshVersion == mesh.Version;
            // Still scenery in a cell is drawn with its cell; only what moved is worked out again.
            if (sameMesh && w.TransformVersion == tr.Version)
            {
                if (_cells.Holds(i)) continue;
                if (++w.StillFrames >= StillFramesToJoin && _cells.Join(i, _entries[i].Centre, _entries[i].Radius)) continue;
            }
            else
            {
                _cells.Leave(i);
                w.StillFrames = 0;
                ref var moved = ref _entries[i];
                if (!sameMesh)
                {
                    moved.SetMesh(mesh, _meshes.Get(mesh), RoundIndex(mesh));
                    w.Mesh = mesh;
                    w.MeshVersion = mesh.Version;
                }
                moved.Place(tr);
                w.TransformVersion = tr.Version;
                // A renderer's batches are made when it is first met (the level's loading frame), not when it first
                // comes into view, and are kept while it is there: scrolling into new scenery allocates nothing.
                if (moved.Full == null) LookUp(ref moved, mr.sharedMaterial);
            }
            Submit(i, mr, testView: true, cam, camPos);
        }
        for (int c = 0; c < _cells.CellCount; c++)
        {
            if (!_cells.Bounds(c, out var centre, out float radius) || !_view.Sees(centre, radius)) continue;
            bool whole = _view.Contains(centre, radius);
            for (int i = _cells.First(c); i >= 0; i = _cells.Next(i)) Submit(i, (MeshRenderer)_watch[i].Renderer!, !whole, cam, camPos);
        }
        var sprites = registry.SpriteRenderers;
        for (int i = 0; i < sprites.Count; i++)
        {
            var sr = sprites[i];
            if (!sr || !sr.IsActiveAndEnabled || !sr.sprite || (cam.cullingMask & (1 << sr.GameObject.Layer)) == 0) continue;
            AddSprite(sr, camPos, cam.Transform.Rotation);
        }
        DropIdleBatches();
    }

    /// <summary>Adds renderer <paramref name="i"/> to this frame's batches if it is to be drawn.</summary>
    /// <param name="testView">False when it is known to lie in view (its cell does).</param>
    private void Submit(int i, MeshRenderer mr, bool testView, ECamera cam, Vector3 camPos)
    {
        ref var e = ref _entries[i];
        if (testView && !_view.Sees(e.Centre, e.Radius)) return;
        if (!mr.IsActiveAndEnabled || (cam.cullingMask & (1 << mr.GameObject.Layer)) == 0) return;
        var mat = mr.sharedMaterial;
        if (!e.SameLook(mat)) LookUp(ref e, mat);
        var detail = e.Round >= 0 ? DetailFor(e.RoundRadius, e.Centre, e.Radius) : MeshDetail.Full;
        var batch = Placed.BatchOf(ref e, detail)!;
        if (e.Look.Transparent) PushTransparent(batch, Vector3.DistanceSquared(e.Position, camPos), mr.sortingOrder, Placed.RlTransform(ref e));
        else Push(ref batch.Transforms, ref batch.Count, Placed.RlTransform(ref e));
    }

    /// <summary>Place <paramref name="i"/> is given to another renderer or left empty: its places in batches and its cell are freed.</summary>
    private void Forget(int i)
    {
        _cells.Leave(i);
        Release(ref _entries[i]);
        _entries[i] = default;
        _watch[i] = default;
    }

    /// <summary>The look of <paramref name="mat"/> and the batch of each detail the renderer's mesh is drawn at.</summary>
    private void LookUp(ref Placed e, EMaterial? mat)
    {
        e.SetLook(mat);
        if (e.Round < 0)
        {
            var mesh = _meshes.Get(e.Mesh!).Mesh;
            Move(ref e.Full, e.Slabs.IsNone ? BatchFor(mesh, e.Look) : BatchFor(_meshes.GetSliced(e.Mesh!, e.Slabs).Mesh, e.Look, mesh));
            return;
        }
        var kind = s_round[e.Round];
        Move(ref e.Full, BatchFor(_meshes.Get(BuiltInMeshes.Get(kind, MeshDetail.Full)).Mesh, e.Look));
        Move(ref e.Medium, BatchFor(_meshes.Get(BuiltInMeshes.Get(kind, MeshDetail.Medium)).Mesh, e.Look));
        Move(ref e.Low, BatchFor(_meshes.Get(BuiltInMeshes.Get(kind, MeshDetail.Low)).Mesh, e.Look));
    }

    /// <summary>
    /// Moves a renderer's place from one batch to another. A batch keeps room for every renderer that may draw into it,
    /// made as they are met rather than as they come into view, so play does not grow it.
    /// </summary>
    private static void Move(ref Batch? from, Batch to)
    {
        if (ReferenceEquals(from, to)) return;
        if (from != null) from.Met--;
        from = to;
        to.Met++;
        if (to.Transforms.Length < to.Met) Array.Resize(ref to.Transforms, Math.Max(to.Met, to.Transforms.Length * 2));
    }

    /// <summary>A renderer's entry is given to another: its places in batches are freed.</summary>
    private static void Release(ref Placed e)
    {
        if (e.Full != null) e.Full.Met--;
        if (e.Medium != null) e.Medium.Met--;
        if (e.Low != null) e.Low.Met--;
    }

    private int RoundIndex(EMesh mesh)
    {
        for (int k = 0; k < _roundShapes.Length; k++)
            if (ReferenceEquals(mesh, _roundShapes[k])) return k;
        return -1;
    }

    /// <summary>The detail a round shape of <paramref name="roundRadius"/> (world units) needs where it stands.</summary>
    private MeshDetail DetailFor(float roundRadius, Vector3 centre, float boundingRadius)
    {
        float pixels = _view.Pixels(roundRadius, centre, boundingRadius);
        return pixels < LowBelowPixels ? MeshDetail.Low : pixels < MediumBelowPixels ? MeshDetail.Medium : MeshDetail.Full;
    }

    /// <summary>The stretch of a world matrix along each of its axes.</summary>
    private static Vector3 AxisScales(in Matrix4x4 m)
        => new(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());

    /// <summary>The largest stretch of a world matrix along any of its axes.</summary>
    private static float MaxScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    /// <summary>The radius round the Y axis of a built-in round shape (0.5 across in its own space) in the world.</summary>
    private static float RoundRadius(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return 0.5f * MathF.Sqrt(MathF.Max(x, z));
    }

    /// <param name="source">The mesh <paramref name="mesh"/> was cut from, if it is a finer copy.</param>
    private Batch BatchFor(RlMesh mesh, in SurfaceLook look, RlMesh? source = null)
    {
        var tex = look.Texture.Length > 0 ? _textures.Get(look.Texture) : null;
        return BatchFor(mesh, tex ?? _white, look, source);
    }

    private Batch BatchFor(RlMesh mesh, Texture2D texture, in SurfaceLook look, RlMesh? source = null)
    {
        var key = new BatchKey(mesh.VaoId, texture.Id, look.Unlit, look.Color, look.Tiling, look.Offset);
        if (_byKey.TryGetValue(key, out var b))
        {
            b.Used = true;
            return b;
        }
        b = new Batch { Mesh = mesh, Source = source ?? mesh, Texture = texture, Key = key, Used = true };
        _byKey[key] = b;
        _batches.Add(b);
        return b;
    }

    private void DropIdleBatches()
    {
        bool any = false;
        foreach (var b in _batches)
        {
            b.IdleFrames = b.Used || b.Met > 0 ? 0 : b.IdleFrames + 1;
            b.Used = false;
            any |= b.IdleFrames > BatchIdleLimit;
        }
        if (!any) return;
        for (int i = _batches.Count - 1; i >= 0; i--)
        {
            if (_batches[i].IdleFrames <= BatchIdleLimit) continue;
            _byKey.Remove(_batches[i].Key);
            _batches[i].Buffer.Dispose();
            _batches.RemoveAt(i);
        }
    }

    /// <summary>A renderer of a model file: read again every frame (there are few, and each holds several meshes).</summary>
    private void AddModel(MeshRenderer mr, Vector3 camPos)
    {
        if (!mr.IsModelFile || _meshes.GetModel(mr.mesh) is not GpuModel model) return;
        var world = mr.Transform.LocalToWorldMatrix;
        var centre = Vector3.Transform(model.Centre, world);
        if (!_view.Sees(centre, model.Radius * MaxScale(world))) return;
        // Model files are right-handed: mirror them into the engine's space first.
        var m = RlConvert.WorldToRl(RlConvert.Mirror * world);
        var look = SurfaceLook.Of(mr.sharedMaterial);
        for (int k = 0; k < model.Model.MeshCount; k++)
            Add(BatchFor(model.Model.Meshes[k], look), look.Transparent, m, world.Translation, camPos, mr.sortingOrder);
    }

    private void Add(Batch batch, bool transparent, in Matrix4x4 rlTransform, Vector3 position, Vector3 camPos, int order)
    {
        if (transparent)
        {
            PushTransparent(batch, Vector3.DistanceSquared(position, camPos), order, rlTransform);
            return;
        }
        Push(ref batch.Transforms, ref batch.Count, rlTransform);
    }

    private static void Push(ref Matrix4x4[] transforms, ref int count, in Matrix4x4 transform)
    {
        if (count == transforms.Length) Array.Resize(ref transforms, count * 2);
        transforms[count++] = transform;
    }

    private void AddSprite(SpriteRenderer sr, Vector3 camPos, Quaternion camRot)
    {
        var sprite = sr.sprite!;
        var tex = _textures.Get(sprite.TexturePath);
        if (tex is not Texture2D t) return;
        var rect = sprite.Rect;
        if (rect.Z <= 0 || rect.W <= 0) rect = new Vector4(0, 0, t.Width, t.Height);
        float ppu = sprite.PixelsPerUnit > 0 ? sprite.PixelsPerUnit : 100f;
        var size = new Vector3(rect.Z / ppu * (sr.flipX ? -1 : 1), rect.W / ppu * (sr.flipY ? -1 : 1), 1f);
        var tr = sr.Transform;
        var scaled = size * tr.LossyScale;
        if (!_view.Sees(tr.Position, 0.5f * MathF.Sqrt(scaled.X * scaled.X + scaled.Y * scaled.Y))) return;
        var rot = sr.billboard ? camRot : tr.Rotation;
        var world = Matrix4x4.CreateScale(scaled) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(tr.Position);
        var look = new SurfaceLook(sr.color, sprite.TexturePath, new Vector2(rect.Z / t.Width, rect.W / t.Height),
            new Vector2(rect.X / t.Width, rect.Y / t.Height), unlit: true, transparent: true);
        PushTransparent(BatchFor(_quad, t, look), Vector3.DistanceSquared(tr.Position, camPos), sr.sortingOrder, RlConvert.WorldToRl(world));
    }

    private void PushTransparent(Batch batch, float distance, int order, in Matrix4x4 transform)
    {
        if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
        _transparent[_transparentCount++] = new Transparent { Batch = batch, Distance = distance, Order = order, Transform = transform };
    }

    private LitShader Variant(bool textured, bool lit, int fogMode, bool twoSided = false)
    {
        int slot = (((textured ? 1 : 0) * 2 + (lit ? 1 : 0)) * 2 + (twoSided ? 1 : 0)) * LitShader.FogModes + fogMode;
        return _variants[slot] ??= new LitShader(_vertexSource, _fragmentSource, textured, lit, fogMode, twoSided);
    }

    /// <param name="twoSided">Drawn without back-face culling: the back faces need their own light.</param>
    private void SetMaterial(Texture2D texture, EColor color, Vector2 tiling, Vector2 offset, bool unlit, bool twoSided = false)
    {
        // The white texture changes nothing: its look-up is left out; unlit faces look the same from both sides.
        var shader = Variant(texture.Id != _white.Id, !unlit, _lighting.FogMode, twoSided && !unlit);
        shader.Use(_viewNumber, _lighting, _mvp);
        // In steps of 1/255, as raylib's material colour would give it.
        var c = RlConvert.ToRl(color);
        shader.SetLook(new Vector4(c.R, c.G, c.B, c.A) / 255f, tiling, offset);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture.Id);
    }

    private void SetFrameUniforms(RenderRegistry registry, RenderSettingsData settings, Vector3 camPos)
    {
        var dir = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
        var lightColor = new Vector3(1f, 0.97f, 0.92f);
        for (int i = 0; i < registry.Lights.Count; i++)
        {
            var l = registry.Lights[i];
            if (!l || !l.IsActiveAndEnabled) continue;
            dir = l.Transform.Forward;
            lightColor = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
            break;
        }
        _viewNumber++;
        _lighting = new ViewLighting
        {
            LightDirection = RlConvert.ToRl(dir),
            LightColor = lightColor,
            Ambient = new Vector3(settings.ambientLight.r, settings.ambientLight.g, settings.ambientLight.b),
            ViewPosition = RlConvert.ToRl(camPos),
            FogMode = settings.fog ? Math.Clamp((int)settings.fogMode, 0, LitShader.FogModes - 1) : 0,
            FogColor = new Vector3(settings.fogColor.r, settings.fogColor.g, settings.fogColor.b),
            FogStart = settings.fogStartDistance,
            FogEnd = settings.fogEndDistance,
            FogDensity = settings.fogDensity,
        };
    }

    public void Dispose()
    {
        foreach (var v in _variants) v?.Dispose();
        foreach (var b in _batches) b.Buffer.Dispose();
        foreach (var b in _oneOffs) b.Dispose();
        _particles.Dispose();
    }
}
