using Raylib_cs;
using Railhaul.Engine.Input;

namespace Railhaul.Desktop.Platform;

/// <summary>The window's mouse and keyboard as the engine's input device; the mouse is the finger.</summary>
internal sealed class RaylibInputSource : IInputSource
{
    private static readonly KeyCode[] s_keys = Enum.GetValues<KeyCode>();
    private bool _wasFocused = true;

    /// <summary>Set by the window while it is paused (focus lost): nothing is held.</summary>
    public bool Suspended { get; set; }

    public void Read(InputSnapshot state)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        state.ScreenWidth = w;
        state.ScreenHeight = h;
        bool focused = Raylib.IsWindowFocused() && !Suspended;
        if (!focused)
        {
            if (_wasFocused) state.Canceled = true;
            _wasFocused = false;
            state.ReleaseAll();
            return;
        }
        _wasFocused = true;
        var m = Raylib.GetMousePosition();
        // Raylib counts y down from the top; the engine counts it up from the bottom.
        state.PointerPosition = new System.Numerics.Vector2(m.X, h - m.Y);
        state.SetButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        state.SetButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        state.SetButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        state.ScrollDelta = Raylib.GetMouseWheelMove();
        foreach (var k in s_keys)
            if (k != KeyCode.None && k < KeyCode.GamepadSouth) state.SetKey(k, Raylib.IsKeyDown((KeyboardKey)(int)k));
    }
}
