using System.Numerics;
using Raylib_cs;
using Railhaul.Engine.Diagnostics;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Rendering;
using ECamera = Railhaul.Engine.Rendering.Camera;
using EColor = Railhaul.Engine.Rendering.Color;
using EMaterial = Railhaul.Engine.Rendering.Material;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Railhaul.Desktop.Rendering;

/// <summary>
/// Draws the 3D part of a world for each camera: mesh renderers, world sprites and particles, with one
/// directional light, ambient light and fog (content/shaders/lit.*), and world texts tested against the meshes' depth. Opaque meshes are sorted by mesh and
/// material so that each run shares one instanced draw call; transparent ones are drawn back to front.
/// Buffers grow to the largest frame and are then reused: nothing is allocated per frame.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private struct Item
    {
        public RlMesh Mesh;
        public uint TextureId;
        public Texture2D Texture;
        public EColor Color;
        public Vector2 Tiling, Offset;
        public bool Unlit;
        public float Distance;
        public int Order;
        public Matrix4x4 Transform; // raylib convention (transposed)
    }

    private sealed class OpaqueOrder : IComparer<Item>
    {
        public int Compare(Item a, Item b)
        {
            int c = a.Mesh.VaoId.CompareTo(b.Mesh.VaoId);
            if (c != 0) return c;
            if ((c = a.TextureId.CompareTo(b.TextureId)) != 0) return c;
            if ((c = a.Unlit.CompareTo(b.Unlit)) != 0) return c;
            if ((c = a.Color.r.CompareTo(b.Color.r)) != 0) return c;
            if ((c = a.Color.g.CompareTo(b.Color.g)) != 0) return c;
            if ((c = a.Color.b.CompareTo(b.Color.b)) != 0) return c;
            if ((c = a.Tiling.X.CompareTo(b.Tiling.X)) != 0) return c;
            if ((c = a.Tiling.Y.CompareTo(b.Tiling.Y)) != 0) return c;
            if ((c = a.Offset.X.CompareTo(b.Offset.X)) != 0) return c;
            return a.Offset.Y.CompareTo(b.Offset.Y);
        }
    }

    private sealed class BackToFront : IComparer<Item>
    {
        public int Compare(Item a, Item b)
        {
            int c = b.Distance.CompareTo(a.Distance);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        }
    }

    private static readonly OpaqueOrder s_opaqueOrder = new();
    private static readonly BackToFront s_backToFront = new();
    // Sorting through a comparer makes a delegate per call; cached delegates keep the frame free of garbage.
    private static readonly Comparison<Item> s_opaqueCompare = s_opaqueOrder.Compare;
    private static readonly Comparison<Item> s_backToFrontCompare = s_backToFront.Compare;

    private readonly GpuMeshes _meshes;
    private readonly GpuTextures _textures;
    private readonly Shader _shader;
    private RlMaterial _material;
    private readonly Texture2D _white;
    private readonly int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locUnlit,
        _locFogMode, _locFogColor, _locFogStart, _locFogEnd, _locFogDensity, _locTiling, _locOffset;

    private Item[] _opaque = new Item[256];
    private Item[] _transparent = new Item[64];
    private Matrix4x4[] _batch = new Matrix4x4[256];
    private int _opaqueCount, _transparentCount;
    private RlMesh _quad;
    private readonly WorldTextPass? _texts;

    /// <param name="fonts">The fonts for world texts; without them (icon pictures) texts are not drawn.</param>
    public WorldRenderer(string contentRoot, GpuMeshes meshes, GpuTextures textures, FontSet? fonts = null)
    {
        _meshes = meshes;
        _textures = textures;
        if (fonts != null) _texts = new WorldTextPass(fonts);
        var vsPath = Path.Combine(contentRoot, "shaders", "lit.vs");
        var fsPath = Path.Combine(contentRoot, "shaders", "lit.fs");
        if (!File.Exists(vsPath) || !File.Exists(fsPath)) throw new FileNotFoundException($"The lighting shader is missing ({vsPath}, {fsPath})");
        _shader = Raylib.LoadShaderFromMemory(File.ReadAllText(vsPath), File.ReadAllText(fsPath));
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException($"The lighting shader in {Path.GetDirectoryName(vsPath)} did not compile (see the log above)");
        // The instance-transform attribute: raylib 5.5 reads it from its own slot (29, not in the binding's enum),
        // older raylib from the model-matrix slot; fill both.
        int instanceLoc = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instanceLoc;
        _shader.Locs[29] = instanceLoc;
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDirection");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambientColor");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPosition");
        _locUnlit = Raylib.GetShaderLocation(_shader, "unlit");
        _locFogMode = Raylib.GetShaderLocation(_shader, "fogMode");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogStart = Raylib.GetShaderLocation(_shader, "fogStart");
        _locFogEnd = Raylib.GetShaderLocation(_shader, "fogEnd");
        _locFogDensity = Raylib.GetShaderLocation(_shader, "fogDensity");
        _locTiling = Raylib.GetShaderLocation(_shader, "tiling");
        _locOffset = Raylib.GetShaderLocation(_shader, "tilingOffset");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        _quad = _meshes.Get(BuiltInMeshes.Get(BuiltInMesh.Quad));
    }

    /// <summary>Draws the view of <paramref name="cam"/>; the caller has begun drawing and cleared the screen.</summary>
    public void Render(World world, ECamera cam, FrameStats stats)
    {
        var registry = RenderRegistry.Of(world);
        var settings = world.GetOrAddService(_ => new RenderSettingsData());
        var camPos = cam.Transform.Position;
        var camRot = cam.Transform.Rotation;
        Collect(registry, cam, camPos, camRot);

        var rlCam = new Camera3D
        {
            Position = RlConvert.ToRl(camPos),
            Target = RlConvert.ToRl(camPos + Vector3.Transform(Vector3.UnitZ, camRot)),
            Up = RlConvert.ToRl(Vector3.Transform(Vector3.UnitY, camRot)),
            FovY = cam.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(Math.Max(0.01f, cam.nearClipPlane), Math.Max(cam.nearClipPlane + 0.01f, cam.farClipPlane));
        SetFrameUniforms(registry, settings, camPos);

        Raylib.BeginMode3D(rlCam);
        _opaque.AsSpan(0, _opaqueCount).Sort(s_opaqueCompare);
        DrawRuns(_opaque, _opaqueCount, stats);

        _transparent.AsSpan(0, _transparentCount).Sort(s_backToFrontCompare);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _texts?.Draw(registry, cam, camRot, stats);
        for (int i = 0; i < _transparentCount; i++) DrawRuns(_transparent, i, i + 1, stats);
        DrawParticles(registry, cam, camRot, stats);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    private void Collect(RenderRegistry registry, ECamera cam, Vector3 camPos, Quaternion camRot)
    {
        _opaqueCount = _transparentCount = 0;
        var renderers = registry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer mr || !mr || !mr.IsActiveAndEnabled) continue;
            if ((cam.cullingMask & (1 << mr.GameObject.Layer)) == 0) continue;
            var mat = mr.sharedMaterial;
            var world = mr.Transform.LocalToWorldMatrix;
            var mesh = mr.SharedMesh;
            if (mesh != null)
            {
                Add(_meshes.Get(mesh), mat, RlConvert.WorldToRl(world), world.Translation, camPos, mr.sortingOrder);
            }
            else if (mr.IsModelFile && _meshes.GetModel(mr.mesh) is Model model)
            {
                // Model files are right-handed: mirror them into the engine's space first.
                var m = RlConvert.WorldToRl(RlConvert.Mirror * world);
                for (int k = 0; k < model.MeshCount; k++) Add(model.Meshes[k], mat, m, world.Translation, camPos, mr.sortingOrder);
            }
        }
        var sprites = registry.SpriteRenderers;
        for (int i = 0; i < sprites.Count; i++)
        {
            var sr = sprites[i];
            if (!sr || !sr.IsActiveAndEnabled || !sr.sprite || (cam.cullingMask & (1 << sr.GameObject.Layer)) == 0) continue;
            AddSprite(sr, camPos, camRot);
        }
    }

    private void Add(RlMesh mesh, EMaterial? mat, in Matrix4x4 rlTransform, Vector3 position, Vector3 camPos, int order)
    {
        var look = SurfaceLook.Of(mat);
        var tex = look.Texture.Length > 0 ? _textures.Get(look.Texture) : null;
        bool transparent = look.Transparent;
        var item = new Item
        {
            Mesh = mesh,
            Texture = tex ?? _white,
            TextureId = (tex ?? _white).Id,
            Color = look.Color,
            Tiling = look.Tiling,
            Offset = look.Offset,
            Unlit = look.Unlit,
            Distance = Vector3.DistanceSquared(position, camPos),
            Order = order,
            Transform = rlTransform,
        };
        if (transparent) Push(ref _transparent, ref _transparentCount, item);
        else Push(ref _opaque, ref _opaqueCount, item);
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
        var rot = sr.billboard ? camRot : tr.Rotation;
        var world = Matrix4x4.CreateScale(size * tr.LossyScale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(tr.Position);
        Push(ref _transparent, ref _transparentCount, new Item
        {
            Mesh = _quad,
            Texture = t,
            TextureId = t.Id,
            Color = sr.color,
            Tiling = new Vector2(rect.Z / t.Width, rect.W / t.Height),
            Offset = new Vector2(rect.X / t.Width, rect.Y / t.Height),
            Unlit = true,
            Distance = Vector3.DistanceSquared(tr.Position, camPos),
            Order = sr.sortingOrder,
            Transform = RlConvert.WorldToRl(world),
        });
    }

    private static void Push(ref Item[] items, ref int count, in Item item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }

    private void DrawRuns(Item[] items, int count, FrameStats stats) => DrawRuns(items, 0, count, stats);

    /// <summary>Draws items [start, end) in runs of equal mesh and material, one instanced call per run.</summary>
    private void DrawRuns(Item[] items, int start, int end, FrameStats stats)
    {
        int i = start;
        while (i < end)
        {
            int j = i + 1;
            while (j < end && s_opaqueOrder.Compare(items[i], items[j]) == 0) j++;
            int n = j - i;
            if (_batch.Length < n) _batch = new Matrix4x4[Math.Max(n, _batch.Length * 2)];
            for (int k = 0; k < n; k++) _batch[k] = items[i + k].Transform;
            ref readonly var first = ref items[i];
            SetMaterial(first.Texture, first.Color, first.Tiling, first.Offset, first.Unlit);
            fixed (Matrix4x4* p = _batch) Raylib.DrawMeshInstanced(first.Mesh, _material, p, n);
            stats.MeshCalls++;
            stats.MeshInstances += n;
            i = j;
        }
    }

    private void DrawParticles(RenderRegistry registry, ECamera cam, Quaternion camRot, FrameStats stats)
    {
        var systems = registry.ParticleSystems;
        var rot = Matrix4x4.CreateFromQuaternion(camRot);
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (!ps || !ps.IsActiveAndEnabled || ps.ParticleCount == 0 || (cam.cullingMask & (1 << ps.GameObject.Layer)) == 0) continue;
            var parts = ps.Particles;
            if (_batch.Length < parts.Length) _batch = new Matrix4x4[Math.Max(parts.Length, _batch.Length * 2)];
            for (int i = 0; i < parts.Length; i++)
            {
                float life = 1f - parts[i].Age / parts[i].Lifetime;
                float size = parts[i].Size * (0.4f + 0.6f * life);
                var world = Matrix4x4.CreateScale(size) * rot * Matrix4x4.CreateTranslation(parts[i].Position);
                _batch[i] = RlConvert.WorldToRl(world);
            }
            var tex = ps.sprite ? _textures.Get(ps.sprite!.TexturePath) : null;
            SetMaterial(tex ?? _white, ps.startColor, Vector2.One, Vector2.Zero, unlit: true);
            fixed (Matrix4x4* p = _batch) Raylib.DrawMeshInstanced(_quad, _material, p, parts.Length);
            stats.MeshCalls++;
            stats.MeshInstances += parts.Length;
        }
    }

    private void SetMaterial(Texture2D texture, EColor color, Vector2 tiling, Vector2 offset, bool unlit)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RlConvert.ToRl(color);
        int u = unlit ? 1 : 0;
        Raylib.SetShaderValue(_shader, _locUnlit, &u, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _locTiling, &tiling, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _locOffset, &offset, ShaderUniformDataType.Vec2);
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
        var rlDir = RlConvert.ToRl(dir);
        var ambient = new Vector3(settings.ambientLight.r, settings.ambientLight.g, settings.ambientLight.b);
        var view = RlConvert.ToRl(camPos);
        int fogMode = settings.fog ? (int)settings.fogMode : 0;
        var fogColor = new Vector3(settings.fogColor.r, settings.fogColor.g, settings.fogColor.b);
        float fogStart = settings.fogStartDistance, fogEnd = settings.fogEndDistance, fogDensity = settings.fogDensity;
        Raylib.SetShaderValue(_shader, _locLightDir, &rlDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locLightColor, &lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, &ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locViewPos, &view, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogMode, &fogMode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _locFogColor, &fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogStart, &fogStart, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locFogEnd, &fogEnd, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locFogDensity, &fogDensity, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        // The material's maps belong to raylib's default material; only the shader is ours.
        Raylib.UnloadShader(_shader);
    }
}
