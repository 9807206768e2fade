using System.Buffers;
using System.Globalization;
using System.Text.Json;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Runs.Ghosts;
using Skyhop.Services;

namespace Skyhop.Runs.Online;

/// <summary>
/// The game's side of a game server: while the player has the online board on, each new best run is sent with the frames and score its
/// replay gave, and the boards are read from it. Everything goes through the web client and
/// lands on the main thread, so no frame waits for the network. A refusal, a network fault or an
/// answer that makes no sense is a log line; a run the server is still replaying is asked after a
/// few times, each wait twice the one before.
/// </summary>
public sealed class GameServerClient : IOnlineBoards
{
    public const int PendingAsks = 5;

    /// <summary>Largest answer taken: a board of the server's longest is a few kilobytes.</summary>
    public const long MaxAnswerBytes = 64 * 1024;

    private readonly World world;
    private readonly WebClient web;
    private readonly string server;
    private readonly Lazy<PlayerIdentity> player;

    public GameServerClient(World world, DataFolders folders, Uri server)
    {
        this.world = world;
        this.server = server.AbsoluteUri.TrimEnd('/');
        web = world.Registry.Find<WebClient>() ?? new WebClient(folders.ContentPath);
        player = new Lazy<PlayerIdentity>(() => PlayerIdentity.Open(folders, world.Log));
    }

    public static TimeSpan RequestTimeout { get; } = TimeSpan.FromSeconds(20);

    /// <summary>The first wait before asking after a pending run again.</summary>
    public TimeSpan FirstAskDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Sends <paramref name="run"/>, from any thread; the sending starts on the main thread.</summary>
    public void Submit(KeptRun run) => world.MainThread.Post(() => Send(run));

    public void Load(string chapter, Action<OnlineBoard?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var url = $"{server}/api/boards/{Uri.EscapeDataString(chapter)}?player={player.Value.Id}";
        web.Get(world.MainThread, url, RequestTimeout, MaxAnswerBytes).WhenDone(answer => done(ReadBoard(chapter, answer)));
    }

    private void Send(KeptRun run)
    {
        // The player may turn the online board off at any time; what is not sent then stays on this machine.
        if (!OnlineBoardSetting.On)
        {
            return;
        }

        var body = RunBody(run, player.Value);
        web.PostJson(world.MainThread, server + "/api/runs", body, RequestTimeout, MaxAnswerBytes).WhenDone(answer => Answered(run, answer, 0));
    }

    private void Answered(KeptRun run, WebRequest answer, int asked)
    {
        var what = string.Create(CultureInfo.InvariantCulture, $"the run of chapter {run.Track.Chapter} with hero {run.Track.Hero} in {run.Frames} frames");
        if (answer.Result == WebRequestResult.ConnectionError)
        {
            Write(LogLevel.Warning, $"Game server: {what} could not be sent ({answer.Error})");
            return;
        }

        if (RunAnswer.Read(answer.Text) is not { } verdict)
        {
            Write(LogLevel.Warning, $"Game server: {what} was answered with what is no verdict ({Status(answer)})");
            return;
        }

        switch (verdict.Status)
        {
            case "verified":
                Write(LogLevel.Info, $"Game server: {what} is verified and on the board" + (asked > 0 ? $" (asked after {asked} times)" : ""));
                break;
            case "pending" when verdict.Id is { } id && asked < PendingAsks:
                var wait = FirstAskDelay * Math.Pow(2, asked);
                _ = Task.Delay(wait).ContinueWith(_ => world.MainThread.Post(() => Ask(run, id, asked + 1)), System.Threading.Tasks.TaskScheduler.Default);
                break;
            case "pending":
                Write(LogLevel.Warning, $"Game server: {what} is still being replayed after {asked} asks; the server will finish it on its own");
                break;
            default:
                Write(LogLevel.Warning, $"Game server: {what} is {verdict.Status}: {verdict.Reason ?? "no reason given"} ({Status(answer)})");
                break;
        }
    }

    private void Ask(KeptRun run, string id, int asked) =>
        web.Get(world.MainThread, $"{server}/api/runs/{id}", RequestTimeout, MaxAnswerBytes).WhenDone(answer => Answered(run, answer, asked));

    private OnlineBoard? ReadBoard(string chapter, WebRequest answer)
    {
        if (answer.Result != WebRequestResult.Success)
        {
            Write(LogLevel.Warning, $"Game server: the board of chapter {chapter} cannot be had ({answer.Error}); the local board stands in");
            return null;
        }

        var board = BoardAnswer.Read(answer.Text, out var problem);
        if (board is null)
        {
            Write(LogLevel.Warning, $"Game server: the board of chapter {chapter} is not one ({problem}); the local board stands in");
        }

        return board;
    }

    private static string Status(WebRequest answer) =>
        answer.StatusCode == 0 ? answer.Error : "HTTP " + answer.StatusCode.ToString(CultureInfo.InvariantCulture);

    private void Write(LogLevel level, string message) => world.Log.Write(level, message);

    /// <summary>The body of a run as the server takes it: the chapter and hero as numbers, the track as its text.</summary>
    internal static string RunBody(KeptRun run, PlayerIdentity me)
    {
        var bytes = new ArrayBufferWriter<byte>(4096);
        using (var writer = new Utf8JsonWriter(bytes))
        {
            writer.WriteStartObject();
            writer.WriteString("player", me.Id);
            writer.WriteString("secret", me.Secret);
            writer.WriteNumber("chapter", int.Parse(run.Track.Chapter, CultureInfo.InvariantCulture));
            writer.WriteNumber("hero", int.Parse(run.Track.Hero, CultureInfo.InvariantCulture));
            writer.WriteString("track", run.Track.ToText());
            writer.WriteNumber("frames", run.Frames);
            writer.WriteNumber("score", run.Score);
            writer.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(bytes.WrittenSpan);
    }
}
