using System.Diagnostics;
using System.Globalization;

namespace Railhaul.Reliability;

/// <summary>
/// One run of the game or the authoring command as a child process: every line it prints (with the time it came),
/// its memory while it runs, a time limit, and a hard kill. Output is read as it comes, so a line can trigger
/// something (a memory sample, a kill) while the process goes on.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<(TimeSpan At, bool Error, string Text)> _lines = new();
    private readonly TaskCompletionSource _outputDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _errorsDone = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private GameProcess(string dll, IEnumerable<string> args, Action<GameProcess, string>? onLine)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        // No window: a run must never find a display by accident.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Received(e.Data, false, _outputDone, onLine);
        _process.ErrorDataReceived += (_, e) => Received(e.Data, true, _errorsDone, onLine);
        _process.Start();
        _process.StandardInput.Close();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        Pid = _process.Id;
    }

    /// <summary>Starts <paramref name="dll"/> under <c>dotnet</c>; <paramref name="onLine"/> sees each line as it comes (on a reader thread).</summary>
    public static GameProcess Start(string dll, IEnumerable<string> args, Action<GameProcess, string>? onLine = null) => new(dll, args, onLine);

    public int Pid { get; }

    public TimeSpan Elapsed => _clock.Elapsed;

    public bool Killed { get; private set; }

    public bool TimedOut { get; private set; }

    public int ExitCode => _process.ExitCode;

    public bool HasExited => _process.HasExited;

    /// <summary>Standard output and standard error, in the order the lines arrived.</summary>
    public List<string> Lines
    {
        get { lock (_lines) return _lines.Select(l => l.Text).ToList(); }
    }

    public List<string> ErrorLines
    {
        get { lock (_lines) return _lines.Where(l => l.Error).Select(l => l.Text).ToList(); }
    }

    public string Transcript => string.Join('\n', Lines);

    /// <summary>Resident memory of the process now, in kB (from /proc), or -1 once it is gone.</summary>
    public long ResidentKilobytes()
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{Pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        return -1;
    }

    /// <summary>SIGKILL: no handler, no flush, exactly what a power cut or an OOM kill leaves behind.</summary>
    public void Kill()
    {
        if (_process.HasExited) return;
        Killed = true;
        // The process alone: walking /proc for a tree takes milliseconds, longer than the moments a kill aims at.
        try { _process.Kill(); }
        catch (InvalidOperationException) { }
    }

    /// <summary>Waits for the end (killing the process at the limit) and for its last lines.</summary>
    public void WaitForExit(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit))
        {
            TimedOut = true;
            Kill();
            _process.WaitForExit();
        }
        Task.WaitAll(new[] { _outputDone.Task, _errorsDone.Task }, TimeSpan.FromSeconds(10));
    }

    private void Received(string? text, bool error, TaskCompletionSource done, Action<GameProcess, string>? onLine)
    {
        if (text is null)
        {
            done.TrySetResult();
            return;
        }
        lock (_lines) _lines.Add((_clock.Elapsed, error, text));
        onLine?.Invoke(this, text);
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}
