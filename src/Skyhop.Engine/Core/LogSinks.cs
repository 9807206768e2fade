namespace Skyhop.Engine.Core;

/// <summary>Information to standard output, warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var writer = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(entry.Format());
    }

    public void Flush()
    {
        Console.Out.Flush();
        Console.Error.Flush();
    }
}

/// <summary>Keeps every line in memory so tests can assert on what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> entries = [];
    private readonly Lock gate = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
            {
                return [.. entries];
            }
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            entries.Add(entry);
        }
    }

    public bool Contains(LogLevel level, string text) =>
        Entries.Any(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));

    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }
}

/// <summary>
/// One log file per run: the file of the previous run is kept beside it as
/// "&lt;name&gt;.prev.log", older ones are replaced. Every line is flushed, so a crash
/// loses nothing that was logged before it.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        if (File.Exists(path))
        {
            File.Move(path, PreviousPath(path), overwrite: true);
        }

        writer = new StreamWriter(path, append: false) { AutoFlush = true };
    }

    public string Path { get; }

    public static string PreviousPath(string path) =>
        System.IO.Path.ChangeExtension(path, null) + ".prev.log";

    public void Write(in LogEntry entry) => writer.WriteLine(entry.Format());

    public void Flush() => writer.Flush();

    public void Dispose() => writer.Dispose();
}
