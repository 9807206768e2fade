using Skyhop.Engine.Content;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Tests.Content;

/// <summary>A throw-away content folder and a world whose store reads it, with the log captured.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "skyhop-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        World = new World();
        World.Log.AddSink(LogLines);
        World.Registry.Set(Journal);
        Store = World.UseContent(Root);
    }

    public string Root { get; }

    public World World { get; }

    public ContentStore Store { get; }

    public MemoryLogSink LogLines { get; } = new();

    public Journal Journal { get; } = new();

    public IEnumerable<LogEntry> Problems => LogLines.Entries.Where(e => e.Level != LogLevel.Info);

    public ContentFolder Write(string file, string text) => Write(file, System.Text.Encoding.UTF8.GetBytes(text));

    public ContentFolder Write(string file, byte[] bytes)
    {
        var full = Path.Combine(Root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return this;
    }

    public ContentFolder CopyFixture(string fixture, string file) =>
        Write(file, File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures", fixture)));

    /// <summary>The only error or warning logged so far; fails when there is none or more than one.</summary>
    public LogEntry SingleProblem() => Assert.Single(Problems);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
