/*
 * Runs the animation demo for 200 headless frames in a temporary data folder, then compares the
 * lines it logged with an exact list of text, frame numbers and times.
 */
namespace Skyhop.Tests;

public sealed class AnimationDemoRunTests
{
    [Fact]
    public void The_animation_demo_runs_headless_and_its_events_log_on_the_frames_the_clips_place_them()
    {
        var data = Directory.CreateTempSubdirectory("skyhop-animation-demo-").FullName;
        try
        {
            var (code, _, err) = GameProcess.Run("--scene", "animation_demo", "--headless", "--frames", "200", "--data-dir", data);

            // Checked before the log is read, so a failed run shows its error output instead of a
            // missing file.
            Assert.True(code == 0, err);
            var log = File.ReadAllText(Path.Combine(data, "logs", "skyhop.log"));
            Assert.DoesNotContain("ERROR", log);
            Assert.DoesNotContain("WARN", log);

            // A bounce lasts 1.2 s (72 frames); the star swaps its picture 1.5 s into its 2 s loop.
            string[] moments =
            [
                "[     1     0.017] INFO  animation demo: ball landed (1), squashed to 0.6",
                "[    36     0.600] INFO  animation demo: ball at the top at frame 36",
                "[    72     1.200] INFO  animation demo: ball landed (2), squashed to 0.6",
                "[    90     1.500] INFO  animation demo: star shows the ball",
                "[   108     1.800] INFO  animation demo: ball at the top at frame 108",
                "[   144     2.400] INFO  animation demo: ball landed (3), squashed to 0.6",
                "[   180     3.000] INFO  animation demo: ball at the top at frame 180",
            ];
            // The comparison covers number, order and stamps of the demo's lines. At 60 frames a
            // second the third landing falls at 2 × 1.2 s = 2.4 s, frame 144; a fourth would come
            // at frame 216, after the run has ended.
            var lines = log.Split('\n').Where(l => l.Contains("animation demo:", StringComparison.Ordinal)).ToArray();
            Assert.Equal(moments, lines);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
