using System.Runtime.InteropServices;

namespace Railhaul.Desktop.Platform;

/// <summary>
/// Whether a window can be opened here. On Linux raylib draws through X11 only, and when its platform set-up fails
/// (no display, a display that does not answer, no GLX) it carries on and crashes inside native code instead of
/// reporting it, so the game asks the display itself before raylib is touched.
/// </summary>
internal static partial class DisplayCheck
{
    private const string X11 = "libX11.so.6";

    [LibraryImport(X11)] private static partial int XInitThreads();
    [LibraryImport(X11)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    /// <summary>Null when a window can be opened; otherwise why not, in words for the person who started the game.</summary>
    public static string? WhyNoWindow()
    {
        // Windows and macOS always have a desktop to open a window on; only an X display has to be found.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
            return string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "there is no display (DISPLAY is not set)"
                : "DISPLAY is not set, and the window needs an X display (under Wayland, XWayland provides one)";
        try
        {
            // Xlib wants this before any other call of the process, and the window's set-up makes it too.
            XInitThreads();
            IntPtr connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero) return $"no X display answers at DISPLAY={display}";
            try
            {
                if (XQueryExtension(connection, "GLX", out _, out _, out _) == 0)
                    return $"the X display {display} has no OpenGL (its GLX extension is missing)";
            }
            finally
            {
                XCloseDisplay(connection);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X11 library ({X11}) is not installed";
        }
        // Kept loaded: the window loads the same library right after.
        if (!NativeLibrary.TryLoad("libGLX.so.0", out _) && !NativeLibrary.TryLoad("libGL.so.1", out _))
            return "no OpenGL library (libGLX.so.0 or libGL.so.1) is installed";
        return null;
    }
}
