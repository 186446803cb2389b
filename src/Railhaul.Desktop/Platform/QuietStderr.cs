using System.Runtime.InteropServices;

namespace Railhaul.Desktop.Platform;

/// <summary>
/// Silences the process's standard error for a moment. The sound library on Linux prints a screen of errors
/// when there is no sound device, straight to file descriptor 2, around raylib's own log; the game only needs
/// to know that audio is off, which it reports itself.
/// </summary>
internal static partial class QuietStderr
{
    [LibraryImport("libc", SetLastError = true)] private static partial int dup(int fd);
    [LibraryImport("libc", SetLastError = true)] private static partial int dup2(int from, int to);
    [LibraryImport("libc", SetLastError = true)] private static partial int close(int fd);
    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)] private static partial int open(string path, int flags);

    /// <summary>Runs <paramref name="action"/> with standard error sent to /dev/null (Linux; elsewhere it just runs it).</summary>
    public static void Run(Action action)
    {
        if (!OperatingSystem.IsLinux()) { action(); return; }
        int saved = -1, devNull = -1;
        try
        {
            saved = dup(2);
            devNull = open("/dev/null", 1 /* O_WRONLY */);
            if (saved >= 0 && devNull >= 0) dup2(devNull, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            saved = -1;
        }
        try
        {
            action();
        }
        finally
        {
            if (saved >= 0) { dup2(saved, 2); close(saved); }
            if (devNull >= 0) close(devNull);
        }
    }
}
