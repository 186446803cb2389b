using Railhaul.Engine.Input;

namespace Railhaul.Desktop;

/// <summary>
/// The window's device as the game sees it while the window is still opening: a screen of the size being opened,
/// focused, nothing held, and no call into the device; from <see cref="Release"/> on, the device itself. Lets the game's
/// first frame run on a worker thread before the window (whose device calls belong to the main thread) is there.
/// </summary>
internal sealed class HeldBackInput : IInputSource
{
    private readonly IInputSource _device;
    private readonly int _width, _height;
    private volatile bool _released;

    public HeldBackInput(IInputSource device, int width, int height)
    {
        _device = device;
        _width = width;
        _height = height;
    }

    /// <summary>The window is open: reads go to the device from now on.</summary>
    public void Release() => _released = true;

    public void Read(InputSnapshot state)
    {
        if (_released)
        {
            _device.Read(state);
            return;
        }
        state.ScreenWidth = _width;
        state.ScreenHeight = _height;
        state.Focused = true;
        state.ReleaseAll();
    }
}
