using Raylib_cs;
using Railhaul.Desktop.Platform;

namespace Railhaul.Desktop;

/// <summary>
/// Tells the game whether the window has the focus (its pause panel opens when it is lost during play). A window that
/// never had the focus (a virtual display without a window manager) counts as focused, and so does autoplay, which
/// needs no player at the window.
/// </summary>
internal sealed class WindowFocus
{
    private readonly bool _alwaysFocused;
    private bool _everFocused;

    public WindowFocus(bool alwaysFocused) => _alwaysFocused = alwaysFocused;

    /// <summary>Reads the window's focus into <paramref name="input"/>, once a frame before the game's frame.</summary>
    public void Update(RaylibInputSource input)
    {
        bool focused = Raylib.IsWindowFocused();
        _everFocused |= focused;
        input.WindowFocused = _alwaysFocused || !_everFocused || focused;
    }
}
