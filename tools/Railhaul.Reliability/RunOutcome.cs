using System.Text.RegularExpressions;

namespace Railhaul.Reliability;

/// <summary>How one run of the game or the content check ended, judged from its exit code and what it printed.</summary>
internal enum OutcomeKind
{
    /// <summary>Exit 0 and no error logged.</summary>
    Clean,
    /// <summary>A non-zero exit with a message that names the file at fault.</summary>
    DataError,
    /// <summary>A non-zero exit whose messages do not name the file: the player cannot tell what to fix.</summary>
    UnnamedError,
    /// <summary>Exit 0 although errors were logged: a broken run that reports success.</summary>
    ErrorsButSuccess,
    StackTrace,
    Crash,
    Hang,
}

internal readonly record struct RunOutcome(OutcomeKind Kind, int ExitCode, string Evidence)
{
    private static readonly Regex s_stackFrame = new(@"^\s+at [\w.`<>\[\]$|]+[.:][\w.`<>\[\]$|,]*\(", RegexOptions.Compiled);

    public bool Acceptable => Kind is OutcomeKind.Clean or OutcomeKind.DataError;

    /// <summary>
    /// Classifies a finished run. <paramref name="fileNames"/> are the ways the file at fault may be named
    /// (content-relative path, file name); with none, any non-zero exit with a message counts as a data error.
    /// </summary>
    public static RunOutcome Of(GameProcess run, IReadOnlyCollection<string> fileNames)
        => Of(run.TimedOut, run.TimedOut ? -1 : run.ExitCode, run.Elapsed, run.Lines, run.ErrorLines, fileNames);

    /// <summary>As above, from what a run left: every line in order, and those of them that went to standard error.</summary>
    public static RunOutcome Of(bool timedOut, int code, TimeSpan elapsed, List<string> lines, List<string> errorLines, IReadOnlyCollection<string> fileNames)
    {
        if (timedOut) return new(OutcomeKind.Hang, -1, $"no end after {elapsed.TotalSeconds:0} s; last line: {Last(lines)}");
        var frame = lines.FirstOrDefault(l => s_stackFrame.IsMatch(l));
        if (code >= 128 || code < 0 || lines.Any(l => l.Contains("Unhandled exception", StringComparison.OrdinalIgnoreCase)))
            return new(OutcomeKind.Crash, code, FirstOf(lines, l => l.Contains("exception", StringComparison.OrdinalIgnoreCase)) ?? Last(lines));
        if (frame is not null)
            return new(OutcomeKind.StackTrace, code, StackContext(lines, frame));
        var errors = errorLines.Where(l => l.Length > 0 && !l.StartsWith("[Warning]", StringComparison.Ordinal)).ToList();
        if (code == 0)
            return errors.Count == 0 ? new(OutcomeKind.Clean, 0, "") : new(OutcomeKind.ErrorsButSuccess, 0, $"{errors.Count} error line(s), first: {errors[0]}");
        var named = errors.FirstOrDefault(l => fileNames.Count == 0 || fileNames.Any(n => l.Contains(n, StringComparison.Ordinal)));
        return named is not null
            ? new(OutcomeKind.DataError, code, named)
            : new(OutcomeKind.UnnamedError, code, errors.Count > 0 ? errors[0] : $"exit {code} with no message");
    }

    private static string StackContext(List<string> lines, string frame)
    {
        int i = lines.IndexOf(frame);
        return i > 0 ? $"{lines[i - 1].Trim()} | {frame.Trim()}" : frame.Trim();
    }

    private static string? FirstOf(List<string> lines, Func<string, bool> match) => lines.FirstOrDefault(match);

    private static string Last(List<string> lines) => lines.Count == 0 ? "(nothing printed)" : lines[^1];

    public override string ToString() => $"{Kind} (exit {ExitCode}){(Evidence.Length > 0 ? ": " + Shorten(Evidence) : "")}";

    public static string Shorten(string s) => s.Length <= 240 ? s : s[..240] + "…";
}
