/*
 * Tests the frame clock and the log: how real seconds and the time scale become game time, what a
 * log entry carries, and which files FileLogSink leaves after several runs. The clock tests need
 * only a bare World, the entry test runs a HeadlessHost with a sink in memory, and the file test
 * works in a temporary directory that it deletes afterwards.
 */
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Engine.Tests.Core;

public sealed class TimeAndLogTests
{
    /// <summary>
    /// Real time is clamped to between 0 and 1/3 s before scaling: 5 s counts as 1/3, and -1 s as 0
    /// whatever the scale.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f / 60, 1f / 60)]
    [InlineData(0f, 1f / 60, 0f)]
    [InlineData(0.001f, 1f / 60, 0.001f / 60)]
    [InlineData(1f, 5f, 1f / 3)]
    [InlineData(2f, -1f, 0f)]
    public void A_frame_advances_game_time_by_the_scaled_and_clamped_real_time(float scale, float real, float expectedDelta)
    {
        var world = new World();
        world.Time.TimeScale = scale;

        world.RunFrame(real);

        Assert.Equal(expectedDelta, world.Time.DeltaTime, 6);
        Assert.Equal(expectedDelta, world.Time.GameTime, 6);
        Assert.Equal(Math.Clamp(real, 0f, 1f / 3), world.Time.UnscaledDeltaTime, 6);
        Assert.Equal(1, world.Time.FrameCount);
    }

    [Fact]
    public void A_negative_time_scale_is_refused()
    {
        var time = new World().Time;
        Assert.Throws<ArgumentOutOfRangeException>(() => time.TimeScale = -1);
    }

    [Fact]
    public void Log_lines_carry_frame_and_game_time_and_an_exception_its_full_text()
    {
        var host = new HeadlessHost();
        var sink = new MemoryLogSink();
        host.World.Log.AddSink(sink);
        host.RunFrames(3);

        // The exception is really thrown and caught, since only then does it have a stack trace,
        // from which the method name in the message comes.
        try
        {
            ReadHeader();
        }
        catch (InvalidDataException e)
        {
            Log.Error("failed to read", e);
        }

        var entry = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Equal(3, entry.Frame);
        Assert.Contains("System.IO.InvalidDataException: bad header", entry.Message);
        Assert.Contains(nameof(ReadHeader), entry.Message);
        // Three frames of 1/60 s give the frame number 3 and the game time 0.050 in the prefix.
        Assert.StartsWith("[     3     0.050] ERROR failed to read", entry.Format());
    }

    private static void ReadHeader() => throw new InvalidDataException("bad header");

    [Fact]
    public void The_log_file_is_one_per_run_and_keeps_the_previous_run()
    {
        var dir = Directory.CreateTempSubdirectory("skyhop-log-");
        try
        {
            var path = Path.Combine(dir.FullName, "logs", "skyhop.log");
            foreach (var run in new[] { "first", "second", "third" })
            {
                // Disposed at the end of each pass, which closes the file before the next run
                // opens the same path. After the third run the current file holds "third", the
                // previous one "second", and "first" is gone.
                using var sink = new FileLogSink(path);
                sink.Write(new LogEntry(LogLevel.Info, run, 0, 0));
            }

            Assert.Contains("third", File.ReadAllText(path));
            Assert.DoesNotContain("second", File.ReadAllText(path));
            Assert.Contains("second", File.ReadAllText(FileLogSink.PreviousPath(path)));
            Assert.Equal(2, Directory.GetFiles(Path.GetDirectoryName(path)!).Length);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
