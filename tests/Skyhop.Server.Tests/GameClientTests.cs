using System.Net;
using System.Net.Sockets;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.UI;
using Skyhop.Runs;
using Skyhop.Runs.Online;
using Skyhop.Runs.Replay;
using Skyhop.Services;

namespace Skyhop.Server.Tests;

/// <summary>
/// The game against a real game server on 127.0.0.1: the committed chapter 1 run is played as a
/// player would, kept as the best, sent, and read back on the board screen. The server speaks
/// plain HTTP here, which the game allows to a loopback address only.
/// </summary>
[Collection(ServerCollection.Name)]
public sealed class GameClientTests(TestServers servers) : IDisposable
{
    private const string Track = "chapter1-hero1.track";

    // Frames to wait for an answer over loopback; each frame also gives the network a moment.
    private const int AnswerFrames = 3000;

    private static readonly string Content = DataFolders.FindContentPath(AppContext.BaseDirectory);

    private readonly TempFolder data = new("skyhop-client-test-");
    private readonly MemoryLogSink log = new();

    public void Dispose() => data.Dispose();

    [Theory]
    // The server's verdict comes with its first answer.
    [InlineData(60_000, false)]
    // The server answers "pending" at once, and the game asks after the run until it is verified.
    [InlineData(0, true)]
    public async Task A_new_best_run_is_sent_verified_and_shows_on_the_board_with_the_players_place(int answerWaitMs, bool asked)
    {
        await using var server = await servers.StartOwnAsync(TestServers.Sqlite, o =>
        {
            o.Http = true;
            o.AnswerWait = TimeSpan.FromMilliseconds(answerWaitMs);
        });
        var claim = RecordedRuns.Of(Track);

        using var session = Play(server.Client.BaseAddress);
        StepUntil(session, () => log.Contains(LogLevel.Info, "is verified and on the board"));
        Assert.Equal(asked, log.Contains(LogLevel.Info, "asked after"));
        Assert.True(log.Contains(LogLevel.Info, $"Game server: the run of chapter 1 with hero 1 in {claim.Frames} frames is verified"));

        var row = ShowBoard(session, r => Text(r, "Time").Contains('#', StringComparison.Ordinal));
        Assert.Equal(PlayTimes.Format(claim.Frames) + " #1", Text(row, "Time"));
        Assert.Equal(claim.Score.ToString(System.Globalization.CultureInfo.InvariantCulture) + " #1", Text(row, "Score"));
        Assert.False(OfflineNoteShown(session));

        // The secret went to the server and nowhere else.
        var identity = PlayerIdentity.Open(new DataFolders(data.Path, Content), new Logger());
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(identity.Secret, StringComparison.Ordinal));
        var board = await server.Client.GetStringAsync($"/api/boards/1?player={identity.Id}");
        Assert.Contains($"\"player\":\"{identity.Id}\"", board, StringComparison.Ordinal);
    }

    [Fact]
    public void With_the_server_down_the_run_and_the_board_are_log_lines_and_the_local_board_shows()
    {
        using var session = Play(new Uri($"http://127.0.0.1:{FreePort()}"));
        StepUntil(session, () => log.Contains(LogLevel.Warning, "could not be sent"));

        var row = ShowBoard(session, _ => OfflineNoteShown(session));
        Assert.Equal(LocalBest(session), Text(row, "Time"));
        Assert.True(log.Contains(LogLevel.Warning, "Game server: the board of chapter 1 cannot be had"));
    }

    [Theory]
    // No server named, whatever the switch says.
    [InlineData(false, true)]
    // A server named, but the player has not turned the online board on.
    [InlineData(true, false)]
    public async Task Without_a_server_or_the_switch_nothing_is_sent_no_player_is_made_and_the_local_board_shows(bool serverSet, bool switchedOn)
    {
        await using var server = await servers.StartOwnAsync(TestServers.Sqlite, o => o.Http = true);
        using var session = Play(serverSet ? server.Client.BaseAddress : null, switchedOn);
        for (var frame = 0; frame < 30; frame++)
        {
            session.Step();
        }

        var row = ShowBoard(session, r => Text(r, "Time").Length > 0);
        Assert.Equal(serverSet, session.World.Registry.Find<IOnlineBoards>() is not null);
        Assert.Equal(LocalBest(session), Text(row, "Time"));
        Assert.False(OfflineNoteShown(session));
        Assert.False(File.Exists(data.File(PlayerIdentity.FileName)));
        Assert.DoesNotContain(log.Entries, e => e.Message.StartsWith("Game server: the", StringComparison.Ordinal));

        // The server saw no run: its board of chapter 1 is empty.
        Assert.Contains("\"times\":[]", await server.Client.GetStringAsync("/api/boards/1"), StringComparison.Ordinal);
    }

    // Plays the committed run to its end and leaves for the chapter select, with the ghosts and
    // (when given) the game server of this test's data folder.
    private ReplaySession Play(Uri? server, bool switchedOn = true)
    {
        var logger = new Logger();
        logger.AddSink(log);
        var session = new ReplaySession(Content, InputTrack.Parse(RecordedRuns.Text(Track)), logger, beforeLoad: world =>
        {
            OnlineBoardSetting.On = switchedOn;
            var folders = new DataFolders(data.Path, Content);
            var ghosts = PlatformServices.RegisterGhosts(world, folders);
            PlatformServices.RegisterGameServer(world, folders, ghosts, server)?.FirstAskDelay = TimeSpan.FromMilliseconds(50);
        });
        session.RunToEnd();
        Assert.True(session.Run.Completed);
        session.World.MakeCurrent();
        session.World.Scenes.LoadScene(MenuScenes.Chapter);
        session.Step();
        return session;
    }

    private SceneObject ShowBoard(ReplaySession session, Func<SceneObject, bool> shown)
    {
        session.World.MakeCurrent();
        session.World.Scenes.LoadScene(MenuScenes.Board);
        session.Step();
        SceneObject Row() => session.World.Find("Row1")!;
        StepUntil(session, () => shown(Row()));
        return Row();
    }

    private static void StepUntil(ReplaySession session, Func<bool> done)
    {
        for (var frame = 0; frame < AnswerFrames && !done(); frame++)
        {
            session.Step();
            Thread.Sleep(5);
        }

        Assert.True(done(), "no answer came");
    }

    // The play's own time on the local board, which the row shows when the server's is not to be had.
    private static string LocalBest(ReplaySession session)
    {
        session.World.MakeCurrent();
        return PlayTimes.Format(Assert.Single(GameCenterModule.LoadBoard(GameCenterModule.TimeBoardId("1"))).Value);
    }

    private static string Text(SceneObject row, string label) => Child(row, label).GetComponent<Text>()!.text;

    private static bool OfflineNoteShown(ReplaySession session) => Child(session.World.Find("Panel")!, "OfflineNote").ActiveSelf;

    private static SceneObject Child(SceneObject parent, string name) =>
        parent.Transform.Children.Select(c => c.SceneObject).First(o => o.Name == name);

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
