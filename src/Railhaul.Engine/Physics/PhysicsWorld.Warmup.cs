using System.Collections;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Railhaul.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Islands put in Jitter's island pool when a world is made, each with room for <see cref="IslandWarmBodies"/>
    /// bodies. Jitter keeps an island per group of touching bodies and takes them from its pool as groups split and
    /// merge; an island fresh from the pool grows its body set at the first merge that brings it more bodies than it
    /// held before, which in busy play is garbage every few steps.
    /// </summary>
    public static int WarmIslands { get; set; } = 512;

    /// <summary>Room in the body set of each island put in the pool.</summary>
    public const int IslandWarmBodies = 32;

    /// <summary>
    /// Size Jitter's own collections when a world is made and as bodies join it, so that its step allocates nothing
    /// in play: the island pool, the arbiter pool and table, the lists of arbiters made and broken in a step, each
    /// body's sets of contacts and connections, and the island search's scratch queues. Off leaves Jitter as it
    /// makes itself (the physics-step bench compares both).
    /// </summary>
    public static bool WarmJitter { get; set; } = true;

    /// <summary>Arbiters (one per touching pair of shapes) put in Jitter's pool and room in its arbiter table.</summary>
    public const int WarmArbiters = 2048;

    /// <summary>Arbiters made or broken in one step that Jitter's per-step lists have room for.</summary>
    public const int WarmArbitersPerStep = 512;

    /// <summary>Contacts a moving body's contact set has room for (one per touching pair of shapes).</summary>
    public const int BodyWarmContacts = 16;

    /// <summary>Contacts a static collider's set has room for: a floor or a track piece touches many bodies at once.</summary>
    public const int StaticWarmContacts = 64;

    /// <summary>Islands in Jitter's pool, not in use.</summary>
    public int PooledIslands => ((Stack<Island>)JitterFields.IslandPool.GetValue(_world)!).Count;

    /// <summary>Arbiters in Jitter's pool, not in use.</summary>
    public int PooledArbiters => ((Stack<Arbiter>)JitterFields.ArbiterPool.GetValue(_world)!).Count;

    /// <summary>Room in Jitter's island search scratch on this thread (0 before any search on it).</summary>
    public static int IslandSearchRoom
        => JitterFields.SearchQueueLeft.GetValue(null) is Queue<RigidBody> q ? QueueCapacity(q) : 0;

    private void WarmJitterWorld()
    {
        if (!WarmJitter) return;
        var islandPool = (Stack<Island>)JitterFields.IslandPool.GetValue(_world)!;
        for (int i = 0; i < WarmIslands; i++)
        {
            var island = (Island)JitterFields.NewIsland.Invoke(null);
            ((HashSet<RigidBody>)JitterFields.IslandBodies.GetValue(island)!).EnsureCapacity(IslandWarmBodies);
            islandPool.Push(island);
        }

        var arbiterPool = (Stack<Arbiter>)JitterFields.ArbiterPool.GetValue(_world)!;
        arbiterPool.EnsureCapacity(WarmArbiters);
        for (int i = 0; i < WarmArbiters; i++) arbiterPool.Push((Arbiter)JitterFields.NewArbiter.Invoke(null));

        // The arbiter table is split in shards by key hash; each gets room for twice its share, as shards fill unevenly.
        var shards = (Array)JitterFields.ShardDictionaries.GetValue(JitterFields.Arbiters.GetValue(_world))!;
        int perShard = 2 * WarmArbiters / shards.Length;
        foreach (Dictionary<ArbiterKey, Arbiter> shard in shards) shard.EnsureCapacity(perShard);

        foreach (var bag in JitterFields.StepBags) JitterFields.BagEnsureCapacity(bag.GetValue(_world)!).Invoke(bag.GetValue(_world), [WarmArbitersPerStep]);
        foreach (var list in JitterFields.StepLists) ((List<Arbiter>)list.GetValue(_world)!).Capacity = WarmArbitersPerStep;
        ((Stack<(Island, bool)>)JitterFields.InactivateIslands.GetValue(_world)!).EnsureCapacity(Math.Max(WarmIslands, 64));
    }

    /// <summary>Room in a new body's sets of contacts and (moving bodies) connections to other bodies.</summary>
    private static void WarmBody(RigidBody body, bool moving)
    {
        if (!WarmJitter) return;
        ((HashSet<Arbiter>)JitterFields.BodyContacts.GetValue(body)!).EnsureCapacity(moving ? BodyWarmContacts : StaticWarmContacts);
        if (moving) ((List<RigidBody>)JitterFields.BodyConnections.GetValue(body)!).Capacity = BodyWarmContacts;
    }

    // Jitter keeps some scratch per thread, shared by every world stepping on it: the island search's queues, the
    // narrow phase's polytope (made at the first deep overlap) and the tree's query stack (made at the first query).
    // A search visits at most every body of the world, so room for all of them means it never grows them. Tests
    // step worlds on many threads, which is why a growth used to show up only in whichever test first made a bigger
    // search (or the first deep overlap) on its thread, as a one-off of a few KB.
    [ThreadStatic] private static int t_searchRoom;

    private void EnsureIslandSearchRoom()
    {
        if (!WarmJitter) return;
        int bodies = _world.RigidBodies.Count;
        if (bodies <= t_searchRoom) return;
        if (t_searchRoom == 0) WarmThreadScratch();
        int room = Math.Max(256, bodies * 2);
        foreach (var field in JitterFields.SearchQueues)
        {
            if (field.GetValue(null) is Queue<RigidBody> q) q.EnsureCapacity(room);
            else field.SetValue(null, new Queue<RigidBody>(room));
        }
        foreach (var field in JitterFields.SearchLists)
        {
            if (field.GetValue(null) is List<RigidBody> l) l.Capacity = Math.Max(l.Capacity, room);
            else field.SetValue(null, new List<RigidBody>(room));
        }
        t_searchRoom = room;
    }

    private void WarmThreadScratch()
    {
        // Two spheres overlapping by far more than the depth at which the narrow phase turns to its polytope search.
        var sphere = SupportPrimitives.CreateSphere(1f);
        var q = JQuaternion.Identity;
        NarrowPhase.MprEpa(sphere, sphere, q, q, JVector.Zero, new JVector(0.5f, 0f, 0f), out _, out _, out _, out _);
        var sink = new ProxySink { List = _candidates };
        _world.DynamicTree.Query(ref sink, new JBoundingBox(JVector.Zero, JVector.Zero));
        _candidates.Clear();
    }

    // The queue's array is read by name: ahead-of-time code keeps a framework field's name only when told to.
    [System.Diagnostics.CodeAnalysis.DynamicDependency("_array", typeof(Queue<>))]
    private static int QueueCapacity(Queue<RigidBody> q) => ((ICollection)((Array)JitterFields.QueueArray.GetValue(q)!)).Count;

    /// <summary>
    /// Jitter's internals that the warm-up sizes, found by name once. A Jitter version that names them otherwise
    /// fails the first world with the field it lacks, rather than quietly bringing the garbage back.
    /// </summary>
    private static class JitterFields
    {
        private const BindingFlags Instance = BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.Instance;
        private const BindingFlags Static = BindingFlags.NonPublic | BindingFlags.Static;

        public static readonly FieldInfo IslandPool = Field(typeof(Jitter2.World), "islandPool", Instance);
        public static readonly FieldInfo ArbiterPool = Field(typeof(Jitter2.World), "arbiterPool", Instance);
        public static readonly FieldInfo Arbiters = Field(typeof(Jitter2.World), "arbiters", Instance);
        public static readonly FieldInfo ShardDictionaries = Field(Arbiters.FieldType, "dictionaries", Instance);
        public static readonly FieldInfo[] StepBags = [Field(typeof(Jitter2.World), "deferredArbiters", Instance), Field(typeof(Jitter2.World), "brokenArbiters", Instance)];
        public static readonly FieldInfo[] StepLists = [Field(typeof(Jitter2.World), "dispatchArbiters", Instance), Field(typeof(Jitter2.World), "retiredArbiters", Instance)];
        public static readonly FieldInfo InactivateIslands = Field(typeof(Jitter2.World), "inactivateIslands", Instance);
        public static readonly FieldInfo IslandBodies = Field(typeof(Island), "InternalBodies", Instance);
        public static readonly FieldInfo BodyContacts = Field(typeof(RigidBody), "InternalContacts", Instance);
        public static readonly FieldInfo BodyConnections = Field(typeof(RigidBody), "InternalConnections", Instance);
        public static readonly ConstructorInfo NewIsland = Constructor(typeof(Island));
        public static readonly ConstructorInfo NewArbiter = Constructor(typeof(Arbiter));
        public static readonly FieldInfo QueueArray = Field(typeof(Queue<RigidBody>), "_array", Instance);
        public static readonly FieldInfo PotentialPairs = Field(typeof(DynamicTree), "potentialPairs", Instance);
        public static readonly FieldInfo PairSlots = Field(PotentialPairs.FieldType, "Slots", Instance);

        private static readonly Type IslandHelper = typeof(Island).Assembly.GetType("Jitter2.Collision.IslandHelper")
            ?? throw Missing("type Jitter2.Collision.IslandHelper");
        public static readonly FieldInfo SearchQueueLeft = Field(IslandHelper, "leftSearchQueue", Static);
        public static readonly FieldInfo[] SearchQueues = [SearchQueueLeft, Field(IslandHelper, "rightSearchQueue", Static)];
        public static readonly FieldInfo[] SearchLists = [Field(IslandHelper, "visitedBodiesLeft", Static), Field(IslandHelper, "visitedBodiesRight", Static)];

        public static MethodInfo BagEnsureCapacity(object bag)
            => bag.GetType().GetMethod("EnsureCapacity", Instance, [typeof(int)]) ?? throw Missing($"method {bag.GetType().Name}.EnsureCapacity(int)");

        private static FieldInfo Field(Type type, string name, BindingFlags flags)
            => type.GetField(name, flags) ?? throw Missing($"field {type.Name}.{name}");

        private static ConstructorInfo Constructor(Type type)
            => type.GetConstructor(Instance, Type.EmptyTypes) ?? throw Missing($"constructor {type.Name}()");

        private static MissingMemberException Missing(string what)
            => new($"Jitter2 {typeof(Jitter2.World).Assembly.GetName().Version} has no {what}: the physics warm-up sizes it so that steps allocate nothing. Update PhysicsWorld.Warmup for this Jitter version.");
    }
}
