using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Railhaul.Bench;

/// <summary>
/// Cold start of the real executable in a window: from the moment the process is started to the first drawn frame
/// that accepts a tap, as the game prints it under --until-interactive (a wall-clock timestamp read against the
/// one taken here just before the start). Each run gets a fresh data folder, as a first start after install does.
/// Beside it, the same executable's --help (the .NET runtime's own start and exit) shows what no game work can
/// go below. `cold-start [EXECUTABLE]`: by default the release build (artifacts/publish/linux-x64/Railhaul,
/// from `dotnet publish src/Railhaul.Desktop -p:PublishProfile=linux-x64`), else the Release build output.
/// Needs a display (a virtual one will do).
/// </summary>
public sealed partial class ColdStartBenchmark : IBenchmark
{
    private const double FloorSeconds = 0.35;
    private const int Runs = 7;

    public string Name => "cold-start";

    public string Description => "process start to the first frame that accepts a tap, in a window (needs a display)";

    public string Run() => Run([]);

    public string Run(IReadOnlyList<string> args)
    {
        string exe = args.Count > 0 ? Path.GetFullPath(args[0]) : FindExecutable();
        if (!File.Exists(exe)) throw new FileNotFoundException($"No executable at {exe}");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("cold-start opens the game's window: set DISPLAY (a virtual display will do)");

        StartToInteractive(exe); // the first start pays for the disk cache, as no player's second start does
        var interactive = new double[Runs];
        var frames = new int[Runs];
        var runtime = new double[Runs];
        for (int i = 0; i < Runs; i++)
        {
            (interactive[i], frames[i]) = StartToInteractive(exe);
            runtime[i] = HelpRun(exe);
        }
        Array.Sort(runtime);
        double median = Measure.Median(interactive), helpMedian = Measure.Percentile(runtime, 0.5);
        Console.WriteLine($"executable: {exe}");
        Console.WriteLine($"start to first frame that accepts a tap: median {median:F3} s, min {interactive.Min():F3} s, max {interactive.Max():F3} s " +
                          $"(of {Runs}; frames drawn before it: {string.Join(", ", frames)})");
        Console.WriteLine($".NET start and exit alone (--help): median {helpMedian:F3} s");
        return $"cold-start: {median:F3} s to the first interactive frame (floor {FloorSeconds} s, {median / FloorSeconds:F2}x); .NET alone {helpMedian:F3} s";
    }

    [GeneratedRegex(@"^interactive at (\d+) \(frame (\d+)\)")]
    private static partial Regex InteractiveLine();

    private static (double Seconds, int Frame) StartToInteractive(string exe)
    {
        var data = Path.Combine(Path.GetTempPath(), "railhaul-coldstart-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "--until-interactive", "--no-record", "--data-dir", data }) info.ArgumentList.Add(a);
            long startMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            using var p = Process.Start(info) ?? throw new InvalidOperationException($"Could not start {exe}");
            var stderr = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(60_000)) { p.Kill(); throw new TimeoutException($"{exe} did not quit within a minute"); }
            foreach (var line in output.Split('\n'))
            {
                var m = InteractiveLine().Match(line.Trim());
                if (m.Success)
                    return ((long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) - startMs) / 1000.0, int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
            }
            throw new InvalidOperationException($"{exe} (exit {p.ExitCode}) printed no 'interactive at' line: {output}{stderr.Result}");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static double HelpRun(string exe)
    {
        var info = new ProcessStartInfo(exe, "--help") { RedirectStandardOutput = true, UseShellExecute = false };
        long t0 = Stopwatch.GetTimestamp();
        using var p = Process.Start(info) ?? throw new InvalidOperationException($"Could not start {exe}");
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return Stopwatch.GetElapsedTime(t0).TotalSeconds;
    }

    private static string FindExecutable()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!Directory.Exists(Path.Combine(dir.FullName, "src", "Railhaul.Desktop"))) continue;
            var release = Path.Combine(dir.FullName, "artifacts", "publish", "linux-x64", "Railhaul");
            return File.Exists(release) ? release : Path.Combine(dir.FullName, "src", "Railhaul.Desktop", "bin", "Release", "net10.0", "Railhaul");
        }
        throw new DirectoryNotFoundException("No repository (with src/Railhaul.Desktop) above " + AppContext.BaseDirectory);
    }
}
