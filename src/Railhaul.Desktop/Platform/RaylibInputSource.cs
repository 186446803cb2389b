using Raylib_cs;
using Railhaul.Engine.Diagnostics;
using Railhaul.Engine.Input;

namespace Railhaul.Desktop.Platform;

/// <summary>
/// The window's mouse, keyboard and first gamepad as the engine's input device; the mouse is the finger.
/// Besides the held state it queues every press and release since the last frame, so that none is lost between
/// two polls: mouse buttons through <see cref="GlfwButtonHook"/>, keys through raylib's queue of pressed keys.
/// Gamepads are polled by raylib itself, once a frame, and are read through <see cref="GamepadReader"/>.
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    private static readonly KeyCode[] s_keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && k < KeyCode.GamepadSouth).ToArray();
    private static readonly bool[] s_isKey = KeyTable();
    private readonly bool[] _reported = new bool[(int)KeyCode.GamepadSouth];
    private readonly GamepadReader _pads;
    private bool _wasFocused = true;
    private bool _hookTried;

    public RaylibInputSource(IGamepadDevice? pads = null) => _pads = new GamepadReader(pads ?? new RaylibGamepads());

    /// <summary>
    /// Whether the game counts the window as focused, set by the window every frame (a window on a display without
    /// a window manager never gets the focus and counts as focused). Reported in the snapshot, so recordings keep it.
    /// </summary>
    public bool WindowFocused { get; set; } = true;

    public void Read(InputSnapshot state)
    {
        if (!_hookTried)
        {
            _hookTried = true;
            if (GlfwButtonHook.Install() is string why) Log.Info($"Mouse clicks are sampled once a frame ({why}): a very quick click may be missed");
        }
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        state.ScreenWidth = w;
        state.ScreenHeight = h;
        state.Focused = WindowFocused;
        bool focused = Raylib.IsWindowFocused();
        if (!focused)
        {
            if (_wasFocused) state.Canceled = true;
            _wasFocused = false;
            state.ReleaseAll();
            state.GamepadConnected = false;
            GlfwButtonHook.Drain(null);
            while (Raylib.GetKeyPressed() != 0) { }
            Array.Clear(_reported);
            return;
        }
        _wasFocused = true;
        var m = Raylib.GetMousePosition();
        // Raylib counts y down from the top; the engine counts it up from the bottom.
        state.PointerPosition = new System.Numerics.Vector2(m.X, h - m.Y);
        state.SetButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        state.SetButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        state.SetButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        GlfwButtonHook.Drain(state);
        state.ScrollDelta = Raylib.GetMouseWheelMove();
        ReadKeys(state);
        _pads.Read(state);
    }

    private void ReadKeys(InputSnapshot state)
    {
        // Raylib queues the keys pressed during its last poll. A key pressed there that is up again now was
        // tapped between two frames; one that was down already was let go and pressed again.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if ((uint)code >= s_isKey.Length || !s_isKey[code]) continue;
            var key = (KeyCode)code;
            if (_reported[code]) state.QueueKey(key, false);
            state.QueueKey(key, true);
            _reported[code] = true;
        }
        foreach (var k in s_keys)
        {
            bool down = Raylib.IsKeyDown((KeyboardKey)(int)k);
            state.SetKey(k, down);
            _reported[(int)k] = down;
        }
    }

    private static bool[] KeyTable()
    {
        var table = new bool[(int)KeyCode.GamepadSouth];
        foreach (var k in s_keys) table[(int)k] = true;
        return table;
    }
}
