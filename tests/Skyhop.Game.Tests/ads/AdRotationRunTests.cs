/*
 * Runs the whole start-up path of both rotation modules with real files and a real web client
 * against three kinds of host: a dead one, one that serves the files and one that answers with a
 * portal page. Start registers the services and wakes RootModule, RunUntilBothLoaded runs frames
 * until all four files are read, and AssertRunLog checks the outcome. The expected log is the same
 * in all three cases, so the server's hit counts and the contents of the data folder are what tell
 * the cases apart.
 */
using System.Diagnostics;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Game.Tests.framework;
using Skyhop.Game.Tests.startup;
using Xunit.Abstractions;

namespace Skyhop.Game.Tests.ads;

/// <summary>
/// The module root in a headless world with the game's own content folder, as a run starts:
/// both rotation modules fetch their files, fall back to what they find, and resolve no source.
/// </summary>
public sealed class AdRotationRunTests(ITestOutputHelper output) : IAsyncLifetime
{
    private static readonly string ShippedContent = DataFolders.FindContentPath(AppContext.BaseDirectory);

    /// <summary>
    /// New and empty for each test, as xUnit builds a new instance per test, so an empty folder at
    /// the end shows that nothing was cached.
    /// </summary>
    private readonly string dataPath = Directory.CreateTempSubdirectory("skyhop-adrun-").FullName;
    private readonly GameWorld game = new();
    /// <summary>
    /// Stays null in the offline test, which is why disposal checks it.
    /// </summary>
    private ContentServer? server;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (server is not null)
        {
            await server.DisposeAsync();
        }

        // Recursive, because the online test leaves cached files inside and a plain delete fails
        // on a folder that is not empty.
        Directory.Delete(dataPath, recursive: true);
    }

    [Fact]
    public void Offline_both_modules_read_their_shipped_files_and_resolve_no_source()
    {
        Start(LoopbackServer.DeadHost());

        RunUntilBothLoaded();
        // Three more seconds of frames let late log lines or cache writes show up. That is far
        // below the 120-second check period, so no timed check adds lines of its own.
        game.Host.RunFrames(3 * 60);

        // Written before the assertions, so the log is there to read when one of them fails.
        foreach (var entry in game.Lines.Entries)
        {
            output.WriteLine($"{entry.Level}: {entry.Message}");
        }

        AssertRunLog();
        Assert.Empty(Directory.EnumerateFiles(dataPath));
    }

    [Fact]
    public async Task Online_both_modules_take_the_server_s_files_and_cache_them()
    {
        server = await ContentServer.StartAsync();
        // The files to serve lie beside the content folder rather than in it, so the fallback
        // cannot pick them up by accident.
        var served = Path.Combine(ShippedContent, "..", "server", "skyhop");
        foreach (var name in new[] { "rewardadconfig", "rewardadids", "insertadconfig", "insertadids" })
        {
            server.Serve("/skyhop/" + name, File.ReadAllBytes(Path.Combine(served, name)));
        }

        Start(server.Host);

        RunUntilBothLoaded();
        game.Host.RunFrames(3 * 60);

        AssertRunLog();
        // One hit means the file was requested exactly once, with no repeat after it arrived.
        Assert.Equal(1, server.Hits(SDK_Configs.RewardUrlFilePath));
        Assert.Equal(1, server.Hits(SDK_Configs.InsertKeysFilePath));
        Assert.Equal(File.ReadAllBytes(Path.Combine(served, "rewardadids")), File.ReadAllBytes(Path.Combine(dataPath, "rewardadids")));
    }

    [Fact]
    public async Task A_portal_page_in_place_of_the_files_is_not_cached_and_the_shipped_files_are_read()
    {
        server = await ContentServer.StartAsync();
        // The page is sent with status 200, so a successful status must not be enough for a file
        // to be accepted or cached.
        var portal = System.Text.Encoding.UTF8.GetBytes("<html><body>Sign in to the hotel network</body></html>");
        foreach (var name in new[] { "rewardadconfig", "rewardadids", "insertadconfig", "insertadids" })
        {
            server.Serve("/skyhop/" + name, portal, 200, "text/html");
        }

        Start(server.Host);

        RunUntilBothLoaded();
        game.Host.RunFrames(3 * 60);

        AssertRunLog();
        // Proves that the server really was asked; without it an offline run would pass this test
        // as well.
        Assert.Equal(1, server.Hits(SDK_Configs.RewardUrlFilePath));
        Assert.Empty(Directory.EnumerateFiles(dataPath));
    }

    /// <summary>
    /// The order matters: the world must be current and hold its folders, web client and host
    /// before RootModule.Instance is read, because that wakes the modules that fetch the files.
    /// Preferences stay in memory, so a run leaves no settings behind.
    /// </summary>
    private void Start(string host)
    {
        game.World.MakeCurrent();
        game.World.Registry.Set(Prefs.InMemory());
        game.World.Registry.Set(new DataFolders(dataPath, ShippedContent));
        game.World.Registry.Set(new WebClient(ShippedContent));
        game.World.Registry.Set(new BuildSettings("http", host));
        _ = RootModule.Instance;
    }

    private void RunUntilBothLoaded()
    {
        // The limit is real time, not frames, because the files arrive from work outside the frame
        // loop. The short sleep gives that work room, and a file that never comes fails the test
        // after 20 seconds instead of hanging it.
        var clock = Stopwatch.StartNew();
        while (!Loaded(AdOnlineModule.Instance.strategyloaded, AdOnlineModule.Instance.keysloaded)
            || !Loaded(AdOnlineInsertModule.Instance.strategyloaded, AdOnlineInsertModule.Instance.keysloaded))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the ad files did not arrive in time");
            game.Host.RunFrame();
            Thread.Sleep(1);
        }
    }

    private static bool Loaded(bool strategy, bool keys) => strategy && keys;

    private void AssertRunLog()
    {
        // One error per key, not per source: skyreel appears twice because two keys name it. The
        // order is that of the key file.
        Assert.Equal(
            [
                "AdOnlineModule 未解析AdNameskyreel",
                "AdOnlineModule 未解析AdNameskyreel",
                "AdOnlineModule 未解析AdNamecloudhop",
                "AdOnlineModule 未解析AdNamepixelcast",
            ],
            game.Errors.Where(line => line.StartsWith("AdOnlineModule ", StringComparison.Ordinal)));
        Assert.Equal(
            [
                "AdOnlineInsertModule 未解析AdNameskyreel",
                "AdOnlineInsertModule 未解析AdNamecloudhop",
                "AdOnlineInsertModule 未解析AdNamecloudhop",
            ],
            game.Errors.Where(line => line.StartsWith("AdOnlineInsertModule ", StringComparison.Ordinal)));
        // Four from the one module and three from the other make seven, so any further error from
        // elsewhere in the start-up fails the run.
        Assert.Equal(7, game.Errors.Count());

        var infos = game.Messages(LogLevel.Info).ToList();
        Assert.Contains("AdOnlineModule(3,False,True,30,0)(1,False,True,30,2)", infos);
        Assert.Contains("AdOnlineModule(5,True,False,0,1)(1,False,False,0,3)", infos);
        Assert.Contains("AdOnlineModule ID:(pixelcast,pc_reward_video)", infos);
        Assert.Contains("AdOnlineInsertModule(2,True,True,60,0)(1,True,True,60,1)", infos);
        Assert.Contains("AdOnlineInsertModule(1,False,False,0,2)", infos);
        Assert.Contains("AdOnlineInsertModule ID:(cloudhop,ch_insert_02)", infos);

        Assert.True(AdOnlineModule.Instance.inited && AdOnlineInsertModule.Instance.inited);
        // Loading finished and initialisation ran, yet no key has a source, so neither module may
        // offer an ad.
        Assert.Equal(-1, AdOnlineModule.Instance.ReadyID());
        Assert.Equal(-1, AdOnlineInsertModule.Instance.ReadyID());
    }
}
