using System.Runtime.InteropServices;
using Raylib_cs;
using Railhaul.Engine.Diagnostics;

namespace Railhaul.Desktop.Platform;

/// <summary>
/// Opens and closes the raylib window. raylib has its own F12 screenshot (and Ctrl+F12 GIF recording) built in,
/// with no switch to turn it off: it writes "screenshot000.png" into the folder that was the working directory
/// when the window opened. So the window opens with a private, throw-away folder as working directory (put back
/// at once); what raylib writes there is deleted, and the game's own F12 picture is the only one the player gets.
/// <para>
/// When its window system fails to start (the display refuses the connection, as a busy X server now and then
/// does), raylib's <c>InitWindow</c> does not stop: it goes on to set up its GL state through the GL entry points
/// it looked up for the previous window, in the GL library that closing that window unloaded, and the process
/// dies jumping to unmapped code. So the window system is started here first, retried, and raylib is only asked
/// for a window once it is up; and the GL library stays loaded, so that a later failure inside raylib's own set-up
/// (no GL context) calls into loaded code that does nothing without a context, and the window reports not ready.
/// </para>
/// </summary>
internal static unsafe class RaylibWindow
{
    private static string? s_captureFolder;
    private static bool s_glPinned;
    private const int StartAttempts = 5;

    /// <summary>Where raylib's own captures land while the window is open; null when it is closed.</summary>
    public static string? CaptureFolder => s_captureFolder;

    public static bool Open(int width, int height, string title)
    {
        KeepGlLoaded();
        if (StartWindowSystem() is string why)
        {
            Log.Warning($"The window system did not start: {why}");
            return false;
        }
        var folder = Path.Combine(Path.GetTempPath(), $"railhaul-raylib-{Environment.ProcessId}");
        string cwd = Environment.CurrentDirectory;
        bool moved = false;
        try
        {
            Directory.CreateDirectory(folder);
            Environment.CurrentDirectory = folder;
            moved = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No temporary folder to spare: raylib's capture then lands where it always did, which is no reason not to play.
        }
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            if (moved) Environment.CurrentDirectory = cwd;
        }
        if (moved) s_captureFolder = folder;
        return Raylib.IsWindowReady();
    }

    /// <summary>
    /// Starts the window system raylib's window runs on (raylib's own start is then a no-op that cannot fail);
    /// null when it is up or cannot be started from here (raylib then starts it as before), else why it failed.
    /// </summary>
    internal static string? StartWindowSystem()
    {
        var init = GlfwEntry.Find("glfwInit", out _);
        if (init == IntPtr.Zero) return null;
        var start = (delegate* unmanaged<int>)init;
        // A connection refused under load is usually accepted a moment later.
        for (int attempt = 1; ; attempt++)
        {
            if (start() != 0) return null;
            if (attempt == StartAttempts) return $"{LastError()} ({StartAttempts} attempts)";
            Thread.Sleep(20 << attempt);
        }
    }

    /// <summary>The window system's description of its last error, or a general one when it has none to give.</summary>
    private static string LastError()
    {
        var get = GlfwEntry.Find("glfwGetError", out _);
        sbyte* description = null;
        if (get != IntPtr.Zero && ((delegate* unmanaged<sbyte**, int>)get)(&description) != 0 && description != null)
            return new string(description);
        return "it could not connect to the display";
    }

    /// <summary>Keeps the GL library loaded for the rest of the process, across the windows that load and unload it.</summary>
    private static void KeepGlLoaded()
    {
        if (s_glPinned || !OperatingSystem.IsLinux()) return;
        s_glPinned = true;
        foreach (var name in new[] { "libGL.so.1", "libGLX.so.0" }) NativeLibrary.TryLoad(name, out _);
    }

    /// <summary>Deletes whatever raylib captured on its own; call after the frame in which F12 was pressed.</summary>
    public static void DiscardCaptures()
    {
        if (s_captureFolder is not string folder) return;
        try
        {
            foreach (var f in Directory.EnumerateFiles(folder)) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for Close (or the next F12) to remove.
        }
    }

    public static void Close()
    {
        Raylib.CloseWindow();
        if (s_captureFolder is not string folder) return;
        s_captureFolder = null;
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
