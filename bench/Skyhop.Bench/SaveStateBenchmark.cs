using Skyhop.Engine.Platform;
using Skyhop.Engine.SaveStates;
using Skyhop.Runs.Replay;

namespace Skyhop.Bench;

/// <summary>
/// Capturing and restoring the play scene of chapter 1 in mid-climb: time per state, the bytes
/// a state takes, how many objects it copies and which kinds make up most of them.
/// </summary>
internal static class SaveStateBenchmark
{
    // Well into the climb: the tower built, the hero among platforms and hazards, contacts running.
    private const int PlayFrames = 1200;
    private const int Repetitions = 200;

    public static void Run()
    {
        var trackFile = Tracks.InTree(ChapterBenchmark.TrackPath);
        if (!File.Exists(trackFile))
        {
            Console.WriteLine($"savestate: no track at {trackFile}; nothing measured");
            return;
        }

        using var session = new ReplaySession(DataFolders.FindContentPath(AppContext.BaseDirectory), InputTrack.Load(trackFile));
        for (var i = 0; i < PlayFrames; i++)
        {
            session.Step();
        }

        // The first capture makes the per-type methods; it is left out of the figures.
        var state = SaveState.Capture(session.World);
        state.Restore();

        var capture = Measurement.Of(Repetitions, () => state = SaveState.Capture(session.World));
        var restore = Measurement.Of(Repetitions, state.Restore);

        Console.WriteLine($"savestate: play frame {PlayFrames} of chapter 1, {state.ObjectCount} objects copied, {state.Bytes / 1024.0:0.0} KiB per state");
        Console.WriteLine($"savestate: capture {capture.MillisecondsEach:0.000} ms each ({capture.BytesEach / 1024.0:0.0} KiB allocated, {capture.Gen0Collections} gen-0 collections over {Repetitions})");
        Console.WriteLine($"savestate: restore {restore.MillisecondsEach:0.000} ms each ({restore.BytesEach:0} bytes allocated)");
        foreach (var (type, count) in state.CountByType().Take(10))
        {
            Console.WriteLine($"savestate:   {count,6} {type}");
        }
    }
}
