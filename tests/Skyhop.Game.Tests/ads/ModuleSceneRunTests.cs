/*
 * Runs a scene from a temporary content folder while the ad files come from the shipped content,
 * with a dead host in place of a server. The scene's first frame brings up the modules and reports
 * to both analytics services; the test then runs frames until both rotations have their files,
 * lets the scene go on for a while, and checks the error log and the journal files.
 */
using System.Diagnostics;
using System.Text.Json;
using KivoGame;
using Skyhop.Engine.Content;
using Skyhop.Engine.Platform;
using Skyhop.Game.Tests.framework;
using Skyhop.Services;

namespace Skyhop.Game.Tests.ads;

/// <summary>
/// A few headless seconds of a scene whose logic uses the modules, offline, with the game's
/// own content: the rotation modules read their shipped files and resolve no source, and
/// the analytics journals hold what the scene reported.
/// </summary>
public sealed class ModuleSceneRunTests : IDisposable
{
    private static readonly string ShippedContent = DataFolders.FindContentPath(AppContext.BaseDirectory);

    private readonly string dataPath = Directory.CreateTempSubdirectory("skyhop-modscene-").FullName;
    /// <summary>
    /// Kept apart from the shipped content so that the test scene can be copied in without touching
    /// the game's own folder.
    /// </summary>
    private readonly string scenePath = Directory.CreateTempSubdirectory("skyhop-modscene-content-").FullName;
    private readonly GameWorld game;
    private readonly FirstAnalytics first;
    private readonly SecondAnalytics second;

    public ModuleSceneRunTests()
    {
        first = new FirstAnalytics(dataPath);
        second = new SecondAnalytics(dataPath);
        // The dead host makes downloads fail, which leaves the shipped folder, given to both the
        // data folders and the web client, as the place the ad files come from.
        game = new GameWorld(world => world.Current().Prefs()
            .Service(new DataFolders(dataPath, ShippedContent))
            .Service(new WebClient(ShippedContent))
            .Service(new BuildSettings(host: LoopbackServer.DeadHost()))
            .Service<IFirstAnalytics>(first)
            .Service<ISecondAnalytics>(second));
    }

    /// <summary>
    /// The world goes before the services it uses, and the services before the folder that holds
    /// their journals.
    /// </summary>
    public void Dispose()
    {
        game.Dispose();
        first.Dispose();
        second.Dispose();
        Directory.Delete(dataPath, recursive: true);
        Directory.Delete(scenePath, recursive: true);
    }

    [Fact]
    public void The_modules_read_their_shipped_files_resolve_no_source_and_the_journals_hold_the_reports()
    {
        Directory.CreateDirectory(Path.Combine(scenePath, "scenes"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "ads", "Fixtures", "module_user.json"), Path.Combine(scenePath, "scenes", "module_user.json"));
        game.World.UseContent(scenePath);
        Assert.True(game.World.Scenes.LoadNow("module_user"));

        var clock = Stopwatch.StartNew();
        // This frame starts the scene's logic, so it is the scene and not the test that first asks
        // for the modules.
        game.Host.RunFrame();
        while (!(AdOnlineModule.Instance.keysloaded && AdOnlineModule.Instance.strategyloaded
            && AdOnlineInsertModule.Instance.keysloaded && AdOnlineInsertModule.Instance.strategyloaded))
        {
            // The files arrive in real time rather than in frames, hence a wall-clock limit and a
            // short sleep per turn; without the limit a lost file would hang the run.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the ad files did not arrive in time");
            game.Host.RunFrame();
            Thread.Sleep(1);
        }

        // 180 frames, three seconds at 60 a second, in which a repeated report would add a second
        // journal line.
        game.Host.RunFrames(3 * 60);

        Assert.Contains("AdOnlineModule 未解析AdNameskyreel", game.Errors);
        Assert.Contains("AdOnlineInsertModule 未解析AdNamecloudhop", game.Errors);
        Assert.Equal(-1, AdOnlineModule.Instance.ReadyID());
        Assert.Equal(-1, AdOnlineInsertModule.Instance.ReadyID());

        var user = PlayerModule.UserID;
        // Single fails on an empty journal as well as on a second line, so this also proves that
        // the start was reported once.
        var firstLine = JsonDocument.Parse(File.ReadAllLines(Path.Combine(dataPath, FirstAnalytics.FileName)).Single()).RootElement;
        Assert.Equal("scene_start", firstLine.GetProperty("name").GetString());
        Assert.Equal(user, firstLine.GetProperty("payload").GetProperty("properties").GetProperty("user_id").GetInt32());
        var secondLine = JsonDocument.Parse(File.ReadAllLines(Path.Combine(dataPath, SecondAnalytics.FileName)).Single()).RootElement;
        Assert.Equal("scene_start", secondLine.GetProperty("name").GetString());
    }
}
