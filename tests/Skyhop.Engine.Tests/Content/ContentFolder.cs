using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Engine.Tests.Content;

/// <summary>A throw-away content folder and a world whose store reads it, with the log captured.</summary>
public sealed class ContentFolder : IDisposable
{
    private readonly TestWorld world;

    /// <param name="headless">Whether the world runs in a headless host, for tests that step frames.</param>
    public ContentFolder(bool headless = false)
    {
        var builder = TestWorld.Create().Service(Journal).ContentFolder("skyhop-content-");
        world = (headless ? builder.Headless() : builder).Build();
    }

    public HeadlessHost Host => world.Host;

    public string Root => world.Root;

    public World World => world.World;

    public ContentStore Store => world.Store;

    public MemoryLogSink LogLines => world.Log;

    public Journal Journal { get; } = new();

    public IEnumerable<LogEntry> Problems => world.Problems;

    public ContentFolder Write(string file, string text) => Write(file, System.Text.Encoding.UTF8.GetBytes(text));

    public ContentFolder Write(string file, byte[] bytes)
    {
        world.Write(file, bytes);
        return this;
    }

    public ContentFolder CopyFixture(string fixture, string file) =>
        Write(file, File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures", fixture)));

    /// <summary>The only error or warning logged so far; fails when there is none or more than one.</summary>
    public LogEntry SingleProblem() => Assert.Single(Problems);

    public void Dispose() => world.Dispose();
}
