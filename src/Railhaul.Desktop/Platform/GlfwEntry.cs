using System.Runtime.InteropServices;
using Raylib_cs;

namespace Railhaul.Desktop.Platform;

/// <summary>
/// Functions of the window system library built into raylib's. Raylib's library does not export them, but keeps
/// them in its symbol table: on Linux they are looked up there, and the lookup is checked against an exported
/// function before it is trusted.
/// </summary>
internal static class GlfwEntry
{
    private const string CheckName = "InitWindow";

    /// <summary>The address of <paramref name="name"/> inside raylib's library, or zero with the reason.</summary>
    public static IntPtr Find(string name, out string? why)
    {
        why = null;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library))
        {
            why = "raylib's native library is not loaded";
            return IntPtr.Zero;
        }
        if (NativeLibrary.TryGetExport(library, name, out var exported)) return exported;
        if (!OperatingSystem.IsLinux())
        {
            why = $"raylib's library does not export {name} on this system";
            return IntPtr.Zero;
        }
        if (!NativeLibrary.TryGetExport(library, CheckName, out var check))
        {
            why = $"raylib's library exports no {CheckName}";
            return IntPtr.Zero;
        }
        if (!MappedFile((ulong)check, out string path, out ulong loadBase))
        {
            why = "raylib's library is not found among the process's mapped files";
            return IntPtr.Zero;
        }
        Dictionary<string, ulong> symbols;
        try { symbols = ElfSymbols.Find(path, name, CheckName); }
        catch (IOException e)
        {
            why = $"cannot read {path}: {e.Message}";
            return IntPtr.Zero;
        }
        if (!symbols.TryGetValue(name, out ulong found) || !symbols.TryGetValue(CheckName, out ulong checkValue))
        {
            why = $"{path} keeps no symbol table entry for {name}";
            return IntPtr.Zero;
        }
        // The table is right for the mapped library only if it puts the exported function where the loader did.
        if (loadBase + checkValue != (ulong)check)
        {
            why = $"the symbol table of {path} does not match the loaded library";
            return IntPtr.Zero;
        }
        return (IntPtr)(long)(loadBase + found);
    }

    /// <summary>The file mapped at <paramref name="address"/> and the address at which its first page is mapped.</summary>
    private static bool MappedFile(ulong address, out string path, out ulong loadBase)
    {
        path = "";
        loadBase = 0;
        string[] lines;
        try { lines = File.ReadAllLines("/proc/self/maps"); }
        catch (IOException) { return false; }
        foreach (var line in lines)
        {
            var f = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (f.Length < 6) continue;
            var range = f[0].Split('-');
            ulong start = Convert.ToUInt64(range[0], 16), end = Convert.ToUInt64(range[1], 16);
            if (address < start || address >= end) continue;
            path = f[5].Trim();
            break;
        }
        if (path.Length == 0 || path[0] != '/') return false;
        foreach (var line in lines)
        {
            var f = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (f.Length < 6 || f[5].Trim() != path || Convert.ToUInt64(f[2], 16) != 0) continue;
            loadBase = Convert.ToUInt64(f[0].Split('-')[0], 16);
            return true;
        }
        return false;
    }
}
