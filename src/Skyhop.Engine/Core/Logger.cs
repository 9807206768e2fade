namespace Skyhop.Engine.Core;

/// <summary>
/// Writes log lines to its sinks. Lines carry the frame number and game time rather
/// than the wall clock, so two headless runs with the same input log the same text.
/// </summary>
public sealed class Logger
{
    private readonly List<ILogSink> sinks = [];
    private readonly Lock gate = new();

    /// <summary>Used when no world is current: process start-up, tools and tests without a world.</summary>
    public static Logger Shared { get; } = CreateShared();

    /// <summary>Frame number and game time stamped on each line; set by the world that owns this logger.</summary>
    internal Func<(int Frame, double Time)>? Clock { get; set; }

    /// <summary>Whether any sink takes the lines; a count read without the lock is good enough to skip making a line.</summary>
    public bool HasSinks => sinks.Count > 0;

    public void AddSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks.Add(sink);
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks.Remove(sink);
        }
    }

    public void Write(LogLevel level, string message)
    {
        var (frame, time) = Clock?.Invoke() ?? (0, 0);
        var entry = new LogEntry(level, message, frame, time);
        lock (gate)
        {
            foreach (var sink in sinks)
            {
                sink.Write(entry);
            }
        }
    }

    public void Flush()
    {
        lock (gate)
        {
            foreach (var sink in sinks)
            {
                sink.Flush();
            }
        }
    }

    private static Logger CreateShared()
    {
        var logger = new Logger();
        logger.AddSink(new ConsoleLogSink());
        return logger;
    }
}
