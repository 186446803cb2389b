using System.Numerics;
using Railhaul.Engine.Hosting;

namespace Railhaul.Engine.Input;

/// <summary>
/// Reads its <see cref="IInputSource"/> at the start of every frame (<see cref="SystemPhase.Input"/>) and works
/// out edges and the emulated touch, which the static <see cref="Input"/> view then reports for the whole frame.
/// The primary button is the finger: held means one touch, whose phase follows the button and the pointer.
/// </summary>
public sealed class InputSystem : IWorldSystem
{
    private InputSnapshot _previous = new();
    private InputSnapshot _current = new();
    private Touch _touch;
    private int _touchCount;

    public InputSystem(IInputSource source)
    {
        Source = source ?? throw new ArgumentNullException(nameof(source));
    }

    /// <summary>Creates the input system for <paramref name="world"/>, registers it as a service and plugs it in first in the frame.</summary>
    public static InputSystem Install(World world, IInputSource source)
    {
        var existing = world.GetService<InputSystem>();
        if (existing is not null)
        {
            existing.Source = source;
            return existing;
        }
        var system = new InputSystem(source);
        // Know the screen size before the first frame, for layout done in Awake.
        var first = new InputSnapshot();
        source.Read(first);
        system._current.ScreenWidth = first.ScreenWidth;
        system._current.ScreenHeight = first.ScreenHeight;
        system._current.PointerPosition = first.PointerPosition;
        world.SetService(system);
        world.AddSystem(SystemPhase.Input, system);
        return system;
    }

    public IInputSource Source { get; set; }

    internal InputSnapshot Current => _current;
    internal InputSnapshot Previous => _previous;
    internal int TouchCount => _touchCount;
    internal Touch Touch => _touch;

    /// <summary>Reads the device; runs at the start of every frame.</summary>
    public void Run(float deltaTime)
    {
        (_previous, _current) = (_current, _previous);
        _previous.CopyTo(_current);
        _current.Canceled = false;
        _current.ScrollDelta = 0f;
        Source.Read(_current);
        if (_current.ScreenWidth <= 0) _current.ScreenWidth = _previous.ScreenWidth > 0 ? _previous.ScreenWidth : 1080;
        if (_current.ScreenHeight <= 0) _current.ScreenHeight = _previous.ScreenHeight > 0 ? _previous.ScreenHeight : 1920;
        if (_current.Canceled) Array.Clear(_current.Buttons);
        UpdateTouch();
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
