/*
 * Replays recorded input tracks and checks how the runs end. The first two tests start the whole
 * game through GameProcess and judge its output, exit code and data folder. The last two drive a
 * ReplaySession inside the test process, one to compare two runs of the same track, the other to
 * record key presses and compare them with the track they were taken from.
 */
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Runs.Replay;

namespace Skyhop.Tests;

/// <summary>Every chapter is proven completable by a recorded run; these replay them.</summary>
public sealed class ChapterReplayTests
{
    /// <summary>
    /// The chapter 1 track, used wherever one chapter is enough.
    /// </summary>
    private static readonly string Track = RecordedChapters.Track("1");

    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    [InlineData("3")]
    [InlineData("4")]
    [InlineData("5")]
    [InlineData("6")]
    public void The_game_replays_a_chapter_headless_to_its_end_in_one_line_and_exit_code_0(string chapter)
    {
        var data = Directory.CreateTempSubdirectory("skyhop-replay-").FullName;
        try
        {
            var (code, stdout, stderr) = GameProcess.Run("--headless", "--replay", RecordedChapters.Track(chapter), "--data-dir", data);

            // Assert.Single also fails on extra output, so the summary has to be the only
            // non-empty line on standard output.
            var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith($"replay: chapter {chapter} completed in ", line);
            Assert.Equal(0, code);
            Assert.Equal(string.Empty, stderr);

            // The replay kept to a store of its own and reported nothing.
            Assert.False(File.Exists(Path.Combine(data, "prefs.db")));
            Assert.False(Directory.Exists(Path.Combine(data, "analytics")));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // A frame limit runs the play for exactly that long: past its end to watch the success
    // page, or short of it to capture a moment. The run completes in its track's length.
    [Theory]
    [InlineData(490, "replay: chapter 1 completed in {length} frames, ", 0)]
    [InlineData(null, "replay: chapter 1 not completed after 100 frames, ", 1)]
    public void A_frame_limit_runs_the_replay_exactly_that_long(int? pastTheEnd, string expected, int exitCode)
    {
        // The limit is built from the track's own length, so recording the chapter again does not
        // break the test. With 490 the run goes on for 490 frames after the track ends; with null
        // it stops at frame 100, before the chapter is completed.
        var length = InputTrack.Load(Track).Length;
        var frames = (pastTheEnd is { } past ? length + past : 100).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Attribute arguments must be constants, so the expected text carries a {length} mark that
        // is filled in here.
        var summary = expected.Replace("{length}", length.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        var data = Directory.CreateTempSubdirectory("skyhop-replay-").FullName;
        try
        {
            var (code, stdout, _) = GameProcess.Run("--headless", "--replay", Track, "--frames", frames, "--data-dir", data);

            Assert.StartsWith(summary, Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            Assert.Equal(exitCode, code);
            // The summary is logged in the last frame run, stamped with the world's frame count.
            var logged = File.ReadLines(Path.Combine(data, "logs", "skyhop.log")).Last(l => l.Contains("replay: chapter"));
            // Takes the first number between the brackets of the log stamp: "[   108     1.800]
            // INFO ..." gives 108. The padding varies with the number's width, hence the removal
            // of empty parts.
            var stamp = int.Parse(logged.AsSpan(1, logged.IndexOf(']') - 1).ToString().Split(' ', StringSplitOptions.RemoveEmptyEntries)[0], System.Globalization.CultureInfo.InvariantCulture);
            // The stamp may run up to two frames past the limit but may not fall short of it.
            Assert.InRange(stamp, int.Parse(frames, System.Globalization.CultureInfo.InvariantCulture), int.Parse(frames, System.Globalization.CultureInfo.InvariantCulture) + 2);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Chapter_1_replays_the_same_way_twice_in_one_process()
    {
        var content = DataFolders.FindContentPath(AppContext.BaseDirectory);
        var track = InputTrack.Load(Track);

        // Both rounds share the loaded track, but each has a session of its own, disposed before
        // the next begins. State that the first run left behind in the process and that changed
        // the second would show up as a different summary.
        var summaries = new string[2];
        for (var i = 0; i < summaries.Length; i++)
        {
            using var session = new ReplaySession(content, track);
            session.RunToEnd();
            // Two runs that failed alike would also have equal summaries, so completion is checked
            // in each round.
            Assert.True(session.Run.Completed, session.Run.Summary());
            summaries[i] = session.Run.Summary();
        }

        Assert.Equal(summaries[0], summaries[1]);
    }

    [Fact]
    public void Jump_keys_on_the_play_scene_are_recorded_as_the_presses_they_made()
    {
        var content = DataFolders.FindContentPath(AppContext.BaseDirectory);
        var played = InputTrack.Load(Track);
        var path = Path.Combine(Path.GetTempPath(), $"skyhop-keys-{Guid.NewGuid():N}.track");
        const int Frames = 600;
        try
        {
            // Nothing replayed: the chapter's first presses are made with Space instead, as a player would.
            using (var session = new ReplaySession(content, new InputTrack("1", "1", "zh-Hans") { Length = Frames }, beforeLoad: w => w.AddSystem(new TrackRecorder(w, path))))
            {
                foreach (var e in played.Events.Where(e => e.Frame <= Frames))
                {
                    // Each event is scheduled on its recorded frame before any frame runs: a press
                    // becomes Space down, any other kind Space up. Events after frame 600 are left
                    // out, here and in the comparison below.
                    session.Host.At(e.Frame, e.Kind == TrackEventKind.Press ? InputEvent.Down(Key.Space) : InputEvent.Up(Key.Space));
                }

                session.Host.RunFrames(Frames);
            }

            var recorded = InputTrack.Load(path);
            // The recorded length has to be the 600 frames run, not the frame of the last key
            // event.
            Assert.Equal(Frames, recorded.Length);
            Assert.Equal(played.Events.Where(e => e.Frame <= Frames), recorded.Events);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
