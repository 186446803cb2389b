namespace Railhaul.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's console log: a development aid, nothing reads it. Tests can swap the sink.</summary>
public static class Log
{
    private static Action<LogLevel, string> s_sink = DefaultSink;

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void SetSink(Action<LogLevel, string>? sink) => s_sink = sink ?? DefaultSink;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Logs a callback that threw: bad content by its message alone (it names file, object and field, which is what
    /// the person fixing it needs), anything else with its stack trace.
    /// </summary>
    public static void Exception(string what, Exception e)
    {
        for (Exception? x = e; x != null; x = x.InnerException)
            if (x is Data.DataLoadException) { Error($"{what} stopped on bad content: {x.Message}"); return; }
        Error($"{what} threw: {e}");
    }

    /// <summary>
    /// Errors written so far on this thread, shown or not. A world runs on one thread, so a run compares the count
    /// before and after to tell whether it logged errors, whatever other worlds do meanwhile.
    /// </summary>
    public static int ErrorsOnThisThread => t_errors;

    [ThreadStatic] private static int t_errors;

    public static void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) t_errors++;
        if (level < MinimumLevel) return;
        s_sink(level, message);
    }

    private static void DefaultSink(LogLevel level, string message)
    {
        var w = level == LogLevel.Info ? Console.Out : Console.Error;
        w.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
    }
}
