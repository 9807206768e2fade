using System.Diagnostics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Runs.Replay;

namespace Skyhop.Bench;

/// <summary>
/// The chapter 1 replay headless, as <c>--headless --replay</c> plays it: simulated frames per
/// second over the whole play on one thread, and what a frame of steady play costs and
/// allocates (the goal is nothing), then the same steady frames split by the phases of the
/// frame, so a frame that allocates shows where.
/// </summary>
internal static class ChapterBenchmark
{
    public const string TrackPath = "tests/Skyhop.Tests/replays/chapter1-hero1.track";

    // The play scene's first second builds the tower, the hero and the modules; steady play is after it.
    private const int WarmupFrames = 120;

    public static void Run()
    {
        var content = DataFolders.FindContentPath(AppContext.BaseDirectory);
        var trackFile = Tracks.InTree(TrackPath);
        if (!File.Exists(trackFile))
        {
            Console.WriteLine($"chapter: no track at {trackFile}; nothing measured");
            return;
        }

        Measure(content, InputTrack.Load(trackFile));
    }

    /// <summary>Replays <paramref name="track"/> on the play scene of <paramref name="content"/> and reports.</summary>
    public static void Measure(string content, InputTrack track)
    {

        // The whole play, start-up included: once cold (loading and compiling the code), once warm.
        foreach (var label in (string[])["cold", "warm"])
        {
            var watch = Stopwatch.StartNew();
            using var whole = new ReplaySession(content, track);
            whole.RunToEnd();
            watch.Stop();
            if (label == "cold")
            {
                Console.WriteLine($"chapter: {whole.Run.Summary()}");
            }

            Console.WriteLine($"chapter: whole play ({label}) {whole.Run.PlayFrames} frames in {watch.Elapsed.TotalMilliseconds:0} ms, {whole.Run.PlayFrames / watch.Elapsed.TotalSeconds:0} frames/s");
        }

        // Steady play: from the end of the warm-up to just before the chapter's end.
        var steadyFrames = Math.Max(1, track.Length - WarmupFrames - 30);
        using var session = new ReplaySession(content, track);
        for (var i = 0; i < WarmupFrames; i++)
        {
            session.Step();
        }

        var phases = new FramePhases(session.World);
        var steady = Measurement.Of(steadyFrames, session.Step);
        Console.WriteLine($"chapter: steady play {steady.Count} frames, {steady.MicrosecondsEach:0.0} us per frame, {1e6 / steady.MicrosecondsEach:0} frames/s");
        Console.WriteLine($"chapter: {steady.BytesEach:0.0} bytes allocated per frame, {steady.Gen0Collections} gen-0 collections");
        foreach (var (name, bytes) in phases.Totals())
        {
            if (bytes > 0)
            {
                Console.WriteLine($"chapter:   {name}: {(double)bytes / steady.Count:0.0} bytes per frame");
            }
        }
    }

    /// <summary>
    /// A system last in the world's list that notes the thread's allocated bytes as the frame
    /// passes it, splitting the frame in four: the bytes between two of its calls belong to the
    /// phase between them.
    /// </summary>
    private sealed class FramePhases : IWorldSystem
    {
        private static readonly string[] Names =
        [
            "end of frame (end-of-frame tasks, destroys), start of the next (background work, input routing)",
            "physics steps and their contact callbacks",
            "first-frame and per-frame calls, frame tasks, animation",
            "after-frame calls and drawing",
        ];

        private readonly long[] totals = new long[Names.Length];
        private long mark;
        private int phase = -1;

        public FramePhases(World world) => world.AddSystem(this);

        public IEnumerable<(string Name, long Bytes)> Totals() => Names.Select((n, i) => (n, totals[i]));

        public void BeginFrame() => Enter(1);

        // Called after each step's work, so the bytes of every step land in the physics phase.
        public void FixedStep(float dt) => Enter(2, from: 1);

        public void AfterUpdate() => Enter(3);

        public void Render() => Enter(0);

        private void Enter(int next, int? from = null)
        {
            var now = GC.GetAllocatedBytesForCurrentThread();
            if (phase >= 0)
            {
                totals[from ?? phase] += now - mark;
            }

            phase = next;
            mark = GC.GetAllocatedBytesForCurrentThread();
        }
    }
}
