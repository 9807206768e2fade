using System.Globalization;
using Skyhop.Engine.Platform;

namespace Skyhop.Bench;

/// <summary>
/// Launch to the first frame on screen, on one core, side by side in one run: the game
/// (its logo scene, the way a player starts it) against a bare Raylib-cs program that opens a
/// window of the same size and draws one frame. Both print a line when their first frame is
/// presented; the time is taken when that line arrives here, from the moment the process
/// was started. Seven alternating rounds of the starts (three of the chapter), medians, and the
/// ratio (the goal: at most 2). With <see cref="Installed"/> the installable build (the
/// self-contained folder a player unpacks, its runtime precompiled with the game) is measured
/// beside them. Also the peak memory of each and of a chapter played in a window for five
/// seconds. Needs a display; under Xvfb it measures software OpenGL.
/// </summary>
internal static class StartupBenchmark
{
    private const int Rounds = 7;
    private const int ChapterRounds = 3;
    private const string BareFirstFrame = "First frame on screen";
    private const int ChapterFrames = 300;

    /// <summary>The folder of an installable build (or its executable) to measure as well; null measures only the build beside the benchmarks.</summary>
    public static string? Installed { get; set; }

    public static void Run()
    {
        if (WindowHost.DisplayProblem() is { } problem)
        {
            Console.WriteLine($"startup: skipped, {problem}");
            return;
        }

        var game = Beside("Skyhop");
        var bare = Beside("Skyhop.BareWindow");
        if (!File.Exists(game) || !File.Exists(bare))
        {
            Console.WriteLine($"startup: needs {game} and {bare}; nothing measured");
            return;
        }

        var installed = InstalledExecutable();
        if (Installed is not null && installed is null)
        {
            Console.WriteLine($"startup: no installable build's executable in {Installed}; measuring the build beside the benchmarks only");
        }

        var bareRuns = new List<PinnedProcess>();
        var gameRuns = new List<PinnedProcess>();
        var installedRuns = new List<PinnedProcess>();
        var chapterRuns = new List<PinnedProcess>();
        for (var round = 0; round < Rounds; round++)
        {
            bareRuns.Add(PinnedProcess.Run(bare, []));
            gameRuns.Add(Game(game, round, "logo", 1));
            if (installed is not null)
            {
                installedRuns.Add(Game(installed, round, "logo", 1));
            }

            if (round < ChapterRounds)
            {
                chapterRuns.Add(Game(game, round, "playscene1", ChapterFrames));
            }
        }

        var bareFirst = FirstFrames(bareRuns, BareFirstFrame);
        var gameFirst = FirstFrames(gameRuns, WindowHost.FirstFrameMessage);
        Console.WriteLine($"startup: core {PinnedProcess.Core}, medians of {Rounds} rounds ({ChapterRounds} of the chapter)");
        Console.WriteLine("startup: program | launch to first frame s | whole run s | peak MB");
        Row("bare Raylib-cs window", bareFirst, bareRuns);
        Row("the game (logo scene)", gameFirst, gameRuns);
        var installedFirst = installedRuns.Count > 0 ? FirstFrames(installedRuns, WindowHost.FirstFrameMessage) : double.NaN;
        if (installedRuns.Count > 0)
        {
            Row("the installable build (logo scene)", installedFirst, installedRuns);
        }

        Row($"chapter 1 in a window, {ChapterFrames} frames", double.NaN, chapterRuns);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup: launch to first frame, game / bare: {gameFirst / bareFirst:0.00}x"));
        if (installedRuns.Count > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup: launch to first frame, installable build / bare: {installedFirst / bareFirst:0.00}x"));
        }
    }

    private static string? InstalledExecutable()
    {
        if (Installed is null)
        {
            return null;
        }

        var name = OperatingSystem.IsWindows() ? "Skyhop.exe" : "Skyhop";
        var path = Directory.Exists(Installed) ? Path.Combine(Installed, name) : Installed;
        return File.Exists(path) ? Path.GetFullPath(path) : null;
    }

    private static PinnedProcess Game(string game, int round, string scene, int frames)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), $"skyhop-startup-{Environment.ProcessId}-{scene}-{round}");
        var run = PinnedProcess.Run(game, ["--scene", scene, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--window", "540x960", "--data-dir", dataDir]);
        OneCoreBenchmark.TryDelete(dataDir);
        return run;
    }

    private static double FirstFrames(List<PinnedProcess> runs, string marker) =>
        PinnedProcess.Median(runs.Select(r => r.FirstLine(marker)?.TotalSeconds ?? double.NaN));

    private static void Row(string name, double firstFrame, List<PinnedProcess> runs) =>
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"startup: {name} | {(double.IsNaN(firstFrame) ? "-" : firstFrame.ToString("0.000", CultureInfo.InvariantCulture))} | {PinnedProcess.Median(runs.Select(r => r.Elapsed.TotalSeconds)):0.000} | {PinnedProcess.Median(runs.Select(r => r.PeakResidentBytes / 1e6)):0}"));

    private static string Beside(string program) =>
        Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? program + ".exe" : program);
}
