using System.Numerics;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Input;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;

namespace Railhaul.Engine.UI;

/// <summary>
/// Turns the primary pointer into events, at the start of every frame right after the input system reads the
/// device. A press goes to the topmost UI graphic under the pointer; only when no UI catches it does a ray from
/// each camera (highest depth first) look for a collider on a layer of that camera's event mask. Handlers are
/// looked up on the hit object and then its parents. UI drags begin past <see cref="DragThreshold"/> pixels and
/// cancel the click; world objects get a drag call every frame while their press lasts.
/// </summary>
public sealed class PointerRouter : IWorldSystem
{
    private readonly World _world;
    private readonly PointerEventData _data = new();
    private GameObject? _clickTarget, _dragTarget;
    private bool _pressed;
    private readonly List<Camera> _cameras = new(4);

    public PointerRouter(World world) => _world = world;

    public float DragThreshold { get; set; } = 10f;

    /// <summary>Creates the router (after the input system) and registers it.</summary>
    public static PointerRouter Install(World world)
    {
        var existing = world.GetService<PointerRouter>();
        if (existing is not null) return existing;
        var r = new PointerRouter(world);
        world.SetService(r);
        if (world.GetService<IWorldRaycaster>() is null) world.SetService<IWorldRaycaster>(new PhysicsPointerRaycaster(world));
        world.AddSystem(SystemPhase.Input, r);
        return r;
    }

    /// <summary>The object under the pointer that caught the current press, or null.</summary>
    public GameObject? PressedObject => _pressed ? _data.PointerPress : null;

    public void Run(float deltaTime)
    {
        var input = _world.GetService<InputSystem>();
        if (input is null) return;
        var cur = input.Current;
        var prev = input.Previous;
        bool held = cur.GetButton(0), wasHeld = prev.GetButton(0);
        var pos = cur.PointerPosition;
        _data.Delta = pos - _data.Position;
        _data.Position = pos;
        _data.Button = 0;

        if (held && !wasHeld) Press(pos);
        else if (held && _pressed) Hold(pos);
        if (!held && _pressed) Release(pos, cur.Canceled);
    }

    private void Press(Vector2 pos)
    {
        _pressed = true;
        _data.PressPosition = pos;
        _data.Delta = Vector2.Zero;
        _data.Dragging = false;
        _data.IsWorld = false;
        _data.WorldPosition = default;
        _data.WorldDistance = 0f;
        var registry = RenderRegistry.Of(_world);
        var ui = UIHitTest.Topmost(registry, pos);
        GameObject? hit = ui;
        if (hit == null && RaycastWorld(registry, pos, out var worldHit))
        {
            hit = worldHit;
            _data.IsWorld = true;
        }
        _data.PointerPress = hit;
        var downTarget = Find<IPointerDownHandler>(hit);
        _clickTarget = _data.IsWorld ? null : Find<IPointerClickHandler>(hit);
        _dragTarget = Find<IDragHandler>(hit);
        if (downTarget != null) Send<IPointerDownHandler>(downTarget, static (h, d) => h.OnPointerDown(d));
    }

    private void Hold(Vector2 pos)
    {
        if (_data.IsWorld)
        {
            if (_dragTarget != null) Send<IDragHandler>(_dragTarget, static (h, d) => h.OnDrag(d));
            return;
        }
        if (!_data.Dragging && Vector2.Distance(pos, _data.PressPosition) >= DragThreshold)
        {
            _data.Dragging = true;
            _clickTarget = null;
            if (_dragTarget != null) Send<IBeginDragHandler>(_dragTarget, static (h, d) => h.OnBeginDrag(d));
        }
        if (_data.Dragging && _data.Delta != Vector2.Zero && _dragTarget != null)
            Send<IDragHandler>(_dragTarget, static (h, d) => h.OnDrag(d));
    }

    private void Release(Vector2 pos, bool canceled)
    {
        _pressed = false;
        if (_data.Dragging && !_data.IsWorld && _dragTarget != null)
            Send<IEndDragHandler>(_dragTarget, static (h, d) => h.OnEndDrag(d));
        var up = Find<IPointerUpHandler>(_data.PointerPress);
        if (up != null) Send<IPointerUpHandler>(up, static (h, d) => h.OnPointerUp(d));
        if (!canceled && _clickTarget != null)
        {
            var over = Find<IPointerClickHandler>(UIHitTest.Topmost(RenderRegistry.Of(_world), pos));
            if (ReferenceEquals(over, _clickTarget)) Send<IPointerClickHandler>(_clickTarget, static (h, d) => h.OnPointerClick(d));
        }
        _clickTarget = _dragTarget = null;
        _data.Dragging = false;
    }

    private bool RaycastWorld(RenderRegistry registry, Vector2 pos, out GameObject? hit)
    {
        hit = null;
        var caster = _world.GetService<IWorldRaycaster>();
        if (caster is null) return false;
        _cameras.Clear();
        foreach (var c in registry.Cameras)
            if (c && c.IsActiveAndEnabled) _cameras.Add(c);
        // Highest depth draws last, on top: it gets the pointer first.
        _cameras.Sort(static (a, b) => b.depth.CompareTo(a.depth));
        foreach (var cam in _cameras)
        {
            var ray = cam.ScreenPointToRay(pos);
            if (caster.Raycast(ray, cam.farClipPlane, cam.eventMask, out var obj, out float dist) && obj)
            {
                hit = obj;
                _data.WorldDistance = dist;
                _data.WorldPosition = ray.GetPoint(dist);
                return true;
            }
        }
        return false;
    }

    /// <summary>The object itself or its nearest parent with a live, enabled handler of type T.</summary>
    private static GameObject? Find<T>(GameObject? go) where T : class
    {
        for (var t = go != null ? go.Transform : null; t != null; t = t.Parent)
        {
            var o = t.GameObject;
            for (int i = 0; i < o.ComponentCount; i++)
                if (o.ComponentAtIndex(i) is T && o.ComponentAtIndex(i).IsActiveAndEnabled) return o;
        }
        return null;
    }

    private void Send<T>(GameObject target, Action<T, PointerEventData> call) where T : class => PointerHandlers.Send(_world, target, _data, call);
}
