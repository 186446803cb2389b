using System.Reflection;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Railhaul.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Islands put in Jitter's island pool when a world is made, each with room for <see cref="IslandWarmBodies"/>
    /// bodies. Jitter keeps an island per group of touching bodies and takes them from its pool as groups split and
    /// merge; an island fresh from the pool grows its body set at the first merge that brings it more bodies than it
    /// held before, which in busy play is garbage every few steps. 0 leaves the pool as Jitter makes it (the bench
    /// compares both).
    /// </summary>
    public static int WarmIslands { get; set; } = 512;

    /// <summary>Room in the body set of each island put in the pool.</summary>
    public const int IslandWarmBodies = 32;

    /// <summary>Islands in Jitter's pool, not in use (none when this Jitter keeps its pool elsewhere).</summary>
    public int PooledIslands => s_islandPool?.GetValue(_world) is Stack<Island> pool ? pool.Count : 0;

    // Jitter's pool and the island's body set are internal: found by name, and left alone if a version of Jitter
    // names them otherwise (the pool test then fails, the game still runs).
    private static readonly FieldInfo? s_islandPool = typeof(Jitter2.World).GetField("islandPool", BindingFlags.NonPublic | BindingFlags.Instance);
    private static readonly FieldInfo? s_islandBodies = typeof(Island).GetField("InternalBodies", BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.Instance);
    private static readonly ConstructorInfo? s_newIsland = typeof(Island).GetConstructor(BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);

    private void WarmIslandPool()
    {
        if (WarmIslands <= 0 || s_islandPool?.GetValue(_world) is not Stack<Island> pool || s_islandBodies is null || s_newIsland is null) return;
        for (int i = 0; i < WarmIslands; i++)
        {
            var island = (Island)s_newIsland.Invoke(null);
            if (s_islandBodies.GetValue(island) is HashSet<RigidBody> bodies) bodies.EnsureCapacity(IslandWarmBodies);
            pool.Push(island);
        }
    }
}
