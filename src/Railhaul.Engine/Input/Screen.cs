using Railhaul.Engine.Hosting;

namespace Railhaul.Engine.Input;

/// <summary>The window's size in pixels, as the input source last reported it (1080×1920, the reference portrait screen, when nothing reports).</summary>
public static class Screen
{
    private static InputSystem? Sys => World.HasCurrent ? World.Current.GetService<InputSystem>() : null;

    public static int Width => Sys?.Current.ScreenWidth is int w && w > 0 ? w : 1080;

    public static int Height => Sys?.Current.ScreenHeight is int h && h > 0 ? h : 1920;
}
