using System.Numerics;
using Railhaul.Engine.Hosting;

namespace Railhaul.Engine.Input;

/// <summary>
/// Reads its <see cref="IInputSource"/> at the start of every frame (<see cref="SystemPhase.Input"/>) and works
/// out edges and the emulated touch, which the static <see cref="Input"/> view then reports for the whole frame.
/// The primary button is the finger: held means one touch, whose phase follows the button and the pointer.
/// <para>
/// Presses and releases the source queued are played out in order, each control changing at most once a frame:
/// a press and its release that came between two frames (a quick tap, a scripted click) show as a frame with the
/// control down and the next with it up, so nothing is lost however slow the frames are. A control with nothing
/// queued takes the held state the source sampled.
/// </para>
/// </summary>
public sealed class InputSystem : IWorldSystem
{
    private InputSnapshot _previous = new();
    private InputSnapshot _current = new();
    private readonly InputSnapshot _sample = new();
    private readonly List<InputEvent> _pending = new(InputSnapshot.MaxQueuedEvents);
    private readonly int[] _pendingPerControl = new int[InputEvent.ControlCount];
    private readonly bool[] _changed = new bool[InputEvent.ControlCount];
    private readonly bool[] _consumed = new bool[InputEvent.ControlCount];
    private Touch _touch;
    private int _touchCount;

    public InputSystem(IInputSource source)
    {
        Source = source ?? throw new ArgumentNullException(nameof(source));
    }

    /// <summary>Creates the input system for <paramref name="world"/>, registers it as a service and plugs it in first in the frame.</summary>
    public static InputSystem Install(World world, IInputSource source)
    {
        if (world.GetService<IInputSourceDecorator>() is { } decorator) source = decorator.Decorate(source);
        var existing = world.GetService<InputSystem>();
        if (existing is not null)
        {
            existing.Source = source;
            return existing;
        }
        var system = new InputSystem(source);
        // Know the screen size before the first frame, for layout done in Awake. Only the size: what this read
        // queued or holds is the first frame's to see, so it is read again then.
        var first = new InputSnapshot();
        source.Read(first);
        system._current.ScreenWidth = first.ScreenWidth;
        system._current.ScreenHeight = first.ScreenHeight;
        system._current.PointerPosition = first.PointerPosition;
        foreach (var e in first.Events) system.Enqueue(e);
        world.SetService(system);
        world.AddSystem(SystemPhase.Input, system);
        return system;
    }

    public IInputSource Source { get; set; }

    internal InputSnapshot Current => _current;
    internal InputSnapshot Previous => _previous;
    internal int TouchCount => _touchCount;
    internal Touch Touch => _touch;

    /// <summary>Presses and releases still waiting for a frame of their own.</summary>
    public int QueuedEvents => _pending.Count;

    /// <summary>
    /// Takes <paramref name="key"/> for the caller: for the rest of this frame and until the key is let go, the
    /// <see cref="Input"/> view reports it neither down, held nor up. UI that answers a key first (Escape going
    /// back in a menu) uses it so that nothing later in the frame acts on the same press.
    /// </summary>
    public void ConsumeKey(KeyCode key)
    {
        if ((uint)key < KeyCodes.TableSize) _consumed[InputEvent.OfKey(key)] = true;
    }

    internal bool IsConsumed(KeyCode key) => (uint)key < KeyCodes.TableSize && _consumed[InputEvent.OfKey(key)];

    /// <summary>Reads the device; runs at the start of every frame.</summary>
    public void Run(float deltaTime)
    {
        (_previous, _current) = (_current, _previous);
        for (int c = 0; c < _consumed.Length; c++)
            if (_consumed[c] && !_previous.GetControl(c)) _consumed[c] = false;

        _previous.CopyTo(_current);
        _current.Canceled = false;
        _current.ScrollDelta = 0f;
        _previous.CopyTo(_sample);
        _sample.Canceled = false;
        _sample.ScrollDelta = 0f;
        _sample.Events.Clear();
        Source.Read(_sample);

        _current.ScreenWidth = _sample.ScreenWidth > 0 ? _sample.ScreenWidth : _previous.ScreenWidth > 0 ? _previous.ScreenWidth : 1080;
        _current.ScreenHeight = _sample.ScreenHeight > 0 ? _sample.ScreenHeight : _previous.ScreenHeight > 0 ? _previous.ScreenHeight : 1920;
        _current.ScrollDelta = _sample.ScrollDelta;
        _current.LeftStick = _sample.LeftStick;
        _current.GamepadConnected = _sample.GamepadConnected;
        _current.Focused = _sample.Focused;

        if (_sample.Canceled)
        {
            // Everything queued belonged to the pointer the system took away.
            _pending.Clear();
            Array.Clear(_pendingPerControl);
            _sample.CopyTo(_current);
            Array.Clear(_current.Buttons);
            _current.Canceled = true;
        }
        else
        {
            foreach (var e in _sample.Events) Enqueue(e);
            _current.PointerPosition = PlayQueued();
        }
        _sample.Events.Clear();
        UpdateTouch();
    }

    private void Enqueue(InputEvent e)
    {
        if (_pending.Count >= InputSnapshot.MaxQueuedEvents) return;
        _pending.Add(e);
        _pendingPerControl[e.Control]++;
    }

    /// <summary>Applies queued events in order until one would change a control a second time this frame; returns the pointer position to report.</summary>
    private Vector2 PlayQueued()
    {
        Array.Clear(_changed);
        int used = 0;
        bool buttonPlayed = false;
        Vector2 buttonAt = default;
        while (used < _pending.Count)
        {
            var e = _pending[used];
            bool held = _current.GetControl(e.Control);
            if (held != e.Down)
            {
                // Order across controls is kept: a later event waits behind the first one that has to wait.
                if (_changed[e.Control]) break;
                _current.SetControl(e.Control, e.Down);
                _changed[e.Control] = true;
                if (e.IsButton)
                {
                    buttonPlayed = true;
                    buttonAt = e.Position;
                }
            }
            _pendingPerControl[e.Control]--;
            used++;
        }
        _pending.RemoveRange(0, used);

        // Controls with nothing left to play take what the device holds now; one that changed this frame keeps
        // that change for the frame and catches up with the device in the next.
        for (int c = 0; c < InputEvent.ControlCount; c++)
            if (_pendingPerControl[c] == 0 && !_changed[c]) _current.SetControl(c, _sample.GetControl(c));

        // In a frame in which a button changes, the pointer is where it changed, so a click played out late
        // still lands where it happened; while a change waits, the pointer waits with it.
        if (buttonPlayed) return buttonAt;
        for (int b = 0; b < InputSnapshot.ButtonCount; b++)
            if (_pendingPerControl[b] > 0) return _previous.PointerPosition;
        return _sample.PointerPosition;
    }

    private void UpdateTouch()
    {
        bool was = _previous.GetButton(0), now = _current.GetButton(0);
        Vector2 pos = _current.PointerPosition;
        Vector2 delta = pos - _previous.PointerPosition;
        if (_current.Canceled && was)
        {
            _touch = new Touch(0, _previous.PointerPosition, Vector2.Zero, TouchPhase.Canceled);
            _touchCount = 1;
        }
        else if (now && !was)
        {
            _touch = new Touch(0, pos, Vector2.Zero, TouchPhase.Began);
            _touchCount = 1;
        }
        else if (now)
        {
            _touch = new Touch(0, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
            _touchCount = 1;
        }
        else if (was)
        {
            _touch = new Touch(0, pos, delta, TouchPhase.Ended);
            _touchCount = 1;
        }
        else
        {
            _touch = default;
            _touchCount = 0;
        }
    }
}
