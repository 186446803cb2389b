using Railhaul.Engine.Objects;

namespace Railhaul.Desktop.Autoplay;

/// <summary>
/// The most a level can pay: every cart of the level coupled, filled with ore if the level has a loader, and taken
/// through the portals in the order the track meets them, choosing at each row of portals side by side the one that
/// pays most (or none: a portal stands over one lane and can always be passed by). Every cart ends as the most
/// valuable kind reachable, so the total is the number of carts times that kind's value.
/// </summary>
public static class RichestTrain
{
    /// <summary>What the richest train holds: <see cref="Carts"/> carts of <see cref="Kind"/>, worth <see cref="Value"/>.</summary>
    public readonly record struct Result(int Carts, ItemType Kind, int Value);

    /// <summary>Portals count as side by side when their positions along the track round to the same metre.</summary>
    public static Result Of(int carts, bool hasLoader, IEnumerable<(float Z, IReadOnlyList<Recipe> Recipes)> portals)
    {
        var kinds = new HashSet<ItemType> { hasLoader ? ItemType.Ore : ItemType.Empty };
        var next = new HashSet<ItemType>();
        foreach (var row in portals.GroupBy(p => MathF.Round(p.Z)).OrderBy(g => g.Key))
        {
            // One row is one choice: a cart goes through at most one of its portals, and through each once.
            next.Clear();
            next.UnionWith(kinds);
            foreach (var (_, recipes) in row)
                foreach (var kind in kinds)
                    foreach (var recipe in recipes)
                        if (recipe is not null && recipe.incoming == kind) { next.Add(recipe.outcoming); break; }
            kinds.Clear();
            kinds.UnionWith(next);
        }
        var best = kinds.OrderByDescending(ItemValues.ValueOf).ThenBy(k => k).First();
        return new Result(carts, best, carts * ItemValues.ValueOf(best));
    }

    /// <summary>The richest train of the level loaded now, from its carts, loaders and portals.</summary>
    public static Result OfLoadedLevel()
    {
        var carts = new List<Cart>();
        var loaders = new List<Loader>();
        var portals = new List<Portal>();
        EngineObject.FindObjectsOfType(carts, includeInactive: true);
        EngineObject.FindObjectsOfType(loaders, includeInactive: true);
        EngineObject.FindObjectsOfType(portals, includeInactive: true);
        return Of(carts.Count, loaders.Count > 0, portals.Select(p => (p.Transform.Position.Z, (IReadOnlyList<Recipe>)p.availableRecipes)));
    }
}
