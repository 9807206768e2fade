/*
 * Sets up a world with its own temporary content folder for a test and removes the folder on
 * Dispose. The constructor makes the folder before the world opens it as content, and Write then
 * adds files below it.
 */
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;

namespace Skyhop.Game.Tests.Data;

/// <summary>A world running on the test's thread with its log captured and a throw-away content folder.</summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld()
    {
        // The GUID gives each instance its own folder, so tests running in parallel do not see
        // each other's content.
        Root = Path.Combine(Path.GetTempPath(), "skyhop-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        World = new World();
        World.MakeCurrent();
        World.Log.AddSink(LogLines);
        Store = World.UseContent(Root);
    }

    public string Root { get; }

    public World World { get; }

    public ContentStore Store { get; }

    public MemoryLogSink LogLines { get; } = new();

    public IEnumerable<string> Errors => LogLines.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    /// <summary>
    /// Creates missing subfolders first, so "ui/labels.json" works in an empty root. Returning this
    /// allows calls to be chained.
    /// </summary>
    public TestWorld Write(string file, string text)
    {
        var full = Path.Combine(Root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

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
