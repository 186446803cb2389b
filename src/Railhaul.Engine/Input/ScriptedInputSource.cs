using System.Numerics;

namespace Railhaul.Engine.Input;

/// <summary>
/// Input for headless runs and tests: whatever was set before a frame is what the frame sees.
/// The mouse is the finger, as in the window: button 0 held is one touch.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly InputSnapshot _state = new();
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
        _state.SetButton(button, true);
    }

    public void Press(float x, float y, int button = 0) => Press(new Vector2(x, y), button);

    public void MoveTo(float x, float y) => _state.PointerPosition = new Vector2(x, y);

    public void Release(int button = 0) => _state.SetButton(button, false);

    public void SetKey(KeyCode key, bool held) => _state.SetKey(key, held);

    public void Scroll(float delta) => _state.ScrollDelta = delta;

    /// <summary>The next frame takes the pointer away, as a window losing focus does.</summary>
    public void Cancel() => _cancelNext = true;

    void IInputSource.Read(InputSnapshot state)
    {
        _state.CopyTo(state);
        if (_cancelNext)
        {
            state.Canceled = true;
            _cancelNext = false;
            _state.ReleaseAll();
            state.ReleaseAll();
        }
        _state.ScrollDelta = 0f;
    }
}
