using Skyhop.Engine.Platform;

namespace Skyhop.Tests;

/// <summary>
/// One running game per data folder, as the executable enforces it: a second start on a held
/// folder stops at once and touches nothing, replays run beside the game, a crashed game never
/// blocks the next start, and a start that holds the folder clears what interrupted writes left.
/// </summary>
public sealed class DataFolderRunTests : IDisposable
{
    // What a whole-file write names its temporary file: the target, a dot, 32 lower-case hex digits, ".tmp".
    private const string Leftover = "rewardadconfig.0123456789abcdef0123456789abcdef.tmp";

    private static readonly string Track = RecordedChapters.Track("1");

    private readonly string data = Directory.CreateTempSubdirectory("skyhop-folder-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Fact]
    public void A_second_start_on_a_held_folder_says_so_in_one_line_exits_non_zero_and_leaves_the_folder_alone()
    {
        File.WriteAllText(Path.Combine(data, Leftover), "half");
        Assert.Equal(DataFolderLockResult.Acquired, DataFolderLock.TryAcquire(data, out var held, out _));
        using (held)
        {
            var (code, stdout, stderr) = GameProcess.Run("--headless", "--frames", "5", "--data-dir", data);

            Assert.Equal(Launcher.AlreadyRunning, code);
            Assert.Equal("", stdout);
            Assert.Equal($"skyhop: the game is already running with the data folder {data}", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            Assert.Equal([Leftover, DataFolderLock.FileName], Directory.GetFileSystemEntries(data).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
    }

    [Fact]
    public void A_running_game_refuses_a_second_copy_lets_replays_run_beside_it_and_when_it_crashes_the_next_start_runs()
    {
        using var game = GameProcess.Start("--headless", "--frames", "100000000", "--data-dir", data);
        try
        {
            // The prefs store is opened only once the folder is held.
            Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(data, Launcher.PrefsFileName)) || game.HasExited, TimeSpan.FromMinutes(1)));
            Assert.False(game.HasExited, "the first game stopped on its own");

            var second = GameProcess.Run("--headless", "--frames", "5", "--data-dir", data);
            var replays = Enumerable.Range(0, 2).AsParallel().Select(_ => GameProcess.Run("--headless", "--replay", Track, "--frames", "60", "--data-dir", data)).ToList();

            Assert.Equal(Launcher.AlreadyRunning, second.ExitCode);
            Assert.All(replays, r => Assert.StartsWith("replay: chapter 1 not completed after 60 frames, ", r.Out));
        }
        finally
        {
            game.Kill();
            game.WaitForExit();
        }

        File.WriteAllText(Path.Combine(data, Leftover), "half");
        var next = GameProcess.Run("--headless", "--frames", "5", "--data-dir", data);

        Assert.Equal(0, next.ExitCode);
        Assert.False(File.Exists(Path.Combine(data, Leftover)), "the start did not clear the leftover temporary file");
        Assert.Equal(DataFolderLockResult.Acquired, DataFolderLock.TryAcquire(data, out var free, out _));
        free!.Dispose();
    }
}
