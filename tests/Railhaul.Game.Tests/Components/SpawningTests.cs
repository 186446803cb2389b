/*
 * Tests two ways of making clones from a switched-off template: SpawnObjectsWhileMoving, which
 * lays a row ahead of itself at a steady pace, and InstantiatePrefab, which makes one clone per
 * call, at once or after a delay. Time moves only through TestWorld.Frames, so each wait is a
 * frame count times a step, mostly 0.02 s. Both spawners are tested with and without a pool, and
 * the pooled tests also measure that a warmed-up spawner allocates nothing. Template, Spawner and
 * DropTemplate do the set-up, while Laid, Rocks and Parked read the result back from the world.
 */
using System.Numerics;
using Railhaul.Engine.Diagnostics;
using Railhaul.Engine.Mathematics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Vantor_Template;

namespace Railhaul.Game.Tests.Components;

/// <summary>
/// One test replaces the static log sink. Test classes in the same collection do not run in
/// parallel, so another class in it cannot take or fill that sink meanwhile.
/// </summary>
[Collection(LogSinkCollection.Name)]
public sealed class SpawningTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    private static GameObject Template(string name = "Post")
    {
        var t = new GameObject(name);
        t.SetActive(false); // a template never plays by itself
        return t;
    }

    /// <summary>
    /// The clones go under a separate "Row" object that stays at the origin, so moving the spawner
    /// does not drag along what it has laid, and the row can be read back through the parent's
    /// children.
    /// </summary>
    private SpawnObjectsWhileMoving Spawner(GameObject template, int poolSize = 0)
    {
        var go = new GameObject("Spawner");
        var s = go.AddComponent<SpawnObjectsWhileMoving>();
        s.prefab = template;
        s.offsetBetween = new Vector3(0f, 0.5f, 0f);
        s.poolSize = poolSize;
        s.parent = new GameObject("Row").Transform;
        return s;
    }

    /// <summary>
    /// Lists positions in child order, which is the order of laying as long as no pool is used; a
    /// pooled row has to be sorted first.
    /// </summary>
    private static List<Vector3> Laid(SpawnObjectsWhileMoving s)
    {
        var list = new List<Vector3>();
        for (int i = 0; i < s.parent!.ChildCount; i++) list.Add(s.parent.GetChild(i).Position);
        return list;
    }

    [Fact]
    public void A_still_spawner_lays_five_clones_a_step_apart_at_its_pace_and_then_waits()
    {
        var s = Spawner(Template());
        int laid = 0;
        s.onSpawn.AddListener(() => laid++);
        _w.Frames(1, 0.02f);
        s.SetMode(true);
        Assert.Equal(1, laid);         // the first clone comes at once
        // The pace is 0.3 s. Frame counts of 14 (0.28 s) and 16 (0.32 s) enclose it, leaving out
        // the 15th, where rounding of the summed steps could decide either way.
        _w.Frames(14, 0.02f);          // 0.28 s
        Assert.Equal(1, laid);
        _w.Frames(2, 0.02f);
        Assert.Equal(2, laid);
        // Four seconds would be enough for a dozen more clones, so stopping at five comes from the
        // distance limit and not from lack of time. The fifth clone is about 5.6 units from the
        // spawner at the origin.
        _w.Frames(200, 0.02f);
        var expected = new[] { new Vector3(0, 0.5f, 1), new Vector3(0, 1, 2), new Vector3(0, 1.5f, 3), new Vector3(0, 2, 4), new Vector3(0, 2.5f, 5) };
        Assert.Equal(expected, Laid(s));
        Assert.Equal(5, laid);

        // Moving up to the row lets it go on.
        s.Transform.Position = new Vector3(0f, 2f, 3f);
        _w.Frames(20, 0.02f);
        Assert.True(laid > 5);
        // The sixth clone continues the old row, one step after (0, 2.5, 5). It does not start
        // again from the spawner's new position.
        Assert.Equal(new Vector3(0, 3f, 6), Laid(s)[5]);
    }

    [Fact]
    public void Switching_off_and_on_again_anchors_a_new_row_at_the_spawner_plus_its_offset()
    {
        var s = Spawner(Template());
        s.offsetBetween = Vector3.Zero;
        s.startOffset = new Vector3(-6f, 0f, 2f);
        s.maxDistanceToSpawn = 10f;
        s.SetMode(true);
        _w.Frames(10, 0.02f);
        s.SetMode(false);
        int before = s.parent!.ChildCount;
        // 0.6 s is two full intervals, so a routine that was still running would have added a
        // clone by now.
        _w.Frames(30, 0.02f);
        Assert.Equal(before, s.parent.ChildCount); // stopped
        s.Transform.Position = new Vector3(0f, 0f, 50f);
        s.SetMode(true);
        // The new row starts inside SetMode, so its first clone sits at index before. Its z is the
        // spawner's 50 plus the start offset of 2 plus one step of 1, which gives 53.
        Assert.Equal(new Vector3(-6f, 0f, 53f), Laid(s)[before]);
    }

    [Fact]
    public void Starting_twice_runs_one_routine_and_a_routine_that_ended_keeps_start_inert_until_switched_off()
    {
        var s = Spawner(Template());
        s.ToSpawn = true;
        s.StartSpawning(3);
        s.StartSpawning(3);
        // Each start that takes effect lays a clone inside the call, so a single child after two
        // calls shows that the second was ignored.
        Assert.Equal(1, s.parent!.ChildCount);
        _w.Frames(16, 0.02f);
        Assert.Equal(2, s.parent.ChildCount); // one routine: one clone per 0.3 s
        // Clearing the flag lets the routine end by itself within the next interval, and 0.4 s
        // covers that. Ending this way does not clear the started state, so the next StartSpawning
        // lays nothing until SetMode(false) has been called.
        s.ToSpawn = false;
        _w.Frames(20, 0.02f);
        int laid = s.parent.ChildCount;
        s.ToSpawn = true;
        s.StartSpawning(1);
        _w.Frames(20, 0.02f);
        Assert.Equal(laid, s.parent.ChildCount);
        s.SetMode(false);
        s.ToSpawn = true;
        s.StartSpawning(1);
        Assert.Equal(laid + 1, s.parent.ChildCount);
    }

    [Fact]
    public void A_pooled_spawner_sends_its_oldest_clone_to_the_front_instead_of_making_more()
    {
        var s = Spawner(Template(), poolSize: 4);
        s.offsetBetween = Vector3.Zero;
        s.timeInterval = 0.02f;
        s.maxDistanceToSpawn = 3f;
        s.SetMode(true);
        // Kept so that the end of the test can show that this clone was moved forward and not
        // destroyed and replaced.
        var first = s.parent!.GetChild(0).GameObject;
        for (int i = 0; i < 60; i++)
        {
            // The spawner covers 30 units in 60 frames at half a unit per frame. A clone is due
            // about every frame, so the row's one-unit steps keep up with it and the distance
            // limit sets the pace.
            s.Transform.Position += new Vector3(0f, 0f, 0.5f);
            _w.Frames(1, 0.02f);
        }
        Assert.Equal(4, s.parent.ChildCount);
        Assert.Equal(4, s.PooledCount);
        Assert.True(first);
        // The four clones are the last four steps of the row, one unit apart, the farthest just ahead of the spawner.
        var zs = Laid(s).Select(p => p.Z).Order().ToArray();
        // The positions are sorted first because moving a clone to the front need not change its
        // child index. Neighbours exactly one unit apart show that no step was skipped or laid
        // twice.
        Assert.Equal(new[] { 1f, 1f, 1f }, zs.Zip(zs.Skip(1), (a, b) => b - a));
        Assert.True(zs[^1] > 27f, $"the row's front is at z {zs[^1]}");
    }

    [Fact]
    public void Spawning_in_steady_state_allocates_nothing()
    {
        var template = Template();
        // A child object makes each clone a small hierarchy, so the measurement covers moving and
        // showing more than a single object.
        var look = new GameObject("Look");
        look.Transform.SetParent(template.Transform, false);
        var s = Spawner(template, poolSize: 30);
        s.offsetBetween = Vector3.Zero;
        s.timeInterval = 0.1f;
        s.maxDistanceToSpawn = 12f;
        s.SetMode(true);
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // This is 7.5 units per second at 60 frames per second. The warm-up covers 75
                // units, more than enough steps to fill a pool of 30 and start reusing it; the
                // measured 300 frames cover another 37.5 units, all served from the pool.
                s.Transform.Position += new Vector3(0f, 0f, 7.5f / 60f);
                _w.Frames(1);
            }
        }
        Run(600); // the pool fills and the code paths warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(300);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(30, s.PooledCount);
        Assert.True(bytes == 0, $"{bytes} bytes in 300 frames of spawning");
    }

    [Fact]
    public void A_delayed_clone_appears_once_where_the_spawner_is_then()
    {
        var prefab = Template("Crate");
        var spawner = new GameObject("Hook").AddComponent<InstantiatePrefab>();
        spawner.Prefab = prefab;
        var parent = new GameObject("Drops").Transform;
        spawner.spawnIn = parent;
        _w.Frames(1, 0.02f);
        spawner.DelayedInstantiate(2f);
        // The delay is 100 frames of 0.02 s. The spawner moves after 50, and 51 more pass the
        // deadline with one frame to spare for rounding, so the clone's position shows that the
        // pose is read when the delay ends and not when it was asked for.
        _w.Frames(50, 0.02f);
        spawner.Transform.Position = new Vector3(4f, 6f, 0f);
        Assert.Equal(0, parent.ChildCount);
        _w.Frames(51, 0.02f);
        var clone = Assert.Single(Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i)));
        Assert.Equal(new Vector3(4f, 6f, 0f), clone.Position);
        // The template is switched off, so the spawner itself has to switch the clone on.
        Assert.True(clone.GameObject.ActiveSelf);
    }

    [Fact]
    public void Clones_take_the_spawner_s_pose_a_given_rotation_or_a_point_and_facing()
    {
        var spawner = new GameObject("Hook").AddComponent<InstantiatePrefab>();
        spawner.Prefab = Template("Crate");
        spawner.Transform.Position = new Vector3(1f, 5f, 2f);
        // A quarter turn about Y takes forward from +Z to +X. The 180° passed below replaces this
        // rotation: added to it, the second clone would face -X instead of -Z.
        spawner.Transform.Rotation = EulerMath.FromEuler(0f, 90f, 0f);

        spawner.Instantiate();
        spawner.InstantiateWithRotation(new Vector3(0f, 180f, 0f));
        // The pair is a position and a facing direction, not a point to look at. From (1, 2, 3),
        // looking at the point (0, 0, -1) would tilt the clone downwards.
        spawner.InstantiateLookAt(new PairVector3(new Vector3(1f, 2f, 3f), new Vector3(0f, 0f, -1f)));
        var all = new List<Transform>();
        EngineObject.FindObjectsOfType(all, includeInactive: false);
        // The name is matched by its start, since a clone's name may carry more than the
        // template's. The indices used below rely on the search returning the clones in the order
        // they were made.
        var made = all.Where(t => t.GameObject.Name.StartsWith("Crate", StringComparison.Ordinal) && t.GameObject.ActiveSelf).ToList();
        Assert.Equal(3, made.Count);
        Assert.All(made.Take(2), t => Assert.Equal(new Vector3(1f, 5f, 2f), t.Position));
        AssertNear(new Vector3(1f, 0f, 0f), made[0].Forward);
        AssertNear(new Vector3(0f, 0f, -1f), made[1].Forward);
        Assert.Equal(new Vector3(1f, 2f, 3f), made[2].Position);
        AssertNear(new Vector3(0f, 0f, -1f), made[2].Forward);
        AssertNear(Vector3.UnitY, made[2].Up);
        Assert.Null(made[2].Parent);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Without_a_prefab_a_clone_fails_loudly_and_the_spawning_routine_ends()
    {
        var spawner = new GameObject("Hook").AddComponent<InstantiatePrefab>();
        Assert.Throws<InvalidOperationException>(() => spawner.Instantiate());

        // With rethrowing off, the world logs an exception from a routine instead of passing it on
        // to the test. The direct call above throws to its caller.
        _w.World.RethrowExceptions = false;
        var errors = new List<string>();
        Log.SetSink((level, m) => { if (level == LogLevel.Error) errors.Add(m); });
        try
        {
            var s = Spawner(null!);
            s.SetMode(true);
            // 0.6 s is long enough for further attempts at the 0.3 s pace, so a single error shows
            // that the routine ended with the first failure.
            _w.Frames(30, 0.02f);
            Assert.Single(errors);
            Assert.Equal(0, s.parent!.ChildCount);
        }
        finally { Log.SetSink(null); }
    }

    /// <summary>A falling drop as the hazards make them: a body with gravity that removes itself after 6 s.</summary>
    private static GameObject DropTemplate()
    {
        var t = Template("Rock");
        t.AddComponent<SphereCollider>();
        t.AddComponent<Rigidbody>();
        var removal = t.AddComponent<DestroyGameObject>();
        // Scene data sets the delay; it has no setter.
        typeof(DestroyGameObject).GetField("afterTime", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(removal, 6f);
        return t;
    }

    /// <summary>
    /// The search skips the inactive template but finds parked clones, which stay active objects;
    /// this is why a pool of two gives a count of two.
    /// </summary>
    private static List<GameObject> Rocks()
    {
        var all = new List<Rigidbody>();
        EngineObject.FindObjectsOfType(all);
        return all.Where(r => r.GameObject.Name.StartsWith("Rock", StringComparison.Ordinal)).Select(r => r.GameObject).ToList();
    }

    /// <summary>
    /// Being kinematic keeps a parked body from falling further, and the depth tells it apart from
    /// one that is kinematic for another reason.
    /// </summary>
    private static bool Parked(GameObject rock) => rock.Transform.Position.Y < -1000f && rock.GetComponent<Rigidbody>()!.IsKinematic;

    /// <summary>
    /// Pooled drops: made and parked as the spawner starts, sent in turn (the one longest in play when none is
    /// parked), falling as bodies while in play, parked again after their time and never removed by their own timer;
    /// a drop in play makes no object and no garbage.
    /// </summary>
    [Fact]
    public void A_pooled_spawner_sends_parked_clones_in_turn_and_parks_them_again_after_their_time()
    {
        var spawner = new GameObject("Hook").AddComponent<InstantiatePrefab>();
        spawner.Prefab = DropTemplate();
        spawner.poolSize = 2;
        spawner.poolLifetime = 2f;
        spawner.Transform.Position = new Vector3(0f, 20f, 0f);
        _w.Frames(2, 0.02f);
        var rocks = Rocks();
        Assert.Equal(2, rocks.Count);
        Assert.All(rocks, r => Assert.True(Parked(r), $"{r.Name} is not parked"));

        spawner.Instantiate();
        var first = Assert.Single(Rocks(), r => !Parked(r));
        Assert.Equal(new Vector3(0f, 20f, 0f), first.Transform.Position);
        // Half a second of free fall at earth gravity is about 1.2 units, enough to pass below 19
        // from a start at 20.
        _w.Frames(25, 0.02f);
        Assert.True(first.Transform.Position.Y < 19f, $"the drop did not fall: y {first.Transform.Position.Y}");

        spawner.Transform.Position = new Vector3(5f, 20f, 0f);
        spawner.Instantiate();
        var second = Assert.Single(Rocks(), r => r != first && !Parked(r));
        // The first drop has been in play for half a second and the second was only just sent, so
        // the first is the one reused. It jumps from its fall to the spawner's new position.
        spawner.Instantiate(); // none parked: the one longest in play comes back
        Assert.Equal(new Vector3(5f, 20f, 0f), first.Transform.Position);

        _w.Frames(150, 0.02f); // both parked again: the next round is the one measured
        Assert.All(Rocks(), r => Assert.True(Parked(r), $"{r.Name} is still in play"));

        // Jitter's own step counts too: the physics world sizes its pools, so a resent drop costs nothing there either.
        long before = GC.GetAllocatedBytesForCurrentThread();
        spawner.Instantiate();
        // Ten frames are 0.2 s, so the drop stays in play throughout and the measurement covers
        // sending and falling, not parking.
        _w.Frames(10, 0.02f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Eight seconds exceed the 6 s removal timer that each clone copied from the template, so
        // a pool that left that timer running would lose its clones here.
        _w.Frames(400, 0.02f); // past the clones' own 6 s timer and their 2 s in play
        Assert.Equal(2, Rocks().Count);
        Assert.Equal(2, spawner.PooledCount);
        Assert.All(Rocks(), r => Assert.True(Parked(r), $"{r.Name} is still in play"));
        Assert.NotNull(second);
    }
}
