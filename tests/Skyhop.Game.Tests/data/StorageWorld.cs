using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Game.Tests.Data;

/// <summary>A world with an in-memory prefs store and a captured log, current on the test's thread.</summary>
public sealed class StorageWorld : IDisposable
{
    public StorageWorld()
    {
        World = new World();
        World.Log.AddSink(Log);
        World.Registry.Set(Prefs);
        World.MakeCurrent();
    }

    public World World { get; }

    public Prefs Prefs { get; } = Prefs.InMemory();

    public MemoryLogSink Log { get; } = new();

    public IReadOnlyList<string> Errors => [.. Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)];

    public void Dispose() => Prefs.Dispose();
}
