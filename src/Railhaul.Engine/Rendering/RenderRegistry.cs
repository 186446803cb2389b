using Railhaul.Engine.Hosting;

namespace Railhaul.Engine.Rendering;

/// <summary>
/// The drawable components of one world that are enabled now, kept up to date by their OnEnable/OnDisable,
/// so that the renderer walks plain lists instead of searching scenes every frame.
/// </summary>
public sealed class RenderRegistry
{
    public readonly List<Camera> Cameras = new();
    public readonly List<Light> Lights = new();
    public readonly List<Renderer> Renderers = new();
    public readonly List<SpriteRenderer> SpriteRenderers = new();
    public readonly List<WorldText> WorldTexts = new();
    public readonly List<ParticleSystem> ParticleSystems = new();
    public readonly List<UI.Canvas> Canvases = new();

    public static RenderRegistry Of(World world) => world.GetOrAddService(_ => new RenderRegistry());

    internal static RenderRegistry Current => Of(World.Current);

    internal static void Add<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
