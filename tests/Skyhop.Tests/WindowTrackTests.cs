using Skyhop.Runs.Replay;

namespace Skyhop.Tests;

[Collection(ScreenshotCollection.Name)]
public sealed class WindowTrackTests(VirtualDisplay display) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("skyhop-window-track-").FullName;

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
    }

    [WindowFact]
    public void A_play_recorded_in_a_window_is_written_when_the_game_quits_and_replays_in_a_window()
    {
        display.Ensure();
        var path = Path.Combine(folder, "idle.track");

        var recording = GameProcess.Run("--scene", "playscene1", "--language", "en", "--frames", "90", "--record", path, "--data-dir", folder);
        Assert.True(recording.ExitCode == 0, recording.Err);
        var track = InputTrack.Load(path);

        // Nobody pressed: the hero ran along the ground for every frame the clock ran.
        Assert.Equal(("1", "1", "en"), (track.Chapter, track.Hero, track.Language));
        Assert.Empty(track.Events);
        Assert.InRange(track.Length, 1, 90);

        var replay = GameProcess.Run("--replay", path, "--data-dir", folder);
        // Only the window library's own warnings (no sound device here) share the output with the summary.
        var line = Assert.Single(replay.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => !l.StartsWith("WARNING: ", StringComparison.Ordinal));
        Assert.Equal($"replay: chapter 1 not completed after {track.Length + ReplayRun.GraceFrames} frames, 0 deaths, 0 coins, 0 radish, score 0", line);
        Assert.Equal(1, replay.ExitCode);
    }
}
