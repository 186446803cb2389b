using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Bench;
using Railhaul.Engine.Physics;

namespace Railhaul.Engine.Tests.Physics;

/// <summary>
/// A crowd of bodies driven round a walled floor keeps colliding and crossing triggers, every one of them with
/// contact handlers: once the pools have grown, physics steps (bodies pushed and pulled, Jitter's own step with its
/// islands merging and splitting and its arbiters made and retired, contacts found, paired, delivered and retired,
/// the step's callbacks) allocate nothing.
/// </summary>
public sealed class SteadyStepAllocationTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(true)]  // bodies keep meeting, pairs appear and disappear every step
    [InlineData(false)] // the crowd comes to rest and falls asleep
    public void Steps_of_a_busy_or_resting_crowd_allocate_nothing(bool driven)
    {
        Crowd(driven);
        _w.Steps(2000);
        long calls = ContactCounter.Calls;

        long allocated = Allocated(_w, 500);

        // The total over all steps, not a share per step: a few bytes now and then must show.
        Assert.Equal(0, allocated);
        if (driven) Assert.True(ContactCounter.Calls - calls > 10_000, $"only {ContactCounter.Calls - calls} contact calls: the crowd is not busy");
    }

    /// <summary>
    /// Jitter keeps its island search's queues and its narrow phase's scratch per thread, shared by every world that
    /// steps on it: a thread that stepped a small world first must not grow them in the middle of a bigger one's play.
    /// </summary>
    [Fact]
    public void A_crowd_on_a_thread_that_stepped_a_small_world_before_allocates_nothing()
    {
        long allocated = -1, calls = 0;
        int room = 0, bodies = 0;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                using (var small = new TestWorld())
                {
                    PhysicsScene.Ground();
                    for (int i = 0; i < 3; i++) PhysicsScene.Box("Stacked" + i, new Vector3(0f, 0.5f + i, 0f));
                    small.Steps(200);
                }
                using var big = new TestWorld();
                Crowd(driven: true);
                big.Steps(1000);
                long before = ContactCounter.Calls;
                allocated = Allocated(big, 500);
                calls = ContactCounter.Calls - before;
                room = PhysicsWorld.IslandSearchRoom;
                bodies = PhysicsWorld.Of(big.World).BodyCount;
            }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();

        Assert.Null(failure);
        Assert.True(calls > 10_000, $"only {calls} contact calls: the crowd is not busy");
        Assert.True(room >= bodies, $"island search room {room} for {bodies} bodies");
        Assert.Equal(0, allocated);
    }

    private static long Allocated(TestWorld w, int steps)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Steps(steps);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>60 balls and boxes herded round a walled floor, over nine trigger zones, all with contact handlers.</summary>
    private static void Crowd(bool driven)
    {
        PhysicsScene.Ground();
        for (int side = 0; side < 4; side++)
        {
            float a = side * MathF.PI / 2f;
            var wall = new GameObject("Wall");
            wall.Transform.Position = new Vector3(MathF.Cos(a) * 10f, 1f, MathF.Sin(a) * 10f);
            wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 3f, 20f);
        }
        var rng = new Random(3);
        for (int i = 0; i < 60; i++)
        {
            var p = new Vector3(rng.NextSingle() * 14f - 7f, 0.5f + i % 3, rng.NextSingle() * 14f - 7f);
            var body = i % 2 == 0 ? PhysicsScene.Ball("Ball" + i, p, 0.4f) : PhysicsScene.Box("Box" + i, p, new Vector3(0.8f));
            var herder = body.GameObject.AddComponent<CrowdHerder>();
            herder.Ring = 2f + i % 6;
            herder.Driven = driven;
            body.GameObject.AddComponent<ContactCounter>();
        }
        for (int i = 0; i < 9; i++)
        {
            var zone = PhysicsScene.Trigger("Zone" + i, new Vector3(i % 3 * 5f - 5f, 1f, i / 3 * 5f - 5f), new Vector3(2f, 2f, 2f));
            zone.GameObject.AddComponent<ContactCounter>();
        }
    }

    /// <summary>
    /// The pools filled when the world is made are the ones Jitter takes from: every body standing alone gets an
    /// island of its own from the island pool, bodies that come to touch give theirs back, and every touching pair of
    /// shapes takes its arbiter from the arbiter pool.
    /// </summary>
    [Fact]
    public void Bodies_and_contacts_take_their_islands_and_arbiters_from_the_pools_filled_when_the_world_is_made()
    {
        var physics = PhysicsWorld.Of(_w.World);
        Assert.Equal(PhysicsWorld.WarmIslands, physics.PooledIslands);
        Assert.Equal(PhysicsWorld.WarmArbiters, physics.PooledArbiters);

        for (int i = 0; i < 10; i++) PhysicsScene.Ball("Apart" + i, new Vector3(i * 5f, 10f, 0f));
        _w.Steps(1);
        Assert.Equal(PhysicsWorld.WarmIslands - 10, physics.PooledIslands);
        Assert.Equal(PhysicsWorld.WarmArbiters, physics.PooledArbiters);

        // A stack of boxes on the ground: touching bodies share one island, and four pairs touch.
        PhysicsScene.Ground(y: -100f);
        for (int i = 0; i < 4; i++) PhysicsScene.Box("Stacked" + i, new Vector3(100f, -99.5f + i, 0f));
        _w.Steps(50);
        Assert.True(physics.PooledIslands > PhysicsWorld.WarmIslands - 14, $"{physics.PooledIslands} islands left in the pool");
        Assert.Equal(PhysicsWorld.WarmArbiters - 4, physics.PooledArbiters);
    }

    /// <summary>A component type no contact has reached before, in this whole process: only this test uses it.</summary>
    private sealed class FirstContactListener : Component, ITriggerEnterHandler
    {
        public int Enters;
        public void OnTriggerEnter(Collider other) => Enters++;
    }

    /// <summary>
    /// Which handlers a component type has is learnt at its first contact, in play: a ball entering a zone whose
    /// listener type no contact has reached yet must allocate nothing for it.
    /// </summary>
    [Fact]
    public void The_first_contact_a_component_type_ever_gets_allocates_nothing()
    {
        // The same path with a known listener first, so that what is measured is not the first call's code.
        Roll(PhysicsScene.Trigger("Known", new Vector3(0f, 0f, 0f), new Vector3(2f, 2f, 2f)).GameObject.AddComponent<ContactCounter>(), 0f);
        _w.Steps(120);

        var zone = PhysicsScene.Trigger("Fresh", new Vector3(0f, 0f, 20f), new Vector3(2f, 2f, 2f));
        var listener = zone.GameObject.AddComponent<FirstContactListener>();
        Roll(listener, 20f);
        _w.Steps(1);
        long allocated = Allocated(_w, 60);

        Assert.Equal(1, listener.Enters);
        Assert.Equal(0, allocated);
    }

    private static void Roll(Component target, float z)
    {
        var ball = PhysicsScene.Ball("Ball for " + target.GameObject.Name, new Vector3(-3f, 0f, z), 0.25f);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(5f, 0f, 0f);
    }
}
