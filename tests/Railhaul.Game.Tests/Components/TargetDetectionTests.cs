/*
 * Checks when EventIfNearByTarget raises its enter, stay and exit events for its sphere and cone
 * shapes, and for targets given directly, found by tag or reported by trigger calls. Detector
 * builds one that writes its events to _log and runs it past its first frame; Frame then advances
 * one frame and returns what was raised in it. The order of events is part of what is tested: a
 * target set directly gives stay before enter, one found by tag gives enter before stay.
 */
using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Vantor_Template;

namespace Railhaul.Game.Tests.Components;

public sealed class TargetDetectionTests : IDisposable
{
    private readonly TestWorld _w = new();
    private readonly List<string> _log = new();

    public void Dispose() => _w.Dispose();

    private EventIfNearByTarget Detector(ShapeType shape = ShapeType.Sphere, DetectState mode = DetectState.ByTransform, float distance = 1f,
        GameTag tag = GameTag.Untagged)
    {
        // Configured while switched off, so that the shape, mode and distance are in place when
        // the component wakes.
        var go = new GameObject("detector");
        go.SetActive(false);
        var d = go.AddComponent<EventIfNearByTarget>();
        (d.shapeType, d.detectingType, d.distanceToCheck, d.gameTag) = (shape, mode, distance, tag);
        d.onEnterCloseToTarget.AddListener(o => _log.Add("enter " + o.Name));
        d.onStayCloseToTarget.AddListener(o => _log.Add("stay " + o.Name));
        d.onExitCloseToTarget.AddListener(o => _log.Add("exit " + o.Name));
        go.SetActive(true);
        _w.Frames(1); // before the first frame it only notes whether a target is near; these tests start after it
        return d;
    }

    private string Frame()
    {
        // Clearing first limits the result to this one frame. An empty string means that nothing
        // was raised.
        _log.Clear();
        _w.Frames(1);
        return string.Join(", ", _log);
    }

    [Fact]
    public void A_target_coming_into_the_sphere_raises_stay_then_enter_and_leaving_it_exit_and_is_forgotten()
    {
        var d = Detector();
        var target = new GameObject("T");
        target.Transform.Position = new Vector3(2f, 0f, 0f);
        d.SetTarget(target);
        Assert.Equal("", Frame());
        target.Transform.Position = new Vector3(0.5f, 0f, 0f);
        Assert.Equal("stay T, enter T", Frame());
        Assert.Equal("stay T", Frame());
        // At 1.5 the target is past the distance of 1. Exit also clears the target, so the
        // detector will not notice it coming back until SetTarget is called again.
        target.Transform.Position = new Vector3(1.5f, 0f, 0f);
        Assert.Equal("exit T", Frame());
        Assert.True(d.target == null);
        Assert.False(d.isAlreadyNear);
    }

    [Fact]
    public void Before_the_first_frame_a_near_target_is_noted_without_events()
    {
        // Built without the Detector helper, which would run the first frame before a target could
        // be set. Both objects stand at the origin, so the target is near from the beginning.
        var go = new GameObject("detector");
        var d = go.AddComponent<EventIfNearByTarget>();
        d.onEnterCloseToTarget.AddListener(o => _log.Add("enter " + o.Name));
        d.onStayCloseToTarget.AddListener(o => _log.Add("stay " + o.Name));
        d.SetTarget(new GameObject("T"));
        _w.Frames(1);
        Assert.True(d.isAlreadyNear);
        Assert.Equal(["stay T"], _log); // the first frame's check finds it near already: no enter
    }

    [Fact]
    public void Exactly_the_distance_away_is_not_near()
    {
        // The comparison is strict: a target at distance 1 with a limit of 1 stays outside.
        var d = Detector();
        var target = new GameObject("T");
        target.Transform.Position = new Vector3(0f, 1f, 0f);
        d.SetTarget(target);
        Assert.Equal("", Frame());
    }

    [Theory]
    [InlineData(0f, 0f, 5f, true)]
    [InlineData(2.5f, 0f, 5f, true)]    // about 27 degrees off the axis, within 30
    [InlineData(3.5f, 0f, 5f, false)]   // about 35 degrees
    [InlineData(0f, 0f, 10f, false)]    // as far as the cone is long
    [InlineData(0f, 0f, -3f, false)]    // behind the apex
    public void The_cone_is_its_holders_forward_axis_with_a_half_angle_and_a_length(float x, float y, float z, bool near)
    {
        var d = Detector(ShapeType.Cone, distance: 10f);
        // For detection the angle is measured from the axis to the side. The target at (2.5, 0, 5)
        // is 26.6° off and counts as near; read as the full opening, 30 would allow only 15° and
        // reject it.
        d.coneAngle = 30f;
        var holder = new GameObject("holder");
        d.coneHolder = holder.Transform;
        var target = new GameObject("T");
        target.Transform.Position = new Vector3(x, y, z);
        d.SetTarget(target);
        Assert.Equal(near ? "stay T, enter T" : "", Frame());
    }

    [Fact]
    public void A_cone_adds_a_trigger_cone_with_the_angle_as_its_full_opening()
    {
        var holder = new GameObject("holder");
        holder.SetActive(false);
        var d = holder.AddComponent<EventIfNearByTarget>();
        (d.shapeType, d.coneAngle, d.distanceToCheck, d.coneHolder) = (ShapeType.Cone, 40f, 12f, holder.Transform);
        holder.SetActive(true);
        _w.Frames(1);
        var mesh = holder.GetComponent<MeshCollider>()!;
        Assert.True(mesh.IsTrigger && mesh.Convex);
        Assert.Equal(12f, d._coneCollider!.Length);
        // The collider takes the same angle as its full opening, so 40 gives 20° to each side and
        // a radius of 12 * tan 20°, about 4.37. The trigger cone is therefore half as wide in
        // angle as the cone used for detection.
        Assert.Equal(12f * MathF.Tan(20f * MathF.PI / 180f), d._coneCollider.Radius, 3);
    }

    [Fact]
    public void By_tag_it_takes_the_first_tagged_object_that_is_near()
    {
        var d = Detector(mode: DetectState.Tag, distance: 3f, tag: GameTag.Drone);
        var far = new GameObject("far") { Tag = "Drone" };
        far.Transform.Position = new Vector3(0f, 0f, 9f);
        // This object stands at the detector's own position, so only its missing tag keeps it from
        // being chosen.
        var untagged = new GameObject("untagged");
        Assert.Equal("", Frame());
        var near = new GameObject("near") { Tag = "Drone" };
        near.Transform.Position = new Vector3(0f, 0f, 2f);
        Assert.Equal("enter near, stay near", Frame());
        // The old target is still within range, so losing its tag is the only cause of the change.
        // The detector moves to the next one in the same frame and raises no exit for the old.
        near.Tag = "Untagged"; // a target that loses its tag is searched for again
        far.Transform.Position = new Vector3(1f, 0f, 0f);
        Assert.Equal("enter far, stay far", Frame());
        Assert.Same(far.Transform, d.target);
        Assert.NotNull(untagged);
    }

    [Fact]
    public void Trigger_mode_enters_on_the_first_and_hands_over_to_the_next_without_an_exit()
    {
        var d = Detector(mode: DetectState.Trigger);
        var a = new GameObject("A");
        var b = new GameObject("B");
        d.OnTriggerEnterTarget(a);
        // B is remembered but raises nothing while A holds the detector; its enter event comes
        // only when A leaves.
        d.OnTriggerEnterTarget(b);
        Assert.Equal("enter A", string.Join(", ", _log));
        Assert.Equal("stay A", Frame());
        _log.Clear();
        d.OnTriggerExitTarget(a);
        Assert.Equal("enter B", string.Join(", ", _log));
        // The hand-over changes which object is announced, not this field: target still refers to
        // A after the enter event for B.
        Assert.Same(a.Transform, d.target);
        _log.Clear();
        // With nothing left inside, the detector goes back to not near without raising an exit
        // event.
        d.OnTriggerExitTarget(b);
        Assert.Empty(_log);
        Assert.False(d.isAlreadyNear);
        Assert.Equal("", Frame());
    }

    [Fact]
    public void Switched_off_it_raises_nothing()
    {
        var d = Detector();
        var target = new GameObject("T");
        // The target is at the detector's position and would raise stay and enter if the detector
        // were on. Both paths are tried: the check made every frame and the direct trigger call.
        d.SetTarget(target);
        d.IsActive = false;
        Assert.Equal("", Frame());
        d.OnTriggerEnterTarget(target);
        Assert.Empty(_log);
    }
}
