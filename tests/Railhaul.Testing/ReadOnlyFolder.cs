using System.Diagnostics;
using Xunit;

namespace Railhaul.Testing;

/// <summary>
/// Makes a folder read-only for this process, the way a player's folder can be: by its mode bits, or, for root, whom
/// mode bits do not stop, by the file system's immutable flag. <see cref="Dispose"/> makes it writable again.
/// </summary>
public sealed class ReadOnlyFolder : IDisposable
{
    private readonly string _path;
    private readonly bool _immutable;

    public ReadOnlyFolder(string path)
    {
        if (OperatingSystem.IsWindows()) throw new InvalidOperationException("folder modes are a Unix matter");
        _path = path;
        _immutable = Environment.IsPrivilegedProcess;
        if (_immutable) Chattr("+i");
        else File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (IsWritable(path))
        {
            Dispose();
            throw new InvalidOperationException($"'{path}' could not be made read-only here");
        }
    }

    /// <summary>Null when this machine can make a folder read-only, else why not (the test is then skipped).</summary>
    public static string? Unsupported { get; } = Probe();

    public void Dispose()
    {
        if (OperatingSystem.IsWindows()) return;
        if (_immutable) Chattr("-i");
        else File.SetUnixFileMode(_path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private void Chattr(string flag)
    {
        using var p = Process.Start(new ProcessStartInfo("chattr", [flag, _path]) { RedirectStandardError = true, UseShellExecute = false })!;
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"chattr {flag} '{_path}': {error.Trim()}");
    }

    private static bool IsWritable(string dir)
    {
        var probe = Path.Combine(dir, ".probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static string? Probe()
    {
        var dir = Directory.CreateTempSubdirectory("railhaul-readonly-probe-").FullName;
        try
        {
            using (new ReadOnlyFolder(dir)) { }
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            return e.Message;
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}

/// <summary>A test that needs a read-only folder; skipped, with the reason, on a machine that cannot make one.</summary>
public sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    public ReadOnlyFolderFactAttribute()
    {
        if (ReadOnlyFolder.Unsupported is string why) Skip = $"No read-only folder can be made here: {why}";
    }
}

/// <summary>The <see cref="ReadOnlyFolderFactAttribute"/> of a table of cases.</summary>
public sealed class ReadOnlyFolderTheoryAttribute : TheoryAttribute
{
    public ReadOnlyFolderTheoryAttribute()
    {
        if (ReadOnlyFolder.Unsupported is string why) Skip = $"No read-only folder can be made here: {why}";
    }
}
