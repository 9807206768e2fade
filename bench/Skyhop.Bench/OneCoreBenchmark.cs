using System.Globalization;

namespace Skyhop.Bench;

/// <summary>
/// Every chapter's recorded run on one processor core, three rounds, medians: the steady
/// frames per second, bytes per steady frame and collections of the real play scene (each in
/// a fresh process of this benchmark), and the whole replay through the executable's own
/// start (<c>Skyhop --headless --replay</c>), its time from launch to exit and peak memory.
/// The executable measured is the one beside this benchmark, so a published (precompiled)
/// benchmark measures the published game. Every round must end with the same summary line.
/// </summary>
internal static class OneCoreBenchmark
{
    private const int Rounds = 3;

    public static void Run()
    {
        var game = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Skyhop.exe" : "Skyhop");
        if (!File.Exists(game))
        {
            Console.WriteLine($"onecore: no executable at {game}; nothing measured");
            return;
        }

        var steady = new List<SteadyFigures>[Tracks.Chapters + 1];
        var whole = new List<PinnedProcess>[Tracks.Chapters + 1];
        var summaries = new HashSet<string>[Tracks.Chapters + 1];
        var starts = new string[Tracks.Chapters + 1];
        for (var chapter = 1; chapter <= Tracks.Chapters; chapter++)
        {
            steady[chapter] = [];
            whole[chapter] = [];
            summaries[chapter] = [];
        }

        // Rounds go over all chapters in turn, so a slow spell of the shared machine hits every chapter alike.
        for (var round = 0; round < Rounds; round++)
        {
            for (var chapter = 1; chapter <= Tracks.Chapters; chapter++)
            {
                var own = Self([SteadyPlay.Command, chapter.ToString(CultureInfo.InvariantCulture)]);
                var played = PinnedProcess.Run(own.Program, own.Arguments);
                if (played.Lines.Select(l => SteadyFigures.Parse(l.Line)).FirstOrDefault(f => f is not null) is { } figures)
                {
                    steady[chapter].Add(figures);
                    summaries[chapter].Add(figures.Summary);
                }

                starts[chapter] = played.Lines.FirstOrDefault(l => l.Line.StartsWith("start:", StringComparison.Ordinal)).Line ?? starts[chapter];

                var dataDir = Path.Combine(Path.GetTempPath(), $"skyhop-onecore-{Environment.ProcessId}-{chapter}-{round}");
                var replay = PinnedProcess.Run(game, ["--headless", "--replay", Tracks.For(chapter), "--data-dir", dataDir]);
                whole[chapter].Add(replay);
                summaries[chapter].Add(replay.Lines.LastOrDefault().Line ?? $"exit code {replay.ExitCode}, no summary");
                TryDelete(dataDir);
            }
        }

        Console.WriteLine($"onecore: core {PinnedProcess.Core}, medians of {Rounds} rounds");
        Console.WriteLine("onecore: chapter | steady frames/s (per processor second) | bytes/frame | collections at load g0/g1/g2 (pause ms) | during play (pause ms) | whole replay s | peak MB | summary");
        for (var chapter = 1; chapter <= Tracks.Chapters; chapter++)
        {
            var s = steady[chapter];
            var w = whole[chapter];
            var summary = summaries[chapter].Count == 1 ? summaries[chapter].Single() : $"RUNS DIFFER: {string.Join(" / ", summaries[chapter])}";
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"onecore: {chapter} | {PinnedProcess.Median(s.Select(f => f.FramesPerSecond)):0} ({PinnedProcess.Median(s.Select(f => f.FramesPerProcessorSecond)):0}) | {PinnedProcess.Median(s.Select(f => f.BytesPerFrame)):0.0} | {Counts(s, f => f.LoadCollections)} ({PinnedProcess.Median(s.Select(f => f.LoadPauseMilliseconds)):0.0}) | {Counts(s, f => f.PlayCollections)} ({PinnedProcess.Median(s.Select(f => f.PlayPauseMilliseconds)):0.0}) | {PinnedProcess.Median(w.Select(p => p.Elapsed.TotalSeconds)):0.00} | {PinnedProcess.Median(w.Select(p => p.PeakResidentBytes / 1e6)):0} | {summary}"));
        }

        // One round's start of each chapter's benchmark process (the last), for what loading and compiling still cost.
        for (var chapter = 1; chapter <= Tracks.Chapters; chapter++)
        {
            Console.WriteLine($"onecore: {chapter} {starts[chapter]}");
        }
    }

    // Collections are few and whole: the most of any round, per generation, so that one is never hidden.
    private static string Counts(List<SteadyFigures> runs, Func<SteadyFigures, int[]> pick) =>
        runs.Count == 0 ? "-" : string.Join('/', Enumerable.Range(0, 3).Select(g => runs.Max(r => pick(r)[g])));

    /// <summary>This benchmark's own program, as it was started (an apphost, or the dotnet host and its assembly).</summary>
    internal static (string Program, string[] Arguments) Self(string[] arguments)
    {
        var path = Environment.ProcessPath ?? "dotnet";
        return Path.GetFileNameWithoutExtension(path) == "dotnet"
            ? (path, [typeof(OneCoreBenchmark).Assembly.Location, .. arguments])
            : (path, arguments);
    }

    internal static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
