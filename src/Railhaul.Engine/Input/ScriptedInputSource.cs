using System.Numerics;

namespace Railhaul.Engine.Input;

/// <summary>
/// Input for headless runs and tests: whatever was set before a frame is what the frame sees, and every press and
/// release made since the last frame reaches the game in order, as the window's device queues them: a
/// <see cref="Press(Vector2, int)"/> and <see cref="Release"/> (or <see cref="Click(float, float, int)"/>) between two
/// frames is a click, a <see cref="TapKey"/> a key tapped. The mouse is the finger, as in the window: button 0 held
/// is one touch. A gamepad (its buttons are the <c>Gamepad…</c> keys) can be plugged in and out.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly InputSnapshot _state = new();
    private readonly List<InputEvent> _queued = new();
    private bool _cancelNext;

    public ScriptedInputSource(int screenWidth = 1080, int screenHeight = 1920)
    {
        _state.ScreenWidth = screenWidth;
        _state.ScreenHeight = screenHeight;
    }

    public Vector2 PointerPosition { get => _state.PointerPosition; set => _state.PointerPosition = value; }

    public void SetScreen(int width, int height)
    {
        _state.ScreenWidth = width;
        _state.ScreenHeight = height;
    }

    /// <summary>Moves the pointer and holds the primary button (a finger touching at that point).</summary>
    public void Press(Vector2 position, int button = 0)
    {
        _state.PointerPosition = position;
        SetButton(button, true);
    }

    public void Press(float x, float y, int button = 0) => Press(new Vector2(x, y), button);

    public void MoveTo(float x, float y) => _state.PointerPosition = new Vector2(x, y);

    public void Release(int button = 0) => SetButton(button, false);

    /// <summary>Presses and releases at that point before the next frame, as a quick touchpad tap does.</summary>
    public void Click(float x, float y, int button = 0)
    {
        Press(x, y, button);
        Release(button);
    }

    public void Click(Vector2 position, int button = 0) => Click(position.X, position.Y, button);

    public void SetKey(KeyCode key, bool held)
    {
        if (_state.GetKey(key) == held) return;
        _state.SetKey(key, held);
        _queued.Add(new InputEvent(InputEvent.OfKey(key), held, default));
    }

    /// <summary>Presses and releases <paramref name="key"/> (or a gamepad button) before the next frame.</summary>
    public void TapKey(KeyCode key)
    {
        SetKey(key, true);
        SetKey(key, false);
    }

    /// <summary>Plugs a gamepad in (or pulls it out, which lets go of its buttons and stick).</summary>
    public void ConnectGamepad(bool connected)
    {
        _state.GamepadConnected = connected;
        if (connected) return;
        _state.LeftStick = Vector2.Zero;
        for (var k = KeyCode.GamepadSouth; k <= KeyCode.GamepadRightShoulder; k++) SetKey(k, false);
    }

    /// <summary>Tilts the left stick (x right, y up; each clamped to [−1, 1]). Needs a connected gamepad.</summary>
    public void SetLeftStick(float x, float y)
    {
        if (!_state.GamepadConnected) throw new InvalidOperationException("No gamepad is connected: ConnectGamepad(true) first");
        _state.LeftStick = new Vector2(Math.Clamp(x, -1f, 1f), Math.Clamp(y, -1f, 1f));
    }

    public void Scroll(float delta) => _state.ScrollDelta = delta;

    /// <summary>The next frame takes the pointer away, as a window losing focus does.</summary>
    public void Cancel() => _cancelNext = true;

    private void SetButton(int button, bool held)
    {
        if (_state.GetButton(button) == held) return;
        _state.SetButton(button, held);
        _queued.Add(new InputEvent(button, held, _state.PointerPosition));
    }

    void IInputSource.Read(InputSnapshot state)
    {
        _state.CopyTo(state);
        _state.ScrollDelta = 0f;
        if (_cancelNext)
        {
            state.Canceled = true;
            _cancelNext = false;
            _state.ReleaseAll();
            _queued.Clear();
            state.ReleaseAll();
            return;
        }
        foreach (var e in _queued)
        {
            if (e.IsButton) state.QueueButton(e.Control, e.Down, e.Position);
            else state.QueueKey((KeyCode)(e.Control - InputSnapshot.ButtonCount), e.Down);
        }
        _queued.Clear();
    }
}
