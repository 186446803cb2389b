using Raylib_cs;

namespace Railhaul.Desktop;

/// <summary>Writes what has been drawn so far as a PNG file.</summary>
internal static class Screenshots
{
    /// <summary>
    /// Saves the frame drawn so far (the batch must be flushed) as PNG at <paramref name="path"/>. A picture that cannot
    /// be written is reported and false returned, never thrown: F12 in the middle of a game must not end it.
    /// </summary>
    public static bool Save(string path, out string full)
    {
        full = path;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Could not save the screenshot to {path}: {e.Message}");
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) Console.WriteLine($"Screenshot saved to {full}");
        else Console.Error.WriteLine($"Could not save the screenshot to {full}");
        return ok;
    }
}
