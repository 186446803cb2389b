using Raylib_cs;
using Railhaul.Engine.Data;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Rendering;
using ECamera = Railhaul.Engine.Rendering.Camera;

namespace Railhaul.Desktop.Rendering;

/// <summary>
/// Draws one frame of a world: every enabled camera by depth (before-render hooks, 3D view with its world texts,
/// after-render hooks), then the UI. Owns the GPU caches.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly GpuMeshes _meshes;
    private readonly GpuTextures _textures;
    private readonly FontSet _fonts;
    private readonly ImageDecoder? _images;
    private readonly WorldRenderer _world;
    private readonly UIRenderer _ui;
    private readonly List<ECamera> _cameras = new(4);

    /// <summary>The game's fonts, for what the window draws over the frame.</summary>
    public FontSet Fonts => _fonts;

    /// <param name="images">Images decoded ahead on workers (the renderer disposes of it), or null.</param>
    /// <param name="font">The font's atlas rasterised ahead on a worker, or null.</param>
    public FrameRenderer(string contentRoot, ImageDecoder? images = null, Task<FontAtlas?>? font = null)
    {
        _meshes = new GpuMeshes(contentRoot);
        _images = images;
        _textures = new GpuTextures(contentRoot, images);
        _fonts = new FontSet(contentRoot, font);
        _world = new WorldRenderer(contentRoot, _meshes, _textures, _fonts);
        _ui = new UIRenderer(_fonts, _textures);
    }

    public FrameStats Stats { get; } = new();

    /// <summary>The 3D pass, for measuring what it submits.</summary>
    internal WorldRenderer WorldPass => _world;

    /// <summary>A second 3D pass on this renderer's GPU meshes and textures (its own batches), for measuring what the game's submits.</summary>
    internal WorldRenderer NewWorldPass(string contentRoot) => new(contentRoot, _meshes, _textures);

    private int _uploadedSprites;

    // Images asked for by content (a grid of vehicle icons filled at start) go to the GPU in the frame they appear,
    // which is a loading frame, instead of in the first frame that draws them: the garage then opens without a hitch.
    private void UploadNewSpriteImages(World world)
    {
        var library = world.GetService<ContentLibrary>();
        if (library is not null) UploadNewSpriteImages(library);
    }

    /// <summary>Uploads the images <paramref name="library"/> has made sprites of since the last call (its session may run on another thread).</summary>
    public void UploadNewSpriteImages(ContentLibrary library)
    {
        int n = library.SpriteImageCount;
        for (; _uploadedSprites < n; _uploadedSprites++) _textures.Get(library.SpriteImageAt(_uploadedSprites));
    }

    /// <summary>Draws between BeginDrawing and EndDrawing (the caller's).</summary>
    public void Render(World world)
    {
        Stats.Reset();
        UploadNewSpriteImages(world);
        var registry = RenderRegistry.Of(world);
        _cameras.Clear();
        foreach (var c in registry.Cameras)
            if (c && c.IsActiveAndEnabled) _cameras.Add(c);
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].depth > c.depth) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = c;
        }
        if (_cameras.Count == 0) Raylib.ClearBackground(Raylib_cs.Color.Black);
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (i == 0 || cam.clearBackground) Raylib.ClearBackground(RlConvert.ToRl(cam.backgroundColor.WithAlpha(1f)));
            cam.NotifyBeforeRender();
            _world.Render(world, cam, Stats);
            cam.NotifyAfterRender();
        }
        _ui.Render(world, Stats);
    }

    public void Dispose()
    {
        _world.Dispose();
        _fonts.Dispose();
        _textures.Dispose();
        _images?.Dispose();
        _meshes.Dispose();
    }
}
