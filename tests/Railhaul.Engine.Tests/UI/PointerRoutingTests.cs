/*
 * Checks which object receives a press, drag or click, and in what order the events arrive.
 * Pointer probes log the events by name, and each test compares that log after running frames,
 * since input takes effect only when a frame runs. The tests go from overlapping elements, masks
 * and groups on the canvas to objects in the world, which are reached by a ray from the main
 * camera when no element takes the pointer. Buttons and sliders are tested on top of the same
 * routing. Screen and canvas units match here, with the centre at (540, 960).
 */
using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.UI;

namespace Railhaul.Engine.Tests.UI;

public sealed class PointerRoutingTests : IDisposable
{
    private readonly UITestScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void A_tap_goes_to_the_topmost_element_only()
    {
        var below = _s.Rect("below", null, new(400, 400), Vector2.Zero).GameObject.AddComponent<PointerProbe>();
        // Added after the larger element at the same centre, so it lies on top where the two
        // overlap.
        var above = _s.Rect("above", null, new(200, 200), Vector2.Zero).GameObject.AddComponent<PointerProbe>();
        _s.Tap(540, 960);
        Assert.Equal(new[] { "down", "up", "click" }, above.Events);
        Assert.Empty(below.Events);

        _s.Tap(540 + 150, 960); // outside the small one, inside the big one
        Assert.Equal(new[] { "down", "up", "click" }, below.Events);
    }

    [Fact]
    public void Handlers_are_found_on_parents_of_a_plain_graphic()
    {
        var parent = _s.Rect("button", null, new(300, 300), Vector2.Zero);
        var probe = parent.GameObject.AddComponent<PointerProbe>();
        // Has a graphic but no handler of its own, so the hit on it has to travel up to the
        // button's probe.
        _s.Rect("icon", parent.Transform, new(100, 100), Vector2.Zero);
        _s.Tap(540, 960);
        Assert.Equal(new[] { "down", "up", "click" }, probe.Events);
    }

    [Fact]
    public void Dragging_past_the_threshold_cancels_the_click_and_releasing_elsewhere_gives_no_click()
    {
        var probe = _s.Rect("panel", null, new(600, 600), Vector2.Zero).GameObject.AddComponent<PointerProbe>();
        _s.Input.Press(540, 960); _s.W.Frames(1);
        _s.Input.MoveTo(560, 960); _s.W.Frames(1);
        _s.Input.MoveTo(580, 960); _s.W.Frames(1);
        _s.Input.Release(); _s.W.Frames(1);
        // Begin comes once, ahead of the first drag, and end comes before up. There is no click,
        // although the pointer is released over the panel it pressed.
        Assert.Equal(new[] { "down", "begin", "drag", "drag", "end", "up" }, probe.Events);

        probe.Events.Clear();
        _s.Input.Press(540, 960); _s.W.Frames(1);
        // The panel covers x 240 to 840 and y 660 to 1260, so this point lies outside it. Move and
        // release share one frame, which leaves no frame in which the pointer is held at the new
        // place.
        _s.Input.MoveTo(1000, 1800); _s.Input.Release(); _s.W.Frames(1);
        Assert.DoesNotContain("click", probe.Events);
    }

    [Fact]
    public void Ui_takes_the_pointer_before_the_world_and_the_world_gets_it_through_the_event_mask()
    {
        var caster = new FakeRaycaster();
        // Replaces the ray caster with one that records each mask it is asked for, so the test can
        // tell "no ray was cast" from "the ray hit nothing".
        _s.W.World.SetService<IWorldRaycaster>(caster);
        var camGo = new GameObject("cam") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        var cube = new GameObject("cube") { Layer = 8 };
        var world = cube.AddComponent<PointerProbe>();
        caster.Target = cube;
        var ui = _s.Rect("hud", null, new(200, 200), new(0, 700)).GameObject.AddComponent<PointerProbe>();

        _s.Tap(540, 960 + 700);      // over the HUD element: UI only, no ray at all
        Assert.Equal(new[] { "down", "up", "click" }, ui.Events);
        Assert.Empty(world.Events);
        Assert.Empty(caster.Masks);

        // The pointer stays still for three frames: the first gives down, the next two give a drag
        // each, and the release gives up.
        _s.Input.Press(540, 300); _s.W.Frames(3); _s.Input.Release(); _s.W.Frames(1);
        Assert.Equal(new[] { "down", "drag", "drag", "up" }, world.Events); // world drags every held frame, no click
        Assert.True(world.Last!.IsWorld);

        world.Events.Clear();
        // Every layer except 8, the cube's own. The last recorded mask must equal this value,
        // which shows that it is handed to the ray caster unchanged.
        cam.eventMask = ~(1 << 8);
        _s.Tap(540, 300);
        Assert.Empty(world.Events);
        Assert.Equal(~(1 << 8), caster.Masks[^1]);
    }

    [Fact]
    public void A_canvas_group_that_does_not_block_lets_the_pointer_through_to_what_is_below()
    {
        var below = _s.Rect("below", null, new(400, 400), Vector2.Zero).GameObject.AddComponent<PointerProbe>();
        var cover = _s.Rect("cover", null, new(1080, 1920), Vector2.Zero);
        var coverProbe = cover.GameObject.AddComponent<PointerProbe>();
        var group = cover.GameObject.AddComponent<CanvasGroup>();
        _s.Tap(540, 960);
        Assert.Single(coverProbe.Events, "click");
        // The cover keeps its place and its probe; only this flag changes, so the second tap
        // reaches the element underneath.
        group.blocksRaycasts = false;
        _s.Tap(540, 960);
        Assert.Contains("click", below.Events);
    }

    [Fact]
    public void A_rect_mask_hides_the_parts_of_its_children_outside_it_from_the_pointer()
    {
        var view = _s.Rect("view", null, new(400, 400), Vector2.Zero);
        view.GameObject.AddComponent<RectMask>();
        var wide = _s.Rect("wide", view.Transform, new(1000, 100), Vector2.Zero).GameObject.AddComponent<PointerProbe>();
        // The child spans x 40 to 1040 but the mask only 340 to 740, so 840 misses and 640 hits.
        _s.Tap(540 + 300, 960); // on the child, but outside the mask
        Assert.Empty(wide.Events);
        _s.Tap(540 + 100, 960);
        Assert.Contains("click", wide.Events);
    }

    [Fact]
    public void A_button_clicks_once_shows_its_press_and_ignores_the_pointer_when_not_interactable()
    {
        var rt = _s.Rect("button", null, new(300, 120), Vector2.Zero);
        var button = rt.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Press and release run in separate frames so that the tint and scale can be checked while
        // the button is held.
        _s.Input.Press(540, 960); _s.W.Frames(1);
        Assert.True(button.IsPressed);
        Assert.Equal(button.pressedColor, rt.GameObject.GetComponent<Image>()!.tint);
        Assert.Equal(new Vector3(button.pressedScale), rt.Transform.LocalScale);
        _s.Input.Release(); _s.W.Frames(1);
        Assert.Equal(1, clicks);
        Assert.Equal(Vector3.One, rt.Transform.LocalScale);

        button.Interactable = false;
        // The counter stays at 1 from the earlier click, so a further click would show as 2.
        _s.Tap(540, 960);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Presses_reach_physics_colliders_through_the_default_ray_caster()
    {
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var box = new GameObject("box") { Layer = 8 };
        box.Transform.Position = new Vector3(0, 0, 10);
        box.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        var probe = box.AddComponent<PointerProbe>();
        // Called for its effect on the world, as the result is dropped. It has to come before the
        // frames and the tap, which rely on the box being known to physics.
        PhysicsWorld.Of(_s.W.World);
        _s.W.Frames(2, 0.02f);

        _s.Tap(540, 960);        // the middle of the screen looks straight at the box
        Assert.Equal(new[] { "down", "up" }, probe.Events);
        // The box is centred at z 10 and is 2 deep, so its near face is 9 from the camera at the
        // origin.
        Assert.Equal(9f, probe.Last!.WorldDistance, 2);

        probe.Events.Clear();
        _s.Tap(100, 100);        // beside it
        Assert.Empty(probe.Events);

        cam.eventMask = 1 << 0;  // the box's layer is not reported by this camera
        _s.Tap(540, 960);
        Assert.Empty(probe.Events);
    }

    [Fact]
    public void A_slider_follows_a_press_and_drag_along_its_width_unless_it_is_a_display()
    {
        var rt = _s.Rect("slider", null, new(800, 60), Vector2.Zero);   // x 140..940 on the 1080 screen
        var slider = rt.GameObject.AddComponent<Slider>();
        var heard = new List<float>();
        slider.onValueChanged.AddListener(heard.Add);
        // 600 of the 800 units along the slider, so the value is 0.75; the later move to 200 gives
        // 0.25.
        _s.Input.Press(140 + 600, 960); _s.W.Frames(1);
        Assert.Equal(0.75f, slider.Value, 3);
        _s.Input.MoveTo(140 + 200, 960); _s.W.Frames(1);
        _s.Input.MoveTo(0, 960); _s.W.Frames(1);                       // past the end: clamped
        _s.Input.Release(); _s.W.Frames(1);
        // Exactly three entries: the release does not raise the event again.
        Assert.Equal(new[] { 0.75f, 0.25f, 0f }, heard.Select(v => MathF.Round(v, 3)));

        slider.interactable = false;
        // Halfway along, which would set 0.5 if the slider still took input.
        _s.Tap(140 + 400, 960);
        Assert.Equal(0f, slider.Value);
    }
}
