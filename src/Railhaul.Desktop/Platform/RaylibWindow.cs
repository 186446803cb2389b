using Raylib_cs;

namespace Railhaul.Desktop.Platform;

/// <summary>
/// Opens and closes the raylib window. raylib has its own F12 screenshot (and Ctrl+F12 GIF recording) built in,
/// with no switch to turn it off: it writes "screenshot000.png" into the folder that was the working directory
/// when the window opened. So the window opens with a private, throw-away folder as working directory (put back
/// at once); what raylib writes there is deleted, and the game's own F12 picture is the only one the player gets.
/// </summary>
internal static class RaylibWindow
{
    private static string? s_captureFolder;

    /// <summary>Where raylib's own captures land while the window is open; null when it is closed.</summary>
    public static string? CaptureFolder => s_captureFolder;

    public static bool Open(int width, int height, string title)
    {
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
