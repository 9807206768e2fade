using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Testing;

/// <summary>
/// A world for one test, put together by <see cref="TestWorldBuilder"/>: its log captured, and
/// as the test asked, a headless host, a content folder of its own, prefs and services. What the
/// builder made for it (the folder, in-memory prefs) goes with it on dispose.
/// </summary>
public sealed class TestWorld : IDisposable
{
    private readonly HeadlessHost? host;
    private readonly TempFolder? folder;
    private readonly ContentStore? store;
    private readonly Prefs? prefs;
    private readonly bool ownsPrefs;

    internal TestWorld(HeadlessHost? host, World world, MemoryLogSink log, TempFolder? folder, ContentStore? store, Prefs? prefs, bool ownsPrefs)
    {
        this.host = host;
        World = world;
        Log = log;
        this.folder = folder;
        this.store = store;
        this.prefs = prefs;
        this.ownsPrefs = ownsPrefs;
    }

    /// <summary>A builder with nothing chosen yet: a bare world whose log is captured.</summary>
    public static TestWorldBuilder Create() => new();

    public World World { get; }

    public HeadlessHost Host => host ?? throw new InvalidOperationException("the test world was built without a host (Headless)");

    /// <summary>The world's own content folder, written by the test.</summary>
    public string Root => folder?.Path ?? throw new InvalidOperationException("the test world was built without a content folder (ContentFolder)");

    public ContentStore Store => store ?? throw new InvalidOperationException("the test world was built without content");

    public Prefs Prefs => prefs ?? throw new InvalidOperationException("the test world was built without prefs (Prefs)");

    public MemoryLogSink Log { get; }

    public IReadOnlyList<string> Errors => Messages(LogLevel.Error);

    /// <summary>The warnings and errors logged so far.</summary>
    public IEnumerable<LogEntry> Problems => Log.Entries.Where(e => e.Level != LogLevel.Info);

    public IReadOnlyList<string> Messages(LogLevel level) => [.. Log.Entries.Where(e => e.Level == level).Select(e => e.Message)];

    /// <summary>Writes a file into the content folder, making the folders on the way.</summary>
    public TestWorld Write(string file, string text) => Write(file, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Writes a file into the content folder, making the folders on the way.</summary>
    public TestWorld Write(string file, byte[] bytes)
    {
        if (folder is null)
        {
            throw new InvalidOperationException("the test world was built without a content folder (ContentFolder)");
        }

        folder.Write(file, bytes);
        return this;
    }

    public void Dispose()
    {
        if (ownsPrefs)
        {
            prefs!.Dispose();
        }

        folder?.Dispose();
    }
}
