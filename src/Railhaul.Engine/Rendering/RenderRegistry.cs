using Railhaul.Engine.Hosting;

namespace Railhaul.Engine.Rendering;

/// <summary>
/// The drawable components of one world that are enabled now, kept up to date by their OnEnable/OnDisable,
/// so that the renderer walks plain lists instead of searching scenes every frame. The lists are in no particular
/// order: the drawer sorts what it draws.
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

    // A level holds thousands of mesh renderers: each one finding its place by searching the list made loading and
    // unloading a level quadratic. A renderer keeps its index instead, and leaves by swapping the last one in.
    internal void AddRenderer(Renderer renderer)
    {
        int at = renderer.RegistryIndex;
        if (at >= 0 && at < Renderers.Count && ReferenceEquals(Renderers[at], renderer)) return;
        renderer.RegistryIndex = Renderers.Count;
        Renderers.Add(renderer);
    }

    internal void RemoveRenderer(Renderer renderer)
    {
        int at = renderer.RegistryIndex;
        renderer.RegistryIndex = -1;
        // The list is public: if someone else moved it about, find the renderer the slow way.
        if (at < 0 || at >= Renderers.Count || !ReferenceEquals(Renderers[at], renderer))
        {
            at = IndexOf(renderer);
            if (at < 0) return;
        }
        int last = Renderers.Count - 1;
        if (at != last)
        {
            var moved = Renderers[last];
            Renderers[at] = moved;
            moved.RegistryIndex = at;
        }
        Renderers.RemoveAt(last);
    }

    // A plain search: a predicate would capture the renderer and allocate on every slow removal.
    private int IndexOf(Renderer renderer)
    {
        for (int i = 0; i < Renderers.Count; i++)
            if (ReferenceEquals(Renderers[i], renderer)) return i;
        return -1;
    }
}
