using System.Numerics;
using Railhaul.Engine.Events;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Timing;

namespace Railhaul.Engine.UI;

/// <summary>
/// A horizontal scroll view of panels that always settles with one panel centred. The panels are the children
/// of <see cref="content"/> in child order, laid out side by side one pitch apart (the view's width, or
/// <see cref="panelWidth"/>, plus <see cref="spacing"/>). Dragging moves them with the finger; on release a fling
/// faster than <see cref="flingSpeed"/> goes one panel on in its direction, anything slower snaps to the nearest;
/// the snap eases out over <see cref="snapDuration"/> seconds of unscaled time (menus work with the game paused).
/// When the view settles on a panel other than the current one, in this order: the old panel's
/// <see cref="IScrollSnapPanel"/> components are deselected and <see cref="onPanelDeselected"/> is raised with its
/// index; the new panel becomes current and <see cref="onPanelChanged"/> announces its index; the new panel's
/// <see cref="IScrollSnapPanel"/> components are selected and <see cref="onPanelSelected"/> is raised.
/// Put a <see cref="RectMask"/> on the view's object to clip the panels to it.
/// </summary>
public sealed class ScrollSnap : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? content;
    public float spacing = 40f;
    /// <summary>Width of a panel's slot in canvas units; 0 uses the view's width.</summary>
    public float panelWidth;
    public float snapDuration = 0.25f;
    /// <summary>Release speed, canvas units per second, above which the view moves on by one panel.</summary>
    public float flingSpeed = 600f;
    public int startingPanel;
    public InspectorEvent<int> onPanelChanged = new();
    public InspectorEvent<int> onPanelDeselected = new();
    public InspectorEvent<int> onPanelSelected = new();

    private float _position;          // scroll position in panels (0 = panel 0 centred)
    private int _current = -1;
    private bool _dragging;
    private int _dragStartPanel;
    private float _velocity;          // canvas units per second, smoothed
    private bool _snapping;
    private float _snapFrom, _snapTo, _snapTime;
    private readonly List<IScrollSnapPanel> _panelHooks = new(2);

    /// <summary>Index of the centred panel the view last settled on; −1 with no panels.</summary>
    public int CurrentPanel => _current;

    /// <summary>Current scroll position in panels, fractional while moving.</summary>
    public float Position => _position;

    public bool IsSettled => !_dragging && !_snapping;

    public int PanelCount => content.IsAlive() ? content.Transform.ChildCount : 0;

    public GameObject? GetPanel(int index) => index >= 0 && index < PanelCount ? content!.Transform.GetChild(index).GameObject : null;

    protected internal override void Start()
    {
        int n = PanelCount;
        if (n > 0)
        {
            int start = Math.Clamp(startingPanel, 0, n - 1);
            _position = start;
            Settle(start);
        }
        Layout();
    }

    /// <summary>Scrolls so that panel <paramref name="index"/> (clamped to the panels) is centred; with <paramref name="immediate"/> it jumps there at once.</summary>
    public void GoToPanel(int index, bool immediate = false)
    {
        int n = PanelCount;
        if (n == 0) return;
        index = Math.Clamp(index, 0, n - 1);
        _dragging = false;
        if (immediate)
        {
            _snapping = false;
            _position = index;
            Layout();
            Settle(index);
            return;
        }
        StartSnap(index);
    }

    public void NextPanel() => GoToPanel((_snapping ? (int)_snapTo : _current) + 1);

    public void PreviousPanel() => GoToPanel((_snapping ? (int)_snapTo : _current) - 1);

    /// <summary>Adds a panel at the end (the object is moved under <see cref="content"/>).</summary>
    public void AddPanel(GameObject panel)
    {
        if (!content.IsAlive()) throw new InvalidOperationException($"Scroll view '{Name}' has no content to add panels to");
        panel.Transform.SetParent(content.Transform, false);
        if (_current < 0) { _position = 0; Settle(0); }
        Layout();
    }

    /// <summary>Removes and destroys every panel; the view is empty until panels are added again. No event is raised.</summary>
    public void RemoveAllPanels()
    {
        if (!content.IsAlive()) return;
        var t = content.Transform;
        while (t.ChildCount > 0)
        {
            var child = t.GetChild(t.ChildCount - 1);
            child.SetParent(null, true);
            Destroy(child.GameObject);
        }
        _current = -1;
        _position = 0;
        _snapping = _dragging = false;
    }

    public void OnPointerDown(PointerEventData data)
    {
        // A finger on a moving carousel catches it where it is.
        _snapping = false;
        _velocity = 0f;
    }

    public void OnBeginDrag(PointerEventData data)
    {
        if (PanelCount == 0) return;
        _dragging = true;
        _snapping = false;
        _velocity = 0f;
        _dragStartPanel = (int)MathF.Round(_position);
    }

    public void OnDrag(PointerEventData data)
    {
        if (!_dragging) return;
        float units = data.Delta.X / Scale;
        float pitch = Pitch;
        _position = Math.Clamp(_position - units / pitch, -0.5f, PanelCount - 0.5f);
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0f) _velocity = _velocity * 0.5f + units / dt * 0.5f;
        Layout();
    }

    public void OnEndDrag(PointerEventData data) => Release();

    private void Release()
    {
        if (!_dragging) return;
        _dragging = false;
        int n = PanelCount;
        if (n == 0) return;
        int target = (int)MathF.Round(_position);
        if (MathF.Abs(_velocity) >= flingSpeed)
        {
            // Finger moving left scrolls towards later panels.
            int dir = _velocity < 0 ? 1 : -1;
            target = _dragStartPanel + dir;
        }
        StartSnap(Math.Clamp(target, 0, n - 1));
    }

    /// <summary>Release with a given speed (canvas units per second); for drivers other than the pointer.</summary>
    public void Fling(float velocity)
    {
        if (PanelCount == 0) return;
        _dragStartPanel = (int)MathF.Round(_position);
        _dragging = true;
        _velocity = velocity;
        Release();
    }

    protected internal override void Update()
    {
        if (_current >= PanelCount) _current = PanelCount - 1;
        // Panels placed under the content directly (not through AddPanel) into an empty view.
        if (_current < 0 && PanelCount > 0 && !_dragging && !_snapping) { _position = 0; Layout(); Settle(0); }
        if (_snapping)
        {
            _snapTime += Time.UnscaledDeltaTime;
            float t = snapDuration <= 0f ? 1f : Math.Clamp(_snapTime / snapDuration, 0f, 1f);
            float e = 1f - (1f - t) * (1f - t) * (1f - t); // ease out cubic
            _position = _snapFrom + (_snapTo - _snapFrom) * e;
            if (t >= 1f)
            {
                _snapping = false;
                _position = _snapTo;
                Layout();
                Settle((int)_snapTo);
                return;
            }
        }
        Layout();
    }

    private void StartSnap(int index)
    {
        _snapping = true;
        _snapFrom = _position;
        _snapTo = index;
        _snapTime = 0f;
        if (snapDuration <= 0f || MathF.Abs(_snapTo - _snapFrom) < 1e-4f)
        {
            _snapping = false;
            _position = index;
            Layout();
            Settle(index);
        }
    }

    private void Settle(int index)
    {
        if (index == _current) return;
        int old = _current;
        if (old >= 0 && old < PanelCount)
        {
            CallPanel(old, select: false);
            onPanelDeselected.Invoke(old);
        }
        _current = index;
        onPanelChanged.Invoke(index);
        CallPanel(index, select: true);
        onPanelSelected.Invoke(index);
    }

    private void CallPanel(int index, bool select)
    {
        var go = GetPanel(index);
        if (go == null) return;
        _panelHooks.Clear();
        go.GetComponents(_panelHooks);
        for (int i = 0; i < _panelHooks.Count; i++)
        {
            if (select) _panelHooks[i].OnPanelSelected();
            else _panelHooks[i].OnPanelDeselected();
        }
    }

    private float Scale
    {
        get
        {
            var rt = GameObject.GetComponent<RectTransform>();
            var c = rt != null ? rt.Canvas : null;
            return c != null ? c.ScaleFactor : 1f;
        }
    }

    private float ViewWidth
    {
        get
        {
            var rt = GameObject.GetComponent<RectTransform>();
            return rt != null ? rt.GetCanvasRect().Width : Canvas.ReferenceWidth;
        }
    }

    private float Pitch => MathF.Max(1f, (panelWidth > 0f ? panelWidth : ViewWidth) + spacing);

    /// <summary>Places the panels around the view's centre for the current scroll position.</summary>
    private void Layout()
    {
        if (!content.IsAlive()) return;
        var t = content.Transform;
        float pitch = Pitch;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var rt = t.GetChild(i).GameObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            rt.anchoredPosition = new Vector2((i - _position) * pitch, rt.anchoredPosition.Y);
        }
    }
}
