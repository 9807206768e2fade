using System.Diagnostics;
using System.Globalization;
using Skyhop.Engine.Platform;
using Skyhop.Replay;

namespace Skyhop.Bench;

/// <summary>
/// One chapter's recorded run on the real play scene, in a process of its own so that it is
/// as cold as a player's start and its collections are its own: the steady frames per second
/// after the first seconds of the play, the bytes each steady frame allocates, and the
/// collections of each generation while the scene was loaded and during the play.
/// It prints one line of figures for <see cref="OneCoreBenchmark"/>, which reads them back.
/// </summary>
internal static class SteadyPlay
{
    public const string Command = "steady-play";

    // The play scene's first two seconds build the tower, the hero and the modules; steady play is after them.
    private const int WarmupFrames = 120;

    // The chapter's last frames are its end (the success page); they are no steady play.
    private const int TailFrames = 30;

    public static int Run(int chapter)
    {
        var content = DataFolders.FindContentPath(AppContext.BaseDirectory);
        var track = InputTrack.Load(Tracks.For(chapter));
        using var session = new ReplaySession(content, track);
        var afterLoad = Collections();
        var loadPause = GC.GetTotalPauseDuration();
        for (var i = 0; i < WarmupFrames && !session.Run.IsOver; i++)
        {
            session.Step();
        }

        var steadyFrames = Math.Max(1, track.Length - WarmupFrames - TailFrames);
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < steadyFrames; i++)
        {
            session.Step();
        }

        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        session.RunToEnd();
        var atEnd = Collections();
        var figures = new SteadyFigures(
            steadyFrames / watch.Elapsed.TotalSeconds,
            (double)allocated / steadyFrames,
            afterLoad,
            [.. atEnd.Zip(afterLoad, (end, load) => end - load)],
            loadPause.TotalMilliseconds,
            (GC.GetTotalPauseDuration() - loadPause).TotalMilliseconds,
            session.Run.Summary());
        Console.WriteLine(figures.ToLine());
        return 0;
    }

    private static int[] Collections() => [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
}

/// <summary>What one steady play measured; collections are counted per generation, 0 to 2, with the time they paused the game.</summary>
internal sealed record SteadyFigures(double FramesPerSecond, double BytesPerFrame, int[] LoadCollections, int[] PlayCollections, double LoadPauseMilliseconds, double PlayPauseMilliseconds, string Summary)
{
    private const string Prefix = "steady:";

    public string ToLine() => string.Create(
        CultureInfo.InvariantCulture,
        $"{Prefix} {FramesPerSecond:0.0} {BytesPerFrame:0.0} {string.Join(',', LoadCollections)} {string.Join(',', PlayCollections)} {LoadPauseMilliseconds:0.00} {PlayPauseMilliseconds:0.00} {Summary}");

    public static SteadyFigures? Parse(string line)
    {
        if (!line.StartsWith(Prefix, StringComparison.Ordinal))
        {
            return null;
        }

        var parts = line[Prefix.Length..].Trim().Split(' ', 7);
        if (parts.Length < 7)
        {
            return null;
        }

        static int[] Counts(string text) => [.. text.Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture))];
        return new SteadyFigures(
            double.Parse(parts[0], CultureInfo.InvariantCulture),
            double.Parse(parts[1], CultureInfo.InvariantCulture),
            Counts(parts[2]),
            Counts(parts[3]),
            double.Parse(parts[4], CultureInfo.InvariantCulture),
            double.Parse(parts[5], CultureInfo.InvariantCulture),
            parts[6]);
    }
}
