/*
 * Runs the demo scene headless and reads what it leaves in the data folder. One test compares the
 * logs of two equal runs and checks the order of the demo's main events; the other starts the game
 * on a damaged prefs file and checks that the file is kept and replaced.
 */
namespace Skyhop.Tests;

public sealed class DemoRunTests
{
    [Fact]
    public void The_demo_runs_600_headless_frames_the_same_way_twice()
    {
        var data = Directory.CreateTempSubdirectory("skyhop-demo-").FullName;
        try
        {
            // Both runs use the same data folder on purpose: the second keeps the first one's log
            // as skyhop.prev.log, so both can be read afterwards.
            var first = GameProcess.Run("--scene", "demo", "--headless", "--frames", "600", "--data-dir", data);
            var second = GameProcess.Run("--scene", "demo", "--headless", "--frames", "600", "--data-dir", data);

            Assert.Equal(0, first.ExitCode);
            Assert.Equal(0, second.ExitCode);
            var log = File.ReadAllText(Path.Combine(data, "logs", "skyhop.log"));
            var previous = File.ReadAllText(Path.Combine(data, "logs", "skyhop.prev.log"));
            // The demo's own lines and scene changes repeat frame for frame; the shipped datasheet
            // read beside them finishes whenever its file read does, and only the first run
            // stores the package versions.
            Assert.Equal(DemoLines(previous), DemoLines(log));
            // Only the second run's log is searched for errors and warnings.
            Assert.DoesNotContain("ERROR", log);
            Assert.DoesNotContain("WARN", log);

            // What the demo is there to show, in the order it happens.
            string[] moments =
            [
                "Scene 'demo' loaded",
                "demo: 1 s of real time passed at frame 61",
                "demo: 1 s of game time passed at frame 121",
                "demo: copied 'Star Template' (6 of 6)",
                "demo: switching to scene 'demo_b'",
                "Scene 'demo_b' loaded",
                "demo: 'Keeper' survived into scene 'demo_b'",
                "Headless run finished after 600 frames",
            ];
            var at = moments.Select(m => log.IndexOf(m, StringComparison.Ordinal)).ToArray();
            // IndexOf gives -1 for a missing moment. That is ruled out first, with the whole log
            // as the message, because a -1 in first place would still pass as sorted.
            Assert.All(at, index => Assert.True(index >= 0, log));
            // Sorting must change nothing: each moment's first appearance has to come after the
            // one before it in the list.
            Assert.Equal(at.Order(), at);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_damaged_prefs_file_is_reported_kept_aside_and_the_game_starts_with_a_fresh_store()
    {
        var data = Directory.CreateTempSubdirectory("skyhop-prefs-").FullName;
        try
        {
            var garbage = "this is not a database, it is a note"u8.ToArray();
            File.WriteAllBytes(Path.Combine(data, "prefs.db"), garbage);

            var run = GameProcess.Run("--scene", "demo", "--headless", "--frames", "3", "--data-dir", data);

            Assert.Equal(0, run.ExitCode);
            var log = File.ReadAllText(Path.Combine(data, "logs", "skyhop.log"));
            Assert.Contains("is damaged", log);
            // The pattern allows for a suffix after .bad, but there must be exactly one such file,
            // and its bytes must equal the damaged ones.
            var aside = Assert.Single(Directory.GetFiles(data, "prefs.db.bad*"));
            Assert.Equal(garbage, File.ReadAllBytes(aside));
            // The old file was moved aside, so a prefs.db here is the new store.
            Assert.True(File.Exists(Path.Combine(data, "prefs.db")));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Keeps whole lines with their frame and time stamps, so comparing two logs also compares when
    /// things happened.
    /// </summary>
    private static string[] DemoLines(string log) =>
        [.. log.Split('\n').Where(l => l.Contains("] INFO  demo", StringComparison.Ordinal) || l.Contains("] INFO  Scene '", StringComparison.Ordinal) || l.Contains("Headless run finished", StringComparison.Ordinal))];
}
