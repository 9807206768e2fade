using System.Diagnostics;
using Skyhop.Engine.Platform;
using Skyhop.Runs;
using Skyhop.Runs.Ghosts;
using Skyhop.Runs.Replay;

namespace Skyhop.Bench;

/// <summary>
/// What the ghost of the best run costs the play: chapter 1's recorded run played without a
/// ghost, then with its own run kept as the ghost (its side world stepped in each frame). Per
/// play: the first frame (which builds the ghost's world), the steady frames' mean and 99th
/// percentile, and the bytes the play's thread allocates per steady frame.
/// </summary>
internal static class GhostBenchmark
{
    // The opening seconds (loading, the first pickups' pools) are left out of the steady figures.
    private const int SettleFrames = 300;

    public static void Run()
    {
        var trackFile = Tracks.For(1);
        if (!File.Exists(trackFile))
        {
            Console.WriteLine($"ghost: no track at {trackFile}; nothing measured");
            return;
        }

        var track = InputTrack.Load(trackFile);
        var content = DataFolders.FindContentPath(AppContext.BaseDirectory);
        var data = Path.Combine(Path.GetTempPath(), $"skyhop-ghost-bench-{Environment.ProcessId}");
        try
        {
            // Once each before measuring: the first play of a process makes its types and tables.
            Play(content, track, data, ghost: false);
            Play(content, track, data, ghost: true);
            Report("without a ghost", Play(content, track, data, ghost: false));
            Report("with a ghost", Play(content, track, data, ghost: true));
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    private static (double FirstMs, double[] FrameMs, double BytesPerFrame) Play(string content, InputTrack track, string data, bool ghost)
    {
        var folders = new DataFolders(data, content);
        var kept = Path.Combine(data, GhostStore.FolderName, "chapter1-hero1.track");
        if (ghost)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
            track.Save(kept);
        }
        else if (File.Exists(kept))
        {
            File.Delete(kept);
        }

        using var session = new ReplaySession(content, track, beforeLoad: world => PlatformServices.RegisterGhosts(world, folders));
        var watch = Stopwatch.StartNew();
        session.Step();
        var first = watch.Elapsed.TotalMilliseconds;
        for (var i = 1; i < SettleFrames; i++)
        {
            session.Step();
        }

        var times = new List<double>();
        GC.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        while (!session.Run.IsOver)
        {
            var start = Stopwatch.GetTimestamp();
            session.Step();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Math.Max(1, times.Count);
        return (first, [.. times], bytes);
    }

    private static void Report(string label, (double FirstMs, double[] FrameMs, double BytesPerFrame) play)
    {
        var sorted = play.FrameMs.Order().ToArray();
        var p99 = sorted[(int)(sorted.Length * 0.99)];
        Console.WriteLine($"ghost: {label}: first frame {play.FirstMs:0.0} ms; {sorted.Length} steady frames, mean {sorted.Average():0.000} ms, p99 {p99:0.000} ms, {play.BytesPerFrame:0} bytes allocated per frame");
    }
}
