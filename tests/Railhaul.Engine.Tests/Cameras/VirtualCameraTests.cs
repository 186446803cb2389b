/*
 * Sets up virtual cameras with priorities, steps the world and reads the pose that ends up on the
 * main camera. CameraBrain picks the live virtual camera and either blends or cuts to it, so a
 * change of priority, target or enabled state shows only after the next call to Frames. Tests that
 * expect an exact pose right after a switch set BlendTime to zero, and those about transitions set
 * it to half a second. Positioning, extensions and aiming are checked through the same route,
 * while the projection test poses the main camera itself and needs no frame.
 */
using System.Numerics;
using Railhaul.Engine.Cameras;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;

namespace Railhaul.Engine.Tests.Cameras;

public sealed class VirtualCameraTests : IDisposable
{
    private readonly TestWorld _w = new();
    private readonly Camera _cam;

    public VirtualCameraTests()
    {
        _cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// With no follow or look-at target the position given here is the pose shown. Priority is
    /// assigned after the component is added, so tests step a frame before relying on which camera
    /// wins.
    /// </summary>
    private static VirtualCamera Vcam(string name, Vector3 position, int priority)
    {
        var v = new GameObject(name).AddComponent<VirtualCamera>();
        v.Transform.Position = position;
        v.priority = priority;
        return v;
    }

    /// <summary>Moves the state's y to a fixed height after the positioning stage, and records the stages seen.</summary>
    private sealed class HeightLock : CameraExtension
    {
        public float height;
        public readonly List<CameraStage> Stages = new();

        /// <summary>
        /// The state is passed by reference, so a height written at Body is what the later stages
        /// work from. Writing at Body only leaves the aim to be computed from the new height.
        /// </summary>
        public override void PostPipelineStage(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime)
        {
            Stages.Add(stage);
            if (stage == CameraStage.Body) state.RawPosition.Y = height;
        }
    }

    [Fact]
    public void The_highest_priority_wins_and_ties_go_to_the_most_recently_enabled()
    {
        var low = Vcam("low", new Vector3(1, 0, 0), 5);
        var high = Vcam("high", new Vector3(2, 0, 0), 20);
        // Without a blend each switch completes within one frame, which allows exact comparisons.
        CameraBrain.Of(_w.World).BlendTime = 0f;
        _w.Frames(1);
        Assert.Equal(new Vector3(2, 0, 0), _cam.Transform.Position);

        // Equal to high at priority 20 but enabled later, so it takes over.
        var tie = Vcam("tie", new Vector3(3, 0, 0), 20);
        _w.Frames(1);
        Assert.Equal(new Vector3(3, 0, 0), _cam.Transform.Position);

        // Puts high ahead of tie again while both priorities stay at 20.
        high.MoveToTopOfPrioritySubqueue();
        _w.Frames(1);
        Assert.Equal(new Vector3(2, 0, 0), _cam.Transform.Position);

        // Covers two ways of leaving the contest, deactivating the object and disabling the
        // component, which leaves low at priority 5 as the only candidate.
        high.GameObject.SetActive(false);
        tie.Enabled = false;
        _w.Frames(1);
        Assert.Equal(new Vector3(1, 0, 0), _cam.Transform.Position);
        Assert.Same(low, CameraBrain.Of(_w.World).ActiveCamera);
    }

    [Fact]
    public void A_change_of_camera_blends_with_an_ease_over_the_blend_time()
    {
        var a = Vcam("a", new Vector3(0, 0, 0), 10);
        // This frame makes a the shown camera, so there is a pose to blend from when b appears.
        _w.Frames(1);
        var b = Vcam("b", new Vector3(10, 0, 0), 30);
        var brain = CameraBrain.Of(_w.World);
        brain.BlendTime = 0.5f;
        var xs = new List<float>();
        // Thirty frames of 1/60 s add up to the 0.5 s blend. Index 14 is read after 15 frames, or
        // 0.25 s, where a symmetric ease has covered about 5 of the 10 units, and index 29 is the
        // end.
        for (int i = 0; i < 30; i++) { _w.Frames(1, 1f / 60f); xs.Add(_cam.Transform.Position.X); }
        Assert.True(xs[0] > 0f && xs[0] < 0.2f, $"starts slowly: {xs[0]}");
        Assert.InRange(xs[14], 4.5f, 5.5f);      // half way at half time (symmetric ease)
        Assert.True(xs[14] - xs[13] > xs[1] - xs[0], "faster in the middle than at the start");
        Assert.Equal(10f, xs[29], 3);
        Assert.False(brain.IsBlending);
    }

    /// <summary>
    /// The flag on either the outgoing or the incoming camera is enough to suppress the blend, and
    /// each row sets just one of them.
    /// </summary>
    [Theory]
    [InlineData(true, false)]   // cutting to the showroom
    [InlineData(false, true)]   // cutting back from it
    public void A_camera_that_cuts_on_change_is_switched_to_and_from_at_once(bool cutsTo, bool cutsFrom)
    {
        var a = Vcam("a", new Vector3(0, 0, 0), 30);
        a.cutOnChange = cutsFrom;
        var b = Vcam("b", new Vector3(100, 0, 0), 10);
        b.cutOnChange = cutsTo;
        var brain = CameraBrain.Of(_w.World);
        brain.BlendTime = 0.5f;
        // Either way a is shown for one frame at priority 30, then drops to 5 so that b wins with
        // 10.
        if (cutsTo) { _w.Frames(1); a.Priority = 5; }
        else { a.Priority = 30; b.Priority = 10; _w.Frames(1); a.Priority = 5; }
        _w.Frames(1);
        Assert.False(brain.IsBlending);
        // One frame into a 0.5 s blend the camera would still be near 0, so reaching 100 proves a
        // cut.
        Assert.Equal(100f, _cam.Transform.Position.X, 3);
    }

    [Fact]
    public void Destroying_the_shown_camera_blends_from_its_last_pose_to_the_next()
    {
        var a = Vcam("a", new Vector3(0, 0, 0), 30);
        Vcam("b", new Vector3(10, 0, 0), 10);
        var brain = CameraBrain.Of(_w.World);
        brain.BlendTime = 0.5f;
        _w.Frames(1);
        EngineObject.Destroy(a.GameObject);
        // The first frame ends with a destroyed, and the second has to choose b and start from the
        // pose a left behind.
        _w.Frames(2);
        Assert.True(brain.IsBlending);
        Assert.InRange(_cam.Transform.Position.X, 0.001f, 5f);
        // Forty frames at 60 a second are about 0.67 s, longer than the 0.5 s blend.
        _w.Frames(40);
        Assert.Equal(10f, _cam.Transform.Position.X, 3);
    }

    [Fact]
    public void Follow_and_look_at_with_damping_close_in_on_the_target()
    {
        var target = new GameObject("target");
        var v = Vcam("follow", Vector3.Zero, 10);
        v.follow = target.Transform;
        v.lookAt = target.Transform;
        v.followOffset = new Vector3(0, 2, -5);
        // Zero damping reaches the goal in a single frame: target (4, 0, 10) plus offset (0, 2,
        // -5) gives (4, 2, 5). The direction from there back to the target is (0, -2, 5).
        v.positionDamping = 0f;
        v.aimDamping = 0f;
        CameraBrain.Of(_w.World).BlendTime = 0f;
        target.Transform.Position = new Vector3(4, 0, 10);
        _w.Frames(1);
        Assert.Equal(new Vector3(4, 2, 5), _cam.Transform.Position);
        var toTarget = Vector3.Normalize(new Vector3(0, -2, 5));
        Assert.True(Vector3.Distance(toTarget, _cam.Transform.Forward) < 1e-3f, $"looks at the target: {_cam.Transform.Forward}");

        // The goal moves from z 5 to z 15 (20 - 5). One damped frame must land strictly between
        // them, and 120 more must settle there to one decimal.
        v.positionDamping = 0.3f;
        target.Transform.Position = new Vector3(4, 0, 20);
        _w.Frames(1);
        float z1 = _cam.Transform.Position.Z;
        Assert.InRange(z1, 5.01f, 14.99f);  // part of the way
        _w.Frames(120);
        Assert.Equal(15f, _cam.Transform.Position.Z, 1);
    }

    [Fact]
    public void Extensions_overwrite_the_pose_after_the_positioning_stage_before_aiming()
    {
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(0, 0, 10);
        var v = Vcam("locked", Vector3.Zero, 10);
        v.follow = target.Transform;
        v.lookAt = target.Transform;
        v.followOffset = new Vector3(0, 3, -10);
        v.positionDamping = v.aimDamping = 0f;
        var lockY = v.GameObject.AddComponent<HeightLock>();
        lockY.height = 10f;
        _w.Frames(1);
        // Following alone would give (0, 0, 10) + (0, 3, -10) = (0, 3, 0), and the lock then
        // raises y to 10. Seen from there the target lies along (0, -10, 10), a forward y of about
        // -0.71; aiming from the unlocked height would give only about -0.29 and miss the limit
        // below.
        Assert.Equal(new Vector3(0, 10, 0), _cam.Transform.Position);
        // Aimed from the locked height, so the camera looks down at the target.
        Assert.True(_cam.Transform.Forward.Y < -0.6f);
        // One call per stage, in this order. The list grows every frame, so it is checked before
        // the next one runs.
        Assert.Equal(new[] { CameraStage.Body, CameraStage.Aim, CameraStage.Finalize }, lockY.Stages);

        // The offset now asks for y 53, yet the lock still holds 10.
        target.Transform.Position = new Vector3(0, 50, 10);
        _w.Frames(1);
        Assert.Equal(10f, _cam.Transform.Position.Y);
    }

    [Fact]
    public void World_points_project_to_the_screen_and_back_along_the_camera_ray()
    {
        _cam.Transform.Position = new Vector3(0, 5, -10);
        _cam.Transform.EulerAngles = new Vector3(20, 10, 0);
        var p = new Vector3(3, 1, 8);
        var screen = _cam.WorldToScreenPoint(p);
        Assert.InRange(screen.X, 0, 1080);
        Assert.InRange(screen.Y, 0, 1920);
        // A screen point fixes only a direction, so the known distance to p is needed to pick the
        // point on the ray.
        var ray = _cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var back = ray.Origin + ray.Direction * Vector3.Distance(ray.Origin, p);
        Assert.True(Vector3.Distance(back, p) < 1e-3f);
        // A point 7 units straight ahead must land in the middle of the 1080 by 1920 screen, with
        // its depth returned as Z.
        var centre = _cam.WorldToScreenPoint(_cam.Transform.Position + _cam.Transform.Forward * 7f);
        Assert.Equal(540f, centre.X, 2);
        Assert.Equal(960f, centre.Y, 2);
        Assert.Equal(7f, centre.Z, 3);
    }
}
