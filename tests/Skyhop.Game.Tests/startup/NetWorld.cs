using System.Diagnostics;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Game.Tests.framework;

namespace Skyhop.Game.Tests.startup;

/// <summary>
/// A game world wired for downloads: throw-away data and content folders, a web client, and
/// build settings naming <c>host</c> as the content server.
/// </summary>
public sealed class NetWorld : IDisposable
{
    // Generous: only a broken request ever waits this long.
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    private readonly TempFolder root = new("skyhop-net-");

    public NetWorld(string host)
    {
        DataPath = root.File("data");
        ContentPath = root.File("content");
        Directory.CreateDirectory(ContentPath);
        Folders = new DataFolders(DataPath, ContentPath);
        Game = new GameWorld(world => world.Current().Service(Folders).Service(new WebClient(ContentPath)).Service(new BuildSettings("http", host)));
        Runner = new SceneObject("runner").AddComponent<TaskRunner>();
    }

    public GameWorld Game { get; }

    public DataFolders Folders { get; }

    public string DataPath { get; }

    public string ContentPath { get; }

    public TaskRunner Runner { get; }

    public string CacheFile(string name) => Path.Combine(DataPath, name);

    public string ShippedFile(string name) => Path.Combine(ContentPath, name);

    /// <summary>Runs frames, letting the background work of requests go on between them, until <paramref name="done"/> holds.</summary>
    public void RunUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < Limit, "the world did not get there in time");
            Game.Host.RunFrame();
            Thread.Sleep(1);
        }
    }

    /// <summary>A few more frames, for whatever would wrongly come after the end.</summary>
    public void RunFrames(int count) => Game.Host.RunFrames(count);

    public void Dispose() => root.Dispose();
}
