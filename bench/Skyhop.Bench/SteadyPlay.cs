using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Runtime.InteropServices;
using Skyhop.Engine.Platform;
using Skyhop.Runs.Replay;

namespace Skyhop.Bench;

/// <summary>
/// One chapter's recorded run on the real play scene, in a process of its own so that it is
/// as cold as a player's start and its collections are its own: the steady frames per second
/// after the first seconds of the play, the bytes each steady frame allocates, and the
/// collections of each generation while the scene was loaded and during the play. The load
/// takes in the scene's first frame, where it builds the level, and the start of the frame
/// after, where the engine collects what the building left in the young generations.
/// It prints one line of figures for <see cref="OneCoreBenchmark"/>, which reads them back.
/// </summary>
internal static class SteadyPlay
{
    public const string Command = "steady-play";

    // The play scene's first two seconds build the tower, the hero and the modules; steady play is after them.
    private const int WarmupFrames = 120;

    // The scene's first frame builds the level; the young generations are collected as the next one starts.
    private const int LoadFrames = 2;

    // The chapter's last frames are its end (the success page); they are no steady play.
    private const int TailFrames = 30;

    public static int Run(int chapter)
    {
        var launched = Process.GetCurrentProcess().StartTime;
        var toMain = DateTime.Now - launched;
        var content = DataFolders.FindContentPath(AppContext.BaseDirectory);
        var track = InputTrack.Load(Tracks.For(chapter));
        using var session = new ReplaySession(content, track);
        for (var i = 0; i < LoadFrames && !session.Run.IsOver; i++)
        {
            session.Step();
        }

        var afterLoad = Collections();
        var loadPause = GC.GetTotalPauseDuration();
        var toLoaded = DateTime.Now - launched;
        var loadJit = (Methods: JitInfo.GetCompiledMethodCount(), Time: JitInfo.GetCompilationTime());
        for (var i = LoadFrames; i < WarmupFrames && !session.Run.IsOver; i++)
        {
            session.Step();
        }

        var steadyFrames = Math.Max(1, track.Length - WarmupFrames - TailFrames);
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var cpuBefore = ProcessorTime();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < steadyFrames; i++)
        {
            session.Step();
        }

        watch.Stop();
        var cpu = ProcessorTime() - cpuBefore;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        session.RunToEnd();
        var atEnd = Collections();
        var figures = new SteadyFigures(
            steadyFrames / watch.Elapsed.TotalSeconds,
            steadyFrames / cpu.TotalSeconds,
            (double)allocated / steadyFrames,
            afterLoad,
            [.. atEnd.Zip(afterLoad, (end, load) => end - load)],
            loadPause.TotalMilliseconds,
            (GC.GetTotalPauseDuration() - loadPause).TotalMilliseconds,
            session.Run.Summary());
        Console.WriteLine(figures.ToLine());

        // What precompiling leaves to do at start: the runtime and assemblies up to Main, and the methods still compiled.
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"start: {toMain.TotalMilliseconds:0} ms to Main, {toLoaded.TotalMilliseconds:0} ms to the play scene loaded, {loadJit.Methods} methods compiled by then in {loadJit.Time.TotalMilliseconds:0} ms, {JitInfo.GetCompiledMethodCount()} in {JitInfo.GetCompilationTime().TotalMilliseconds:0} ms by the end, {AppDomain.CurrentDomain.GetAssemblies().Length} assemblies"));
        return 0;
    }

    private static int[] Collections() => [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];

    // The processor time of the whole process (the compiler's threads too), which other programs
    // sharing the core do not add to, unlike the time on the clock.
    private static TimeSpan ProcessorTime() =>
        ClockGetTime(ProcessCpuClock, out var now) == 0 ? TimeSpan.FromTicks((now.Seconds * TimeSpan.TicksPerSecond) + (now.Nanoseconds / 100)) : Process.GetCurrentProcess().TotalProcessorTime;

    private const int ProcessCpuClock = 2;

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private readonly struct TimeSpec
    {
        public readonly long Seconds;
        public readonly long Nanoseconds;
    }
}

/// <summary>What one steady play measured; collections are counted per generation, 0 to 2, with the time they paused the game.</summary>
internal sealed record SteadyFigures(double FramesPerSecond, double FramesPerProcessorSecond, double BytesPerFrame, int[] LoadCollections, int[] PlayCollections, double LoadPauseMilliseconds, double PlayPauseMilliseconds, string Summary)
{
    private const string Prefix = "steady:";

    public string ToLine() => string.Create(
        CultureInfo.InvariantCulture,
        $"{Prefix} {FramesPerSecond:0.0} {FramesPerProcessorSecond:0.0} {BytesPerFrame:0.0} {string.Join(',', LoadCollections)} {string.Join(',', PlayCollections)} {LoadPauseMilliseconds:0.00} {PlayPauseMilliseconds:0.00} {Summary}");

    public static SteadyFigures? Parse(string line)
    {
        if (!line.StartsWith(Prefix, StringComparison.Ordinal))
        {
            return null;
        }

        var parts = line[Prefix.Length..].Trim().Split(' ', 8);
        if (parts.Length < 8)
        {
            return null;
        }

        static int[] Counts(string text) => [.. text.Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture))];
        return new SteadyFigures(
            double.Parse(parts[0], CultureInfo.InvariantCulture),
            double.Parse(parts[1], CultureInfo.InvariantCulture),
            double.Parse(parts[2], CultureInfo.InvariantCulture),
            Counts(parts[3]),
            Counts(parts[4]),
            double.Parse(parts[5], CultureInfo.InvariantCulture),
            double.Parse(parts[6], CultureInfo.InvariantCulture),
            parts[7]);
    }
}
