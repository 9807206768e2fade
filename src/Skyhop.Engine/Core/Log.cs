namespace Skyhop.Engine.Core;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One log line as the engine recorded it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, int Frame, double GameTime)
{
    /// <summary>The line as it goes to the console and the log file.</summary>
    public string Format() => $"[{Frame,6} {GameTime,9:0.000}] {LevelText(Level)} {Message}";

    private static string LevelText(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };
}

/// <summary>Receives log lines; a logger fans every line out to its sinks.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);

    void Flush()
    {
    }
}

/// <summary>
/// Static facade used by engine and game code alike. Lines go to the logger of the
/// world running on this thread, or to <see cref="Logger.Shared"/> outside a world
/// (start-up, tools).
/// </summary>
public static class Log
{
    private static Logger Target => World.Current?.Log ?? Logger.Shared;

    /// <summary>Whether a line written now goes anywhere: the logger has a sink.</summary>
    public static bool Listening => Target.HasSinks;

    public static void Info(string message) => Target.Write(LogLevel.Info, message);

    /// <summary>An info line whose text is made only when <see cref="Listening"/>.</summary>
    public static void Info(ref LogLine line)
    {
        if (Listening)
        {
            Target.Write(LogLevel.Info, line.ToStringAndClear());
        }
    }

    public static void Warning(string message) => Target.Write(LogLevel.Warning, message);

    public static void Error(string message) => Target.Write(LogLevel.Error, message);

    /// <summary>An error caused by an exception: the line carries the exception's full text.</summary>
    public static void Error(string message, Exception exception) =>
        Target.Write(LogLevel.Error, message + Environment.NewLine + exception);

    public static void Exception(Exception exception) => Target.Write(LogLevel.Error, exception.ToString());
}
