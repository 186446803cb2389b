using System.Numerics;
using Raylib_cs;
using Railhaul.Desktop.Rendering;
using Railhaul.Engine.Data;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;
using ECamera = Railhaul.Engine.Rendering.Camera;
using EColor = Railhaul.Engine.Rendering.Color;

namespace Railhaul.Author;

/// <summary>
/// Draws a vehicle model into a square icon offscreen, through the game's own world renderer: a three-quarter view
/// from the front, lit, on a transparent background, framed so the model fills the square. Needs a display for
/// raylib's (hidden) window; the drawing itself goes into a render texture.
/// </summary>
internal sealed unsafe class IconRenderer : IDisposable
{
    // Drawn at four times the size and averaged down: render textures have no multisampling, and icons want smooth edges.
    private const int Supersample = 4;
    private const float FieldOfView = 28f;
    // Share of the square (from the centre to an edge) the model's larger extent fills.
    private const float Fill = 0.92f;
    // From the model towards the camera: ahead of it, to its right, above it (the garage shows vehicles this way).
    private static readonly Vector3 s_viewDirection = Vector3.Normalize(new Vector3(1.05f, 0.8f, 1.35f));

    private readonly ContentLibrary _library;
    private readonly int _size;
    private readonly GpuMeshes _meshes;
    private readonly GpuTextures _textures;
    private readonly WorldRenderer _renderer;
    private readonly RenderTexture2D _target;
    private readonly FrameStats _stats = new();
    private readonly List<MeshRenderer> _renderers = new();

    private IconRenderer(ContentLibrary library, int size)
    {
        _library = library;
        _size = size;
        _meshes = new GpuMeshes(library.Root);
        _textures = new GpuTextures(library.Root);
        _renderer = new WorldRenderer(library.Root, _meshes, _textures);
        _target = Raylib.LoadRenderTexture(size * Supersample, size * Supersample);
    }

    /// <summary>Opens raylib's hidden window; throws <see cref="InvalidOperationException"/> without a display.</summary>
    public static IconRenderer Open(ContentLibrary library, int size)
    {
        // Without a display raylib's native set-up crashes the process instead of failing: check first.
        // The game's own check: a DISPLAY that names no server, or one without OpenGL, crashes raylib just the same.
        if (Railhaul.Desktop.Platform.DisplayCheck.WhyNoWindow() is string why)
            throw new InvalidOperationException($"Rendering icons needs a display ({why}); a virtual one will do: DISPLAY=:99, or xvfb-run");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        if (!Railhaul.Desktop.Platform.RaylibWindow.Open(size, size, "Railhaul icons")) throw new InvalidOperationException("Rendering icons needs a window, and raylib could not open one");
        try
        {
            return new IconRenderer(library, size);
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
    }

    /// <summary>The PNG of <paramref name="model"/> painted in <paramref name="paint"/> (its authored colours when null).</summary>
    public byte[] Render(GameObject model, EColor? paint)
    {
        using var host = new EngineHost(new World());
        var world = host.World;
        _library.Install(world);
        world.SetService(new RenderSettingsData { ambientLight = new EColor(0.5f, 0.5f, 0.56f) });

        var vehicle = EngineObject.Instantiate(model, Vector3.Zero, Quaternion.Identity);
        var skin = vehicle.GetComponent<VehicleSkin>();
        if (paint is EColor colour && skin) skin!.Paint(colour);

        var (position, target) = Frame(vehicle);
        var cameraObject = new GameObject("Icon Camera");
        var camera = cameraObject.AddComponent<ECamera>();
        camera.fieldOfView = FieldOfView;
        camera.nearClipPlane = 0.05f;
        camera.farClipPlane = 200f;
        cameraObject.Transform.Position = position;
        cameraObject.Transform.LookAt(target);

        // Light from above, over the camera's left shoulder: the roof brightest, the front lit, the far side in shade.
        var light = new GameObject("Icon Light").AddComponent<Light>();
        var forward = cameraObject.Transform.Forward;
        var right = cameraObject.Transform.Right;
        light.Transform.Forward = Vector3.Normalize(new Vector3(0, -1.2f, 0) + forward * 0.55f + right * 0.45f);
        light.intensity = 0.85f;

        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        _renderer.Render(world, camera, _stats);
        Raylib.EndTextureMode();
        return Encode();
    }

    /// <summary>Camera position and aim that centre the model's projection and make its larger extent fill the square.</summary>
    private (Vector3 Position, Vector3 Target) Frame(GameObject vehicle)
    {
        var points = new List<Vector3>();
        _renderers.Clear();
        vehicle.GetComponentsInChildren(_renderers);
        foreach (var r in _renderers)
        {
            var mesh = r.SharedMesh;
            if (!r.IsActiveAndEnabled || mesh == null) continue;
            var m = r.Transform.LocalToWorldMatrix;
            foreach (var v in mesh.Vertices) points.Add(Vector3.Transform(v, m));
        }
        if (points.Count == 0) throw new InvalidOperationException($"'{vehicle.Name}' has no mesh to draw");

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        var target = (min + max) * 0.5f;
        float tan = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        float distance = (max - min).Length() / tan;

        var f = -s_viewDirection;
        var r0 = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
        var u = Vector3.Cross(f, r0);
        // Perspective makes the projected box depend on the distance: a few rounds of re-centring and re-scaling settle it.
        for (int round = 0; round < 8; round++)
        {
            var eye = target - f * distance;
            float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
            foreach (var p in points)
            {
                var d = p - eye;
                float z = Vector3.Dot(d, f);
                float x = Vector3.Dot(d, r0) / (z * tan), y = Vector3.Dot(d, u) / (z * tan);
                x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x); y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
            }
            target += (r0 * (x0 + x1) * 0.5f + u * (y0 + y1) * 0.5f) * distance * tan;
            distance *= MathF.Max(x1 - x0, y1 - y0) * 0.5f / Fill;
        }
        return (target - f * distance, target);
    }

    /// <summary>Reads the render texture back, averages it down to the icon size (alpha-weighted, so edges keep their colour) and encodes a PNG.</summary>
    private byte[] Encode()
    {
        var big = Raylib.LoadImageFromTexture(_target.Texture);
        Raylib.ImageFlipVertical(ref big); // render textures are stored bottom-up
        if (big.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref big, PixelFormat.UncompressedR8G8B8A8);
        var icon = Raylib.GenImageColor(_size, _size, new Raylib_cs.Color(0, 0, 0, 0));
        try
        {
            var src = (byte*)big.Data;
            var dst = (byte*)icon.Data;
            int bigWidth = _size * Supersample, samples = Supersample * Supersample;
            for (int y = 0; y < _size; y++)
                for (int x = 0; x < _size; x++)
                {
                    long r = 0, g = 0, b = 0, a = 0;
                    for (int sy = 0; sy < Supersample; sy++)
                    {
                        var row = src + ((y * Supersample + sy) * bigWidth + x * Supersample) * 4;
                        for (int sx = 0; sx < Supersample; sx++)
                        {
                            var px = row + sx * 4;
                            r += px[0] * px[3]; g += px[1] * px[3]; b += px[2] * px[3]; a += px[3];
                        }
                    }
                    var o = dst + (y * _size + x) * 4;
                    if (a == 0) { o[0] = o[1] = o[2] = o[3] = 0; continue; }
                    o[0] = (byte)((r + a / 2) / a);
                    o[1] = (byte)((g + a / 2) / a);
                    o[2] = (byte)((b + a / 2) / a);
                    o[3] = (byte)((a + samples / 2) / samples);
                }
            int length = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8) png = (byte*)Raylib.ExportImageToMemory(icon, (sbyte*)type, &length);
            if (png == null || length <= 0) throw new InvalidOperationException("raylib could not encode the icon as PNG");
            try { return new ReadOnlySpan<byte>(png, length).ToArray(); }
            finally { Raylib.MemFree(png); }
        }
        finally
        {
            Raylib.UnloadImage(icon);
            Raylib.UnloadImage(big);
        }
    }

    public void Dispose()
    {
        Raylib.UnloadRenderTexture(_target);
        _renderer.Dispose();
        _textures.Dispose();
        _meshes.Dispose();
        Raylib.CloseWindow();
    }
}
