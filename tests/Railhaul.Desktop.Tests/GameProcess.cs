using System.Diagnostics;

namespace Railhaul.Desktop.Tests;

/// <summary>The real executable, started as a player would start it.</summary>
internal static class GameProcess
{
    /// <summary>
    /// Runs the game with <paramref name="args"/> then <c>--data-dir</c> <paramref name="dataDir"/>, waits at most
    /// <paramref name="limit"/>. <paramref name="environment"/> sets variables for it; a null value removes one.
    /// </summary>
    public static (int Exit, string Output, string Errors) Run(string dataDir, TimeSpan limit, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Railhaul.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit)) { p.Kill(true); throw new TimeoutException($"The game did not end within {limit.TotalSeconds:0} s"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
