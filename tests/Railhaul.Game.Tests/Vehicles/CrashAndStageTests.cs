/*
 * Checks how a change of speed becomes a crash report, how a health fraction picks a part's stage
 * event, and how wear and a destructive sphere act on parts. Helpers build the objects, the test
 * sets velocities or calls methods directly, and listeners collect what was raised into lists that
 * are compared at the end. Anything that depends on physics or delays shows only after the
 * TestWorld has run frames, so the order is build, listen, run, assert. xUnit creates a new
 * instance for each case, so each case has its own world, torn down by Dispose.
 */
using Railhaul.Engine.Events;
using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Railhaul.Engine.Timing;
using HingeJoint = Railhaul.Engine.Physics.HingeJoint;

namespace Railhaul.Game.Tests.Vehicles;

public sealed class CrashAndStageTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>A weightless, undamped body whose speed each frame is what the test sets.</summary>
    private (DetectCrash Crash, Rigidbody Body, List<float> Reports) Watched(bool singleUse = false)
    {
        var go = new GameObject("Car");
        go.AddComponent<BoxCollider>();
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.AngularDrag = 0f;
        var crash = go.AddConfigured<DetectCrash>(c =>
        {
            // The damage reported is the index of the highest threshold exceeded times the
            // multiplier of 10: a change past 2 gives 0, past 5 gives 10, past 10 gives 20.
            c.Thresholds = new[] { 2f, 5f, 10f };
            c.damageMultiplier = 10f;
            c.singleUse = singleUse;
        });
        var reports = new List<float>();
        crash.onCrash.AddListener(reports.Add);
        return (crash, body, reports);
    }

    private void Drive(Rigidbody body, float[] speeds)
    {
        foreach (var s in speeds)
        {
            // One frame runs per entry, so the difference between neighbouring entries is the
            // change of speed the component gets to see.
            body.Velocity = new Vector3(0f, 0f, s);
            _w.Frames(1, 0.02f);
        }
    }

    /// <summary>
    /// Each row holds the speeds, one per frame, and then the damages expected in order. In the
    /// fourth row the drop from 12 to 9.5 is 2.5, past the threshold of 2 only, so index 0 times 10
    /// is reported as 0: a zero report still counts as a report.
    /// </summary>
    public static TheoryData<float[], float[]> Knocks() => new()
    {
        // From a standstill to 12 is itself a change of 12 (index 2).
        { new[] { 12f, 4f }, new[] { 20f, 10f } },             // 8: only the middle threshold
        { new[] { 12f, 0.5f }, new[] { 20f, 20f } },           // 11.5, now slow but the last frame was not
        { new[] { 12f, 0f, 0.5f }, new[] { 20f, 20f } },       // a dead stop is skipped and 12 is still remembered
        { new[] { 12f, 9.5f }, new[] { 20f, 0f } },            // only the first threshold: damage 0
        { new[] { 12f, 11f, 10.5f }, new[] { 20f } },          // gentle slowing is no crash
        { new[] { 0.5f, 0.9f, 0.2f, 0.95f }, new float[0] },   // slow frames never report
    };

    [Theory]
    [MemberData(nameof(Knocks))]
    public void A_crash_reports_the_highest_threshold_the_change_of_speed_exceeds(float[] speeds, float[] expected)
    {
        var (_, body, reports) = Watched();
        Drive(body, speeds);
        Assert.Equal(expected, reports);
    }

    [Fact]
    public void Single_use_reports_only_the_first_crash()
    {
        var (crash, body, reports) = Watched(singleUse: true);
        // The start to 12 reports 20 and uses up the watcher; the later changes of 8, 8 and 11.5
        // would each have passed a threshold without singleUse.
        Drive(body, new[] { 12f, 4f, 12f, 0.5f });
        Assert.Equal(new[] { 20f }, reports);
        Assert.True(crash.AlreadyCrashed);
    }

    [Fact]
    public void Without_a_rigid_body_nothing_is_watched()
    {
        var crash = new GameObject("Prop").AddComponent<DetectCrash>();
        // With no Rigidbody there is no velocity to compare, so even the lowest threshold must
        // stay silent and the frames must pass without an exception.
        crash.Thresholds = new[] { 0f };
        int reports = 0;
        crash.onCrash.AddListener(_ => reports++);
        _w.Frames(10);
        Assert.Equal(0, reports);
    }

    /// <summary>
    /// Builds a part with three stage events, whatever the number of thresholds, each writing its
    /// own index to the list. Stage events are numbered one above the threshold that raises them:
    /// stages[0] leads to event 1 and stages[1] to event 2.
    /// </summary>
    private static (DestroyablePart Part, List<int> Raised) Staged(params float[] stages)
    {
        var part = new GameObject("Lamp").AddComponent<DestroyablePart>();
        part.stages = stages;
        var raised = new List<int>();
        part.onStage = new InspectorEvent[3];
        for (int i = 0; i < 3; i++)
        {
            // A for loop shares one variable among its lambdas, so without this copy each listener
            // would add 3, the value after the loop.
            int id = i;
            part.onStage[i] = new InspectorEvent();
            part.onStage[i].AddListener(() => raised.Add(id));
        }
        return (part, raised);
    }

    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(0.6f, 1)]
    [InlineData(0.3f, 2)]
    [InlineData(0f, 2)]
    [InlineData(0.7f, -1)]
    public void A_health_fraction_raises_the_deepest_stage_it_reached(float health, int stage)
    {
        // A health of 0.5 is below 0.6 but above 0.3, so event 1 is raised. Equality counts as
        // reached: 0.3 raises event 2, and event 1 is not raised along with it. At 0.7 no
        // threshold is reached, which the data marks with -1.
        var (part, raised) = Staged(0.6f, 0.3f);
        part.OnChangeTargetHpRelative(health);
        Assert.Equal(stage < 0 ? Array.Empty<int>() : new[] { stage }, raised);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_stage_outside_the_events_raises_nothing(int id)
    {
        // The ids -1 and 3 lie just outside the valid range of 0 to 2, and each way of raising a
        // stage has to ignore them.
        var (part, raised) = Staged(0.6f, 0.3f);
        part.CallStageEvent(id);
        part.StageLogic(id);
        // OnJointBreak takes its event id from this field, so the out-of-range id has to be set
        // here to reach that path.
        part.destroyStageId = id;
        part.OnJointBreak(100f);
        Assert.Empty(raised);
    }

    [Fact]
    public void Breaking_the_part_s_hinge_raises_the_destroy_stage_and_destroy_removes_the_part_later()
    {
        var (part, raised) = Staged(0.6f, 0.3f);
        part.OnJointBreak(500f);
        // destroyStageId is left at its default, which leads to event 2.
        Assert.Equal(new[] { 2 }, raised);
        part.delayBeforeDestroy = 1f;
        part.Destroy();
        // 45 frames make 0.9 s, short of the 1 s delay; the 10 frames after them bring it to 1.1
        // s.
        _w.Frames(45, 0.02f);
        Assert.True(part);
        _w.Frames(10, 0.02f);
        // The C# reference is still held; the comparison with null is true because the engine
        // object has been destroyed.
        Assert.True(part == null);
    }

    [Theory]
    [InlineData(new float[0], new float[0])]
    [InlineData(new[] { 0.9f }, new[] { -1f })]
    [InlineData(new[] { 0.9f, 0.8f, 0.7f }, new[] { -1f, -2f, 0.7f })]
    public void Randomized_stages_draw_the_first_two_in_order_and_leave_the_rest(float[] stages, float[] shape)
    {
        // The draws are random, so only their ranges can be checked: the first lies in 0 to 1 and
        // the second between 0 and the first, which keeps the thresholds descending. Negative
        // entries in shape mark drawn positions and are not compared; from index 2 on the authored
        // value must remain. Empty and one-element arrays must not throw.
        var (part, _) = Staged(stages);
        part.RandomizeStages();
        Assert.Equal(stages.Length, part.stages.Length);
        if (stages.Length > 0) Assert.InRange(part.stages[0], 0f, 1f);
        if (stages.Length > 1) Assert.InRange(part.stages[1], 0f, part.stages[0]);
        for (int i = 2; i < shape.Length; i++) Assert.Equal(shape[i], part.stages[i]);
    }

    [Fact]
    public void Crash_damage_reports_what_is_left_and_stops_when_switched_off()
    {
        var wear = new GameObject("Part").AddComponent<CrashDamage>();
        var left = new List<float>();
        wear.onChangeHealthRelative.AddListener(left.Add);
        // Health starts at 100, so 45 leaves 0.55. The 90 after it would go to -35 but is held at
        // 0, and neither the zero damage nor the call while disabled adds a report.
        wear.TakeDamage(45f);
        wear.TakeDamage(0f);   // a crash past the first threshold only does no harm
        wear.TakeDamage(90f);
        wear.Enabled = false;
        wear.TakeDamage(10f);
        Assert.Equal(new[] { 0.55f, 0f }, left);
    }

    /// <summary>A breakable part on the given layer: a box with its own body, stages and wear.</summary>
    private static DestroyablePart PartAt(Vector3 at, int layer, List<string> dropped)
    {
        var go = new GameObject("Breakable " + at.X) { Layer = layer };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        // The trim gives the part a second collider under the same body, so a sphere touches the
        // part twice and the tests can tell counting parts from counting colliders.
        var child = new GameObject("Trim") { Layer = layer };
        child.Transform.SetParent(go.Transform, false);
        child.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        go.AddComponent<Rigidbody>().UseGravity = false;
        go.AddComponent<CrashDamage>();
        var part = go.AddComponent<DestroyablePart>();
        part.onStage = new[] { new InspectorEvent(), new InspectorEvent(), new InspectorEvent() };
        // Event 2 is the one raised when a part breaks off, so the list names the parts that were
        // broken.
        part.onStage[2].AddListener(() => dropped.Add(go.Name));
        return part;
    }

    [Fact]
    public void A_destructive_sphere_breaks_off_each_part_in_reach_on_its_layers_once()
    {
        var dropped = new List<string>();
        PartAt(new Vector3(0.5f, 0, 0), GameLayers.PlayerCarParts, dropped);
        PartAt(new Vector3(3f, 0, 0), GameLayers.PlayerCarParts, dropped);   // out of reach
        PartAt(new Vector3(-0.5f, 0, 0), Layers.Default, dropped);       // not on the sphere's layers
        var hazard = new GameObject("Rock").AddComponent<Vantor_Template.DestructiveCollider>();
        hazard._layerMask = Layers.GetMask("PlayerCarParts");
        // The near part's box starts at 0.35 and is touched, while the one at 3 is not. The part
        // at -0.5 is just as close, so only the layer mask keeps it whole.
        hazard.size = 1f;
        _w.Frames(2, 0.02f);
        Assert.Equal(1, hazard.DestroyAllContacts());
        Assert.Equal(new[] { "Breakable 0.5" }, dropped);
        Assert.True(hazard.Started);
    }

    [Fact]
    public void A_destructive_sphere_deals_a_crash_s_damage_to_each_part_in_reach()
    {
        var dropped = new List<string>();
        var near = PartAt(new Vector3(0.5f, 0, 0), GameLayers.PlayerCarParts, dropped);
        var far = PartAt(new Vector3(3f, 0, 0), GameLayers.PlayerCarParts, dropped);
        var hazard = new GameObject("Rock").AddComponent<Vantor_Template.DestructiveCollider>();
        hazard._layerMask = Layers.GetMask("PlayerCarParts");
        hazard.size = 1f;
        _w.Frames(2, 0.02f);
        Assert.Equal(1, hazard.DamageAllContacts(30f));
        // 100 less 30, taken once; a hit for each of the part's two colliders would leave 40.
        Assert.Equal(70f, near.GetComponent<CrashDamage>()!.health);
        Assert.Equal(100f, far.GetComponent<CrashDamage>()!.health);
    }

    [Fact]
    public void A_part_hangs_on_the_nearest_body_above_it_and_on_the_world_without_one()
    {
        var car = new GameObject("Car");
        var carBody = car.AddComponent<Rigidbody>();
        car.AddComponent<BoxCollider>();
        var model = new GameObject("Model");
        model.Transform.SetParent(car.Transform, false);
        // The part stays inactive until it has its parent and all its components, so that they
        // wake with the hierarchy and each other in place.
        GameObject Part(Transform? parent)
        {
            var go = new GameObject("Part");
            if (parent) go.Transform.SetParent(parent, false);
            go.SetActive(false);
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>();
            go.AddComponent<HingeJoint>();
            go.AddComponent<MakeDestroyable>();
            go.AddComponent<HingeToParentBody>();
            go.SetActive(true);
            return go;
        }
        // Model has no body of its own, so the search has to go past the direct parent to reach
        // the car's body.
        var worn = Part(model.Transform);
        var loose = Part(null);
        Assert.Same(carBody, worn.GetComponent<HingeJoint>()!.ConnectedBody);
        Assert.Same(carBody, worn.GetComponent<MakeDestroyable>()!.parentRb);
        Assert.Null(loose.GetComponent<HingeJoint>()!.ConnectedBody);
    }
}
