/*
 * Checks what physics contacts report to game components: which enter, stay and exit events
 * arrive, at which step, in what order and with what contact data. A test builds a small scene
 * through PhysicsScene, attaches a ContactLog where events matter, advances the world by a fixed
 * number of steps and reads the log. xUnit creates a new instance for each test case, so each one
 * gets its own TestWorld, which Dispose ends. The later tests cover layer filtering, growth of the
 * pair table and repeatable delivery order. Distances and step counts are matched to a step of
 * 0.02 seconds.
 */
using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;

namespace Railhaul.Engine.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The ball's centre starts at x -3 and, with gravity off, follows the x axis. With radius 0.25
    /// against a zone reaching from -1 to 1, it overlaps while its centre is between -1.25 and
    /// 1.25. At speed 5 it moves 0.1 a step, so it enters after about 18 steps and is out again
    /// after about 43. A speed of 0 leaves it outside for the caller to place.
    /// </summary>
    private static (Rigidbody Ball, ContactLog Zone) BallThroughTrigger(float speed)
    {
        var zone = PhysicsScene.Trigger("Zone", new Vector3(0f, 0f, 0f), new Vector3(2f, 2f, 2f));
        var log = zone.GameObject.AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball("Ball", new Vector3(-3f, 0f, 0f), 0.25f);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(speed, 0f, 0f);
        return (ball, log);
    }

    [Fact]
    public void Trigger_reports_enter_once_stay_every_step_and_exit_once()
    {
        var (ball, log) = BallThroughTrigger(5f);
        var ballLog = ball.GameObject.AddComponent<ContactLog>();
        // 100 steps carry the ball to about x 7, well past the zone, so a repeated enter or exit
        // would have had time to show up.
        _w.Steps(100);
        Assert.Equal(1, log.Count("TriggerEnter Ball"));
        Assert.Equal(1, log.Count("TriggerExit Ball"));
        // 2.5 units of overlap at 5 units per second is half a second: 25 steps, the first of them the enter.
        Assert.InRange(log.Count("TriggerStay Ball"), 23, 25);
        // Only the entries strictly between enter and exit are examined; they must be stays
        // without a gap of any other kind.
        int enter = log.Entries.IndexOf("TriggerEnter Ball");
        int exit = log.Entries.IndexOf("TriggerExit Ball");
        Assert.All(log.Entries.GetRange(enter + 1, exit - enter - 1), e => Assert.Equal("TriggerStay Ball", e));
        // The moving side hears the same story.
        Assert.Equal(1, ballLog.Count("TriggerEnter Zone"));
        Assert.Equal(1, ballLog.Count("TriggerExit Zone"));
        Assert.Equal(0, log.Count("Collision"));
        Assert.Equal(5f, ball.Velocity.X, 2); // a trigger does not push
    }

    [Fact]
    public void Body_destroyed_inside_a_trigger_exits_once()
    {
        var (ball, log) = BallThroughTrigger(5f);
        // 30 steps of 0.1 put the ball's centre at about x 0, the middle of the zone.
        _w.Steps(30); // inside
        Assert.Equal(1, log.Count("TriggerEnter Ball"));
        EngineObject.Destroy(ball.GameObject);
        // Destroy is followed by a step before the exit is expected. The ten further steps below
        // catch a second exit or a late stay for the vanished ball.
        _w.Steps(1);
        Assert.Equal(1, log.Count("TriggerExit Ball"));
        _w.Steps(10);
        Assert.Equal(1, log.Count("TriggerExit Ball"));
        Assert.Equal("TriggerExit Ball", log.Entries[^1]);
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    public void Leaving_the_world_inside_a_trigger_exits_at_once(string how)
    {
        var (ball, log) = BallThroughTrigger(0f);
        // At speed 0 the ball never gets there by itself, so it is placed in the middle and stays
        // there. An exit can then only come from switching it off.
        ball.Transform.Position = Vector3.Zero;
        _w.Steps(3);
        Assert.Equal(1, log.Count("TriggerEnter Ball"));
        if (how == "disable collider") ball.GetComponent<SphereCollider>()!.Enabled = false;
        else ball.GameObject.SetActive(false);
        // No step runs between the switch and this check, so the exit has to be delivered inside
        // the setter or SetActive call itself.
        Assert.Equal(1, log.Count("TriggerExit Ball"));
        _w.Steps(3);
        Assert.Equal(1, log.Count("TriggerExit Ball"));
        Assert.Equal("TriggerExit Ball", log.Entries[^1]);
    }

    [Fact]
    public void Kinematic_trigger_moved_over_a_static_collider_reports_it()
    {
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(5f, 0f, 0f);
        wall.AddComponent<BoxCollider>();
        var sensor = PhysicsScene.Box("Sensor", Vector3.Zero);
        sensor.IsKinematic = true;
        sensor.GetComponent<BoxCollider>()!.IsTrigger = true;
        var log = sensor.GameObject.AddComponent<ContactLog>();
        // The sensor advances 0.2 a step to x 10, passing right through the wall at x 5.
        // MovePosition is called before each step, so every step has a new target.
        for (int i = 1; i <= 50; i++) { sensor.MovePosition(new Vector3(i * 0.2f, 0f, 0f)); _w.Steps(1); }
        // Stays are filtered out because their number is not the point here; what remains must be
        // one enter followed by one exit.
        Assert.Equal(new[] { "TriggerEnter Wall", "TriggerExit Wall" }, log.Entries.Where(e => !e.Contains("Stay")));
    }

    [Fact]
    public void Scaling_a_collider_object_resizes_its_shape()
    {
        // The zone reaches x 0.5 and the ball's near side is at 1.75, so they start apart. Scaling
        // by 4 moves the zone's side to x 2, past the ball's near side, without either object
        // changing position.
        var zone = PhysicsScene.Trigger("Zone", Vector3.Zero, Vector3.One);
        var log = zone.GameObject.AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball("Ball", new Vector3(2f, 0f, 0f), 0.25f);
        ball.UseGravity = false;
        _w.Steps(3);
        Assert.Empty(log.Entries);
        zone.Transform.LocalScale = new Vector3(4f);
        _w.Steps(2);
        Assert.Equal("TriggerEnter Ball", log.Entries[0]);
        Assert.Equal(4f, zone.Bounds.Size.X, 2);
    }

    [Fact]
    public void Sleeping_body_inside_a_static_trigger_keeps_staying()
    {
        PhysicsScene.Ground();
        var zone = PhysicsScene.Trigger("Zone", new Vector3(0f, 0.5f, 0f), new Vector3(4f, 2f, 4f));
        var log = zone.GameObject.AddComponent<ContactLog>();
        var box = PhysicsScene.Box("Box", new Vector3(0f, 0.5f, 0f));
        // A long rest lets the box fall asleep, which the next line confirms; without that the
        // test would only repeat the awake case.
        _w.Steps(300);
        Assert.True(box.IsSleeping);
        int stays = log.Count("TriggerStay");
        _w.Steps(10);
        // Exactly one stay per step, although the box sleeps. The ground also lies inside the
        // zone, which reaches down to y -0.5, but two static colliders add no stays to the count.
        Assert.Equal(stays + 10, log.Count("TriggerStay"));
        Assert.Equal(0, log.Count("TriggerExit"));
    }

    [Theory]
    [InlineData(true)]  // a static trigger moved against the sleeping box
    [InlineData(false)] // a static block moved into the sleeping box's sensor
    public void A_static_collider_crept_against_a_sleeping_body_enters_stays_and_exits(bool movedIsTrigger)
    {
        // The mover starts 2 cm clear and creeps 4 cm in: too little to leave the room the broad phase keeps around
        // it, so nothing there tells that a pair began, and after the long rest nothing awake holds the pair either.
        PhysicsScene.Ground();
        var box = PhysicsScene.Box("Box", new Vector3(0f, 0.5f, 0f));
        var sensor = new GameObject("Sensor");
        sensor.Transform.SetParent(box.Transform, false);
        if (!movedIsTrigger)
        {
            sensor.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f); // clear of the ground
            var sensorCollider = sensor.AddComponent<BoxCollider>();
            sensorCollider.Size = new Vector3(4f, 1f, 4f);
            sensorCollider.IsTrigger = true;
        }
        // Against the box's face at x 0.5 (the trigger) or the sensor's at x 2 (the block, above the box's reach).
        float face = movedIsTrigger ? 0.5f : 2f, y = movedIsTrigger ? 0.5f : 0.8f;
        // The moved cube is 1 wide, so a centre at face + 0.52 leaves a gap of 0.02, and face +
        // 0.48 overlaps by 0.02. For the trigger against the box that means centres at x 1.02 and
        // 0.98.
        var moved = PhysicsScene.Trigger("Moved", new Vector3(face + 0.52f, y, 0f), new Vector3(1f, 1f, 1f));
        if (!movedIsTrigger) moved.IsTrigger = false;
        // The log goes on whichever object is the trigger, so the same TriggerEnter, TriggerStay
        // and TriggerExit checks serve both cases; only the name of the other side differs.
        var log = (movedIsTrigger ? moved.GameObject : sensor).AddComponent<ContactLog>();
        string other = movedIsTrigger ? "Box" : "Moved";
        _w.Steps(300);
        Assert.True(box.IsSleeping);
        // An empty log proves that the 2 cm gap really is clear, so the enter below is caused by
        // the move alone.
        Assert.Empty(log.Entries);

        moved.Transform.Position = new Vector3(face + 0.48f, y, 0f);
        _w.Steps(1);
        Assert.Equal(1, log.Count("TriggerEnter " + other));
        _w.Steps(200);
        Assert.True(box.IsSleeping);
        // One stay for each of the 200 steps; the step that reported the enter gave no stay of its
        // own. The box must still be asleep, or an awake body would be carrying the pair.
        Assert.Equal(200, log.Count("TriggerStay " + other));
        Assert.Equal(0, log.Count("TriggerExit"));

        moved.Transform.Position = new Vector3(face + 0.52f, y, 0f);
        _w.Steps(1);
        Assert.Equal(1, log.Count("TriggerExit " + other));
        _w.Steps(5);
        // The count is still 200, so neither the step that reported the exit nor the five after it
        // added a stay.
        Assert.Equal(200, log.Count("TriggerStay " + other));
    }

    [Fact]
    public void Collision_reports_points_normals_and_the_touching_object()
    {
        var ground = PhysicsScene.Ground();
        var groundLog = ground.AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball("Ball", new Vector3(2f, 1.5f, 3f));
        var ballLog = ball.GameObject.AddComponent<ContactLog>();
        _w.Steps(60);
        Assert.Equal(1, ballLog.Count("CollisionEnter Ground"));
        Assert.Equal(1, groundLog.Count("CollisionEnter Ball"));
        Assert.True(ballLog.Count("CollisionStay Ground") > 10);
        Assert.NotEmpty(ballLog.EnterContacts);
        foreach (var c in ballLog.EnterContacts)
        {
            // The ground's surface is at y 0, and the ball comes straight down at x 2, z 3, so
            // each contact point has to lie directly below its centre.
            Assert.Equal(0f, c.Point.Y, 1);
            Assert.Equal(2f, c.Point.X, 1);
            Assert.Equal(3f, c.Point.Z, 1);
            Assert.Equal(1f, c.Normal.Y, 2); // from the ground towards the ball
        }
        // Each side gets the normal pointing towards itself, so the ground sees the ball's contact
        // with the sign turned round.
        Assert.All(groundLog.EnterContacts, c => Assert.Equal(-1f, c.Normal.Y, 2));
        // The relative velocity is the other side's as seen from the listener: the ground stands
        // still and the ball moves down, which gives a positive y.
        Assert.True(ballLog.EnterRelativeVelocity.Y > 2f, "the ground rises towards the falling ball");
        Assert.Same(ground, ballLog.LastTouching);
        Assert.Same(ball.GameObject, groundLog.LastTouching);
    }

    [Fact]
    public void Child_collider_reports_its_rigid_body_object_as_the_touching_object()
    {
        var ground = PhysicsScene.Ground();
        var groundLog = ground.AddComponent<ContactLog>();
        var root = new GameObject("Cart");
        root.Transform.Position = new Vector3(0f, 1.5f, 0f);
        var child = new GameObject("Wheel");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        child.AddComponent<BoxCollider>();
        // The body is added after the child's collider, so it has to take up a collider that
        // already exists below it.
        root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<ContactLog>();
        _w.Steps(60);
        Assert.Same(root, groundLog.LastTouching);
        Assert.Equal(1, rootLog.Count("CollisionEnter Ground")); // the body's object hears its children's contacts
        // The child's cube hangs 0.5 below the root and is 0.5 from centre to bottom, so the root
        // comes to rest at about y 1.
        Assert.InRange(root.Transform.Position.Y, 0.97f, 1.02f);
    }

    [Fact]
    public void Collision_ends_with_an_exit_when_the_body_is_destroyed()
    {
        var ground = PhysicsScene.Ground();
        var groundLog = ground.AddComponent<ContactLog>();
        var box = PhysicsScene.Box("Box", new Vector3(0f, 0.5f, 0f));
        _w.Steps(10);
        EngineObject.Destroy(box.GameObject);
        // The extra steps give a late stay or a second exit the chance to appear after the
        // destruction; the exit must remain the last entry.
        _w.Steps(5);
        Assert.Equal(1, groundLog.Count("CollisionEnter Box"));
        Assert.Equal(1, groundLog.Count("CollisionExit Box"));
        Assert.Equal("CollisionExit Box", groundLog.Entries[^1]);
    }

    [Fact]
    public void Ignored_layers_pass_through_each_other_and_ignore_triggers()
    {
        // One call covers both effects tested here, since the ground and the trigger zone share
        // layer 10 and the ball is on layer 9.
        PhysicsWorld.Of(_w.World).IgnoreLayerCollision(9, 10);
        var ground = PhysicsScene.Ground();
        ground.Layer = 10;
        var zone = PhysicsScene.Trigger("Zone", new Vector3(0f, -3f, 0f), new Vector3(2f, 2f, 2f));
        zone.GameObject.Layer = 10;
        var log = zone.GameObject.AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball("Ball", new Vector3(0f, 1f, 0f));
        ball.GameObject.Layer = 9;
        _w.Steps(60);
        // The zone spans y -4 to -2, so a ball below -3 has certainly been inside it. Without this
        // check an empty log could just mean that the ball never got there.
        Assert.True(ball.Position.Y < -3f, "fell through the ground");
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Ignoring_a_layer_drops_a_sliding_body_at_once_and_collides_again_when_undone()
    {
        // The pair stays in the broad phase's table while the box slides: the layer matrix has to be read each step.
        var physics = PhysicsWorld.Of(_w.World);
        var ground = PhysicsScene.Ground();
        ground.Layer = 10;
        var box = PhysicsScene.Box("Box", new Vector3(0f, 0.5f, 0f));
        box.GameObject.Layer = 9;
        void Slide(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                // The sideways speed is renewed before each step so that friction cannot stop the
                // box and let it sleep. The vertical speed is kept, because overwriting it would
                // hide the fall.
                box.Velocity = new Vector3(0.5f, box.Velocity.Y, 0f);
                _w.Steps(1);
            }
        }
        Slide(30);
        Assert.InRange(box.Position.Y, 0.45f, 0.55f);
        physics.IgnoreLayerCollision(9, 10);
        Slide(25);
        Assert.True(box.Position.Y < -0.5f, $"still on the ground at y {box.Position.Y}");
        physics.IgnoreLayerCollision(9, 10, false);
        // The first box is already below the ground, so a fresh ball on the same layer shows that
        // the pair collides again.
        var ball = PhysicsScene.Ball("Ball", new Vector3(3f, 1f, 0f));
        ball.GameObject.Layer = 9;
        _w.Steps(60);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_crowd_with_more_overlapping_pairs_than_the_first_pair_table_holds_still_collides()
    {
        var physics = PhysicsWorld.Of(_w.World);
        // The table must start at its initial size, or the growth checked below would prove
        // nothing.
        Assert.Equal(PhysicsWorld.PairTableSlots, physics.PairTableSize);
        PhysicsScene.Ground(size: 400f);
        // Boxes side by side on the ground, each overlapping the ground and its neighbours' enlarged boxes.
        const int side = 40;
        var boxes = new List<Rigidbody>();
        // A spacing of 1.02 leaves 0.02 between the unit cubes, so neighbours do not touch but
        // still count as potential pairs. The 1,600 boxes give 1,600 pairs with the ground and
        // 3,120 between side neighbours.
        for (int x = 0; x < side; x++)
            for (int z = 0; z < side; z++)
                boxes.Add(PhysicsScene.Box($"Box{x}_{z}", new Vector3(x * 1.02f - 20f, 0.5f, z * 1.02f - 20f)));
        _w.Steps(20);
        Assert.True(physics.PotentialPairCount > PhysicsWorld.PairTableSlots / 2, $"only {physics.PotentialPairCount} pairs");
        Assert.True(physics.PairTableSize > PhysicsWorld.PairTableSlots);
        // Stepping on after the growth shows that the pairs survived it: a box whose ground pair
        // was lost would sink below y 0.45.
        _w.Steps(30);
        Assert.All(boxes, b => Assert.InRange(b.Position.Y, 0.45f, 0.55f));
        // At least one touching pair per box, 1,600 in all, is what the ground alone must give.
        Assert.True(physics.ContactPairCount >= side * side, $"{physics.ContactPairCount} touching pairs");
    }

    [Fact]
    public void Delivery_order_is_the_same_in_two_identical_worlds()
    {
        static List<string> Run()
        {
            using var w = new TestWorld();
            PhysicsScene.Ground();
            var zone = PhysicsScene.Trigger("Zone", new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 6f));
            var log = zone.GameObject.AddComponent<ContactLog>();
            // Start heights rise by 0.3 from box to box. The first two already reach below the
            // zone's top at y 2 and the others fall in one after another, which mixes enters and
            // stays in the log.
            for (int i = 0; i < 5; i++) PhysicsScene.Box("Box" + i, new Vector3(i * 1.1f - 2f, 2f + i * 0.3f, 0f));
            w.Steps(80);
            return log.Entries;
        }
        var a = Run();
        var b = Run();
        // Two empty or nearly empty logs would also be equal, so the run must first prove that it
        // delivered a fair number of events.
        Assert.True(a.Count > 50);
        Assert.Equal(a, b);
    }
}
