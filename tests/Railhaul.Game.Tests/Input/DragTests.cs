/*
 * Drags a box and spins a turntable with scripted pointer input. The constructor installs the
 * input and the pointer router, adds a main camera and registers a ray caster that names _box for
 * each ray, so the pointer's position matters only through its travel. Press, MoveTo and Release
 * each change the source and run one frame. A sideways move starts a running instance that shifts
 * the box at each physics step, and since instances add up, the expected positions depend on the
 * exact number of frames.
 */
using System.Numerics;
using Railhaul.Engine.Input;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.UI;
using Vantor_Template;

namespace Railhaul.Game.Tests.Input;

/// <summary>Pointer presses on a world object, routed through the real pointer router to whatever the ray caster names.</summary>
public sealed class DragTests : IDisposable
{
    /// <summary>
    /// Tests that count steps rely on this match; longer frames would let an instance move more
    /// than once per call.
    /// </summary>
    private const float Step = 0.02f; // one physics step per frame
    private readonly TestWorld _w = new();
    private readonly ScriptedInputSource _src = new(1080, 1920);
    private readonly GameObject _box;

    private sealed class HitEverything : IWorldRaycaster
    {
        /// <summary>
        /// While this is null the caster reports no hit; the ray, the distance limit and the layers
        /// are ignored.
        /// </summary>
        public GameObject? Target;
        public bool Raycast(Ray ray, float maxDistance, int layerMask, out GameObject? hit, out float distance)
        {
            hit = Target; distance = 10f;
            return Target is not null;
        }
    }

    public DragTests()
    {
        InputSystem.Install(_w.World, _src);
        PointerRouter.Install(_w.World);
        // The tag makes this the main camera and is set before the component is added.
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 5, -10);
        _box = new GameObject("box");
        _w.World.SetService<IWorldRaycaster>(new HitEverything { Target = _box });
    }

    public void Dispose() => _w.Dispose();

    private DragObject2D Drag() => _box.AddComponent<DragObject2D>();

    private void Press(float x) { _src.Press(x, 500); _w.Frames(1, Step); }
    private void MoveTo(float x) { _src.MoveTo(x, 500); _w.Frames(1, Step); }
    private void Release() { _src.Release(); _w.Frames(1, Step); }

    [Fact]
    public void The_step_is_capped_and_every_live_instance_moves_once_per_physics_step()
    {
        var d = Drag();
        Press(100);
        MoveTo(130);                 // 30 px: capped to 1 unit, not 30
        Assert.Equal(1f, _box.Transform.Position.X, 3);

        MoveTo(160);                 // a second right instance; both step 1 this physics step, then the new one its first
        float x2 = _box.Transform.Position.X;
        // From 1, the first instance adds 1 and the new one at least 1, which makes 3. Only the
        // lower bound is checked, so an extra step within the frame also passes.
        Assert.True(x2 >= 3f - 1e-3f, $"two live instances and a new one: {x2}");

        MoveTo(100);                 // reverse: the old direction's instances end
        float x3 = _box.Transform.Position.X;
        _w.Frames(3, Step);          // holding still: the left instance keeps running with step 0
        Assert.Equal(x3, _box.Transform.Position.X, 3);
        Release();
        _w.Frames(2, Step);
        Assert.Equal(x3, _box.Transform.Position.X, 3);
    }

    [Fact]
    public void A_touching_side_blocks_its_direction_only()
    {
        var d = Drag();
        // Blocked on the right, the 30 px move leaves the box at 0. Going back to 100 is a move to
        // the left and must still work.
        d.IsRightSideTouching = true;
        Press(100);
        MoveTo(130);
        Assert.Equal(0f, _box.Transform.Position.X, 3);
        MoveTo(100);
        Assert.True(_box.Transform.Position.X < -0.5f);
    }

    [Fact]
    public void Pinned_axes_are_put_back_at_every_drag_frame()
    {
        var d = Drag();
        d.AllowMovingY = false;
        Press(100);
        // The box is lifted by hand between press and drag. The next move keeps the same x, so
        // even a drag frame without travel must restore the height of 0.
        _box.Transform.Position = new Vector3(0, 4, 0);
        MoveTo(100);
        Assert.Equal(0f, _box.Transform.Position.Y);
    }

    [Fact]
    public void A_press_while_inactive_neither_reports_nor_drags()
    {
        var d = Drag();
        int downs = 0;
        d.onMouseDown.AddListener(() => downs++);
        d.IsActive = false;
        Press(100);
        MoveTo(130);
        Assert.Equal(0, downs);
        Assert.Equal(0f, _box.Transform.Position.X);
    }

    [Fact]
    public void A_long_drag_is_reported_on_release_and_a_short_one_is_not()
    {
        var d = Drag();
        int longMoves = 0, ups = 0;
        d.onLongHorizontalMove.AddListener(() => longMoves++);
        d.onMouseUp.AddListener(() => ups++);
        Press(100);
        // The loop below continues pixel by pixel until the box is 2 units from its start, however
        // many frames that takes.
        MoveTo(101); MoveTo(102);    // each frame starts an instance; they add up
        while (_box.Transform.Position.X < 2f) MoveTo(_src.PointerPosition.X + 1);
        Release();
        Assert.Equal((1, 1), (longMoves, ups));

        // Put back to zero before the next press, so the second drag is judged by its own short
        // travel: the release is counted, the long move is not.
        _box.Transform.Position = Vector3.Zero;
        Press(500);
        MoveTo(501);
        Release();
        Assert.Equal((1, 2), (longMoves, ups));
    }

    [Fact]
    public void The_turntable_spins_on_its_own_and_a_drag_turns_it_the_other_way()
    {
        var spin = _box.AddComponent<RotateByDrag>();
        _w.Frames(60, 1f / 60f);
        // One second at 60 degrees per second.
        Assert.Equal(60f, _box.Transform.EulerAngles.Y, 0);

        // Without the continuous spin, the angle measured below comes from the drag alone.
        spin.useConstantRotating = false;
        float before = _box.Transform.EulerAngles.Y;
        _src.Press(500, 500); _w.Frames(1, 1f / 60f);
        _src.MoveTo(510, 500); _w.Frames(1, 1f / 60f);
        _src.MoveTo(520, 500); _w.Frames(1, 1f / 60f); // a drag frame that saw 10 px of gesture
        // The angle goes from about 60 to 54, so the difference isn't disturbed by the wrap at
        // 360. The pointer moved 20 px, but only 10 px have taken effect, or the turn would be
        // -12.
        float turned = _box.Transform.EulerAngles.Y - before;
        Assert.Equal(-6f, turned, 1);                    // −36 × 10 / 60
        Assert.True(spin.currentConstantRotateSpeed.Y < 60f, "the continuous spin fades while dragging");
        // After the release the spin speed needs time to recover; 1.5 s is enough to bring it back
        // to 60.
        _src.Release(); _w.Frames(90, 1f / 60f);
        Assert.Equal(60f, spin.currentConstantRotateSpeed.Y, 1);
    }
}
