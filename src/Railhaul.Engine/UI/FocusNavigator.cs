using System.Numerics;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Input;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.Timing;

namespace Railhaul.Engine.UI;

/// <summary>
/// Lets the keyboard and the gamepad work every screen made of <see cref="Button"/>s. One button of the screen has
/// the focus: the arrows, the d-pad or the left stick move it to the nearest shown button in that direction;
/// Enter, Space or the south button (A) press it (down on the key's press, click on its release, as a finger
/// would); Escape or the east button (B) run the topmost shown <see cref="BackAction"/>.
/// <para>
/// A button counts while it is active, interactable and not covered (a finger at its centre would land on it),
/// unless its <see cref="FocusOptions"/> skip it. Keys the navigator acts on are taken
/// (<see cref="InputSystem.ConsumeKey"/>) in the frame they go down, so the game does not act on them as well;
/// with no button shown (in play) it takes nothing and the arrows steer. The focus shows
/// (<see cref="Showing"/>, drawn by a <see cref="FocusHighlight"/>) from the first key or pad use until the
/// pointer is used again; the first arrow only shows it, later ones move it.
/// </para>
/// Runs in <see cref="SystemPhase.Input"/>, after the input system and the pointer router.
/// </summary>
public sealed class FocusNavigator : IWorldSystem
{
    /// <summary>Stick tilt (of full) that counts as a push in a direction.</summary>
    public const float StickThreshold = 0.5f;
    /// <summary>A direction held this long (unscaled seconds) starts repeating...</summary>
    public const float RepeatDelay = 0.45f;
    /// <summary>...once every this long.</summary>
    public const float RepeatInterval = 0.15f;

    private static readonly KeyCode[] s_confirmKeys = [KeyCode.Return, KeyCode.KeypadEnter, KeyCode.Space, KeyCode.GamepadSouth];
    private static readonly KeyCode[] s_backKeys = [KeyCode.Escape, KeyCode.GamepadEast];
    private static readonly (KeyCode Key, Vector2 Direction)[] s_directionKeys =
    [
        (KeyCode.UpArrow, Vector2.UnitY), (KeyCode.DownArrow, -Vector2.UnitY),
        (KeyCode.LeftArrow, -Vector2.UnitX), (KeyCode.RightArrow, Vector2.UnitX),
        (KeyCode.GamepadDPadUp, Vector2.UnitY), (KeyCode.GamepadDPadDown, -Vector2.UnitY),
        (KeyCode.GamepadDPadLeft, -Vector2.UnitX), (KeyCode.GamepadDPadRight, Vector2.UnitX),
    ];

    private readonly World _world;
    private readonly List<Button> _candidates = new(32);
    private readonly List<Canvas> _canvases = new(8);
    private readonly PointerEventData _data = new();
    private Button? _focused, _pressed;
    private KeyCode _pressKey;
    private Vector2 _heldDirection;
    private bool _holdNavigates;
    private float _heldFor, _nextRepeat;
    private BackAction? _topBack;

    public FocusNavigator(World world) => _world = world;

    /// <summary>Creates the navigator for <paramref name="world"/> once (later calls return it) and plugs it in after the input modules installed so far.</summary>
    public static FocusNavigator Install(World world)
    {
        var existing = world.GetService<FocusNavigator>();
        if (existing is not null) return existing;
        var n = new FocusNavigator(world);
        world.SetService(n);
        world.AddSystem(SystemPhase.Input, n);
        return n;
    }

    /// <summary>The focused button while it still counts, else null.</summary>
    public Button? Focused => _focused && IsCandidate(_focused!) ? _focused : null;

    /// <summary>The player is using keys or the pad, so the focus is shown.</summary>
    public bool Showing { get; private set; }

    /// <summary>Puts the focus on <paramref name="button"/> (if it counts) and shows it.</summary>
    public bool Focus(Button button)
    {
        if (!button || !IsCandidate(button)) return false;
        _focused = button;
        Showing = true;
        return true;
    }

    public void Run(float deltaTime)
    {
        var input = _world.GetService<InputSystem>();
        if (input is null) return;
        var now = input.Current;
        var before = input.Previous;
        if ((now.GetButton(0) && !before.GetButton(0)) || now.PointerPosition != before.PointerPosition) Showing = false;
        if (_focused && !IsCandidate(_focused!)) _focused = null;

        Back(input);
        Navigate(input, Time.UnscaledDeltaTime);
        Confirm(input);
        if (Showing && !_focused) _focused = DefaultFocus();
    }

    // ---- keys

    private static bool WentDown(InputSystem input, KeyCode key) => input.Current.GetKey(key) && !input.Previous.GetKey(key) && !input.IsConsumed(key);

    private void Back(InputSystem input)
    {
        foreach (var key in s_backKeys)
        {
            if (!WentDown(input, key)) continue;
            var back = TopmostBack();
            if (!back.IsAlive()) return;
            input.ConsumeKey(key);
            try { back.Back(); }
            catch (Exception e) when (!_world.RethrowExceptions)
            {
                Diagnostics.Log.Exception($"Back action {back}", e);
            }
            return;
        }
    }

    private void Navigate(InputSystem input, float dt)
    {
        Vector2 held = Vector2.Zero;
        KeyCode pressed = KeyCode.None;
        foreach (var (key, direction) in s_directionKeys)
        {
            if (!input.Current.GetKey(key) || input.IsConsumed(key) && !_holdNavigates) continue;
            held = direction;
            if (!input.Previous.GetKey(key)) pressed = key;
        }
        var stick = input.Current.LeftStick;
        if (held == Vector2.Zero && MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) >= StickThreshold)
            held = MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));

        bool fire = false;
        if (held != _heldDirection || pressed != KeyCode.None)
        {
            _heldDirection = held;
            _heldFor = 0f;
            _nextRepeat = RepeatDelay;
            _holdNavigates = false;
            fire = held != Vector2.Zero;
        }
        else if (held != Vector2.Zero && _holdNavigates)
        {
            _heldFor += dt;
            if (_heldFor >= _nextRepeat)
            {
                _nextRepeat += RepeatInterval;
                fire = true;
            }
        }
        if (!fire) return;

        if (!_focused) _focused = DefaultFocus();
        if (!_focused) return; // no screen of buttons: the keys are the game's
        // Taken only as it goes down: a key whose press the game saw keeps its release for the game too.
        if (pressed != KeyCode.None) input.ConsumeKey(pressed);
        _holdNavigates = true;
        if (Showing) Move(held);
        Showing = true;
    }

    private void Confirm(InputSystem input)
    {
        if (_pressed.IsAlive() && !input.Current.GetKey(_pressKey)) Release();
        if (_pressed.IsAlive()) return;
        foreach (var key in s_confirmKeys)
        {
            if (!WentDown(input, key)) continue;
            if (!_focused) _focused = DefaultFocus();
            if (!_focused) return;
            input.ConsumeKey(key);
            Showing = true;
            _pressed = _focused;
            _pressKey = key;
            Prepare(_pressed!);
            Send<IPointerDownHandler>(_pressed!.GameObject, static (h, d) => h.OnPointerDown(d));
            return;
        }
    }

    private void Release()
    {
        var button = _pressed!;
        _pressed = null;
        Send<IPointerUpHandler>(button.GameObject, static (h, d) => h.OnPointerUp(d));
        // The click needs the press to end on the button it began on, still there and still focused.
        if (ReferenceEquals(button, _focused) && IsCandidate(button))
            Send<IPointerClickHandler>(button.GameObject, static (h, d) => h.OnPointerClick(d));
    }

    private void Prepare(Button button)
    {
        var rt = button.GameObject.GetComponent<RectTransform>();
        var centre = rt.IsAlive() ? rt.GetScreenRect().Center : Vector2.Zero;
        _data.Button = 0;
        _data.Position = _data.PressPosition = centre;
        _data.Delta = Vector2.Zero;
        _data.PointerPress = button.GameObject;
        _data.Dragging = false;
        _data.IsWorld = false;
    }

    // ---- which buttons count

    /// <summary>Active, interactable, not skipped, and a finger at its centre (on screen) would land on it.</summary>
    public bool IsCandidate(Button button)
    {
        if (!button || !button.IsActiveAndEnabled || !button.interactable || !Button.InteractableInHierarchy(button.GameObject)) return false;
        var options = button.GameObject.GetComponent<FocusOptions>();
        if (options.IsAlive() && options.Enabled && options.skip) return false;
        var rt = button.GameObject.GetComponent<RectTransform>();
        if (!rt.IsAlive()) return false;
        var centre = rt.GetScreenRect().Center;
        if (centre.X < 0f || centre.Y < 0f || centre.X > Screen.Width || centre.Y > Screen.Height) return false;
        var hit = UIHitTest.Topmost(RenderRegistry.Of(_world), centre);
        for (var t = hit.IsAlive() ? hit.Transform : null; t != null; t = t.Parent)
            if (ReferenceEquals(t.GameObject, button.GameObject)) return true;
        return false;
    }

    /// <summary>The buttons that count, canvas by canvas from the lowest drawn, each in hierarchy order.</summary>
    private List<Button> Candidates()
    {
        _candidates.Clear();
        SortedCanvases();
        foreach (var canvas in _canvases) Collect(canvas.Transform);
        return _candidates;
    }

    private void SortedCanvases()
    {
        _canvases.Clear();
        foreach (var c in RenderRegistry.Of(_world).Canvases)
            if (c && c.IsActiveAndEnabled) _canvases.Add(c);
        // Insertion sort: stable (equal orders keep registration order, as drawn) and allocation-free.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            for (; j >= 0 && _canvases[j].sortingOrder > c.sortingOrder; j--) _canvases[j + 1] = _canvases[j];
            _canvases[j + 1] = c;
        }
    }

    private void Collect(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        for (int i = 0; i < go.ComponentCount; i++)
            if (go.ComponentAtIndex(i) is Button b && IsCandidate(b)) _candidates.Add(b);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }

    /// <summary>The screen's first button: on the topmost canvas that has any, a preferred one, else the first in hierarchy order.</summary>
    private Button? DefaultFocus()
    {
        var list = Candidates();
        if (list.Count == 0) return null;
        var top = list[^1].GameObject.GetComponent<RectTransform>()!.Canvas;
        Button? first = null;
        foreach (var b in list)
        {
            if (!ReferenceEquals(b.GameObject.GetComponent<RectTransform>()!.Canvas, top)) continue;
            if (!first) first = b;
            var options = b.GameObject.GetComponent<FocusOptions>();
            if (options.IsAlive() && options.Enabled && options.preferred) return b;
        }
        return first;
    }

    /// <summary>
    /// To the nearest button whose centre lies that way: distance along the direction plus twice the sideways
    /// offset, with no sideways offset for buttons that overlap the focused one across the direction (the same
    /// row or column); of equal scores the nearer centre wins (a full-screen tap area overlaps every row and column,
    /// and must not win over the button right beside). Nothing that way: the focus stays.
    /// </summary>
    private void Move(Vector2 direction)
    {
        var from = _focused!.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        Button? best = null;
        float bestScore = float.MaxValue, bestDistance = float.MaxValue;
        foreach (var b in Candidates())
        {
            if (ReferenceEquals(b, _focused)) continue;
            var to = b.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
            var d = to.Center - from.Center;
            float along = Vector2.Dot(d, direction);
            if (along <= 0.5f) continue;
            bool overlaps = direction.X != 0f
                ? to.Y < from.YMax && to.YMax > from.Y
                : to.X < from.XMax && to.XMax > from.X;
            float side = overlaps ? 0f : MathF.Abs(direction.X != 0f ? d.Y : d.X);
            float score = along + 2f * side;
            float distance = d.LengthSquared();
            if (score < bestScore - 0.5f || (score < bestScore + 0.5f && distance < bestDistance))
            {
                bestScore = MathF.Min(score, bestScore);
                bestDistance = distance;
                best = b;
            }
        }
        if (!best) return;
        _focused = best;
        BringIntoView(best!);
    }

    /// <summary>A button on a panel of a <see cref="ScrollSnap"/> (a carousel, a page of a grid) has its panel snapped to, as a swipe to it would.</summary>
    private static void BringIntoView(Button button)
    {
        for (var t = button.Transform; t != null; t = t.Parent)
        {
            var parent = t.Parent;
            if (parent == null) return;
            for (var s = parent; s != null; s = s.Parent)
            {
                var snap = s.GameObject.GetComponent<ScrollSnap>();
                if (!snap.IsAlive() || !snap.content.IsAlive() || !ReferenceEquals(snap.content.Transform, parent)) continue;
                for (int i = 0; i < snap.PanelCount; i++)
                    if (ReferenceEquals(snap.GetPanel(i), t.GameObject))
                    {
                        if (i != snap.CurrentPanel) snap.GoToPanel(i);
                        return;
                    }
            }
        }
    }

    /// <summary>Of the shown back actions, the one drawn last: highest canvas, then last in hierarchy order.</summary>
    private BackAction? TopmostBack()
    {
        SortedCanvases();
        _topBack = null;
        foreach (var canvas in _canvases) FindBack(canvas.Transform);
        return _topBack;
    }

    private void FindBack(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        for (int i = 0; i < go.ComponentCount; i++)
            if (go.ComponentAtIndex(i) is BackAction a && a.IsActiveAndEnabled) _topBack = a;
        for (int i = 0; i < t.ChildCount; i++) FindBack(t.GetChild(i));
    }

    private void Send<T>(GameObject target, Action<T, PointerEventData> call) where T : class => PointerHandlers.Send(_world, target, _data, call);
}
