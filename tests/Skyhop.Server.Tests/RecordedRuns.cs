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
