using Railhaul.Engine.Hosting;

namespace Railhaul.Engine.Rendering;

/// <summary>
/// The drawable components of one world that are enabled now, kept up to date by their OnEnable/OnDisable,
/// so that the renderer walks plain lists instead of searching scenes every frame. The lists of things a level holds
/// many of (renderers, sprites, world texts, particle systems) are in no particular order: the drawer sorts what it
/// draws by distance, and those it does not sort do not overlap in a way that shows. Cameras, lights and canvases
/// keep the order they joined in (the first main camera and the first light win, canvases of one sorting order
/// draw in that order).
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

    internal void AddRenderer(Renderer renderer) => Join(Renderers, renderer);

    internal void RemoveRenderer(Renderer renderer) => Leave(Renderers, renderer);

    // A level holds thousands of these: each one finding its place by searching the list made loading and unloading
    // a level quadratic. A member keeps its index instead, and leaves by swapping the last one in.
    internal static void Join<T>(List<T> list, T member) where T : class, IRegistryMember
    {
        int at = member.RegistryIndex;
        if (at >= 0 && at < list.Count && ReferenceEquals(list[at], member)) return;
        member.RegistryIndex = list.Count;
        list.Add(member);
    }

    internal static void Leave<T>(List<T> list, T member) where T : class, IRegistryMember
    {
        int at = member.RegistryIndex;
        member.RegistryIndex = -1;
        // The lists are public: if someone else moved it about, find the member the slow way.
        if (at < 0 || at >= list.Count || !ReferenceEquals(list[at], member))
        {
            at = IndexOf(list, member);
            if (at < 0) return;
        }
        int last = list.Count - 1;
        if (at != last)
        {
            var moved = list[last];
            list[at] = moved;
            moved.RegistryIndex = at;
        }
        list.RemoveAt(last);
    }

    // A plain search: a predicate would capture the member and allocate on every slow removal.
    private static int IndexOf<T>(List<T> list, T member) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], member)) return i;
        return -1;
    }
}

/// <summary>A component that knows its place in its world's <see cref="RenderRegistry"/> list while it is in it (-1 when not).</summary>
internal interface IRegistryMember
{
    int RegistryIndex { get; set; }
}
