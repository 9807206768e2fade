using System.Collections.Concurrent;
using KivoGame;
using Skyhop.Engine.Platform;
using Skyhop.Runs.Replay;

namespace Skyhop.Server.Tests;

/// <summary>
/// The committed chapter runs, with the frames and score a player's game would claim for each:
/// played here once, as the game played them, before any is sent.
/// </summary>
public static class RecordedRuns
{
    private static readonly ConcurrentDictionary<string, Lazy<Claim>> Claims = new();

    /// <summary>The file name of every committed run (whatever the files are called).</summary>
    public static IEnumerable<object[]> Files =>
        Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "replays"), "*.track").Order().Select(f => new object[] { Path.GetFileName(f) });

    public static string Text(string file) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "replays", file));

    public static Claim Of(string file) => Claims.GetOrAdd(file, f => new Lazy<Claim>(() => Play(f))).Value;

    private static Claim Play(string file)
    {
        var text = Text(file);
        var track = InputTrack.Parse(text);
        using var session = new ReplaySession(DataFolders.FindContentPath(AppContext.BaseDirectory), track);
        session.RunToEnd();
        session.World.MakeCurrent();
        Assert.True(session.Run.Completed, $"{file} does not complete its chapter: {session.Run.Summary()}");
        return new Claim(text, int.Parse(track.Chapter), int.Parse(track.Hero), session.Run.CompletedAt, BagModule.Instance.score);
    }
}

/// <summary>A committed run as a player sends it.</summary>
public sealed record Claim(string Track, int Chapter, int Hero, int Frames, long Score)
{
    public object Body(string player, string? secret = null, int? chapter = null, int? hero = null, string? track = null, int? frames = null, long? score = null) => new
    {
        player,
        secret = secret ?? SecretOf(player),
        chapter = chapter ?? Chapter,
        hero = hero ?? Hero,
        track = track ?? Track,
        frames = frames ?? Frames,
        score = score ?? Score,
    };

    public static string NewPlayer() => $"test-{Guid.NewGuid():N}";

    public static string SecretOf(string player) => $"secret-of-{player}";
}
