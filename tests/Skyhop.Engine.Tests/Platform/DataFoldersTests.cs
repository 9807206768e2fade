/*
 * Checks where the data and content folders are found, which writes count as staying inside the
 * data folder, and how whole files are written and cleaned up after. Each test builds its own tree
 * of folders and symbolic links below a temporary folder and compares the answers with what is
 * then on disk. Log messages are collected by a sink on a test world. Tests that expect a message
 * first make that world the current one, since the folder methods are not given a world.
 */
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Engine.Tests.Platform;

public sealed class DataFoldersTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly World world = new();
    private readonly MemoryLogSink log = new();

    public DataFoldersTests()
    {
        world.Log.AddSink(log);
    }

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// XDG_DATA_HOME is used when it is an absolute path. A relative, empty or missing value falls
    /// back to .local/share below the home folder.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/home/player", "/xdg/data/skyhop")]
    [InlineData("relative/data", "/home/player", "/home/player/.local/share/skyhop")]
    [InlineData("", "/home/player", "/home/player/.local/share/skyhop")]
    [InlineData(null, "/home/player", "/home/player/.local/share/skyhop")]
    public void The_data_folder_follows_the_data_home_of_the_environment(string? xdg, string home, string expected)
    {
        Assert.Equal(expected, DataFolders.DefaultDataPath(Environment(xdg, home)));
    }

    [Fact]
    public void A_data_folder_from_the_command_line_wins_and_is_created_when_first_asked_for()
    {
        var data = temp.File("chosen/data");
        var environment = Environment(temp.File("xdg"), "/home/player");
        // Without an override the environment decides, which shows that the next call differs
        // because of the override alone.
        Assert.Equal(temp.File("xdg/skyhop"), DataFolders.Resolve(contentOverride: temp.Path, environment: environment).DataPath);

        var folders = DataFolders.Resolve(dataOverride: data, contentOverride: temp.Path, environment: environment);
        // Resolving creates nothing yet. The folder appears when DataPath is read below, and the
        // logs folder when LogsPath is read.
        Assert.False(Directory.Exists(data));

        Assert.Equal(data, folders.DataPath);
        Assert.True(Directory.Exists(data));
        Assert.Equal(Path.Combine(data, "logs"), folders.LogsPath);
        Assert.True(Directory.Exists(folders.LogsPath));
    }

    [Fact]
    public void Content_is_found_beside_the_executable_before_the_source_tree()
    {
        var tree = temp.File("tree");
        var bin = Path.Combine(tree, "src", "Skyhop", "bin", "Debug");
        Directory.CreateDirectory(bin);
        // The solution file marks the root of the source tree, four levels above the bin folder.
        // The content path is built from that root even though no content folder exists there in
        // this test.
        File.WriteAllText(Path.Combine(tree, DataFolders.SolutionFileName), "<Solution />");

        Assert.Equal(Path.Combine(tree, "content"), DataFolders.FindContentPath(bin));

        Directory.CreateDirectory(Path.Combine(bin, "content"));
        Assert.Equal(Path.Combine(bin, "content"), DataFolders.FindContentPath(bin));
        // An override wins over the content folder that now lies beside the executable.
        Assert.Equal(temp.Path, DataFolders.Resolve(dataOverride: temp.Path, contentOverride: temp.Path, baseDirectory: bin).ContentPath);
    }

    [Fact]
    public void Content_that_cannot_be_found_is_reported_and_the_folder_beside_the_executable_is_used()
    {
        var lonely = temp.File("lonely");
        Directory.CreateDirectory(lonely);
        world.MakeCurrent();

        var found = DataFolders.FindContentPath(lonely);

        Assert.Equal(Path.Combine(lonely, "content"), found);
        Assert.True(log.Contains(LogLevel.Warning, lonely));
    }

    /// <summary>
    /// A relative target counts from the folder that holds the link, so "../elsewhere" in the data
    /// folder leads to its sibling. A link that leaves and comes back, such as "../data/cache",
    /// stays inside, and a link that is not on the written path does not matter. The target need
    /// not exist for a link to lead out. The data folder itself, the row with an empty path, is not
    /// accepted as a place to write.
    /// </summary>
    public static TheoryData<string, string, bool> Links => new()
    {
        // link planted in the data folder (name → target, "" for none), path written, stays inside
        { "", "cache/file", true },
        { "", "file", true },
        { "", "../outside", false },
        { "", "", false },
        { "bundles → ../elsewhere", "bundles/pack.bundle", false },
        { "bundles → ../elsewhere", "bundles", false },
        { "bundles → /", "bundles/etc/x", false },
        { "analytics/first.jsonl → ../../elsewhere/stolen", "analytics/first.jsonl", false },
        { "analytics/first.jsonl → ../../elsewhere/missing", "analytics/first.jsonl", false },
        { "bundles → cache", "bundles/pack.bundle", true },
        { "bundles → ./cache/../cache", "bundles/pack.bundle", true },
        { "bundles → ../data/cache", "bundles/pack.bundle", true },
        { "other → ../elsewhere", "bundles/pack.bundle", true },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void A_write_stays_inside_the_data_folder_only_when_no_link_on_the_way_leads_out(string link, string written, bool inside)
    {
        var data = Directory.CreateDirectory(temp.File("data")).FullName;
        Directory.CreateDirectory(Path.Combine(data, "cache"));
        var elsewhere = Directory.CreateDirectory(temp.File("elsewhere")).FullName;
        File.WriteAllText(Path.Combine(elsewhere, "stolen"), "the player's file");
        if (link.Length > 0)
        {
            // Splits the row at the arrow, which is three characters long with its spaces.
            // "bundles → ../elsewhere" gives the name "bundles" and the target "../elsewhere".
            var (name, target) = (link[..link.IndexOf(" → ", StringComparison.Ordinal)], link[(link.IndexOf(" → ", StringComparison.Ordinal) + 3)..]);
            var at = Path.Combine(data, name);
            // A link such as analytics/first.jsonl needs its parent folder before it can be made.
            Directory.CreateDirectory(Path.GetDirectoryName(at)!);
            File.CreateSymbolicLink(at, target);
        }

        Assert.Equal(inside, DataFolders.StaysInside(data, Path.Combine(data, written)));
    }

    [Fact]
    public void A_data_folder_that_is_itself_a_link_is_the_players_choice_and_writes_stay_in_it()
    {
        var real = Directory.CreateDirectory(temp.File("real-data")).FullName;
        Directory.CreateDirectory(Path.Combine(real, "cache"));
        var data = temp.File("data");
        Directory.CreateSymbolicLink(data, real);
        // This target is written with the real path, not the linked one. It counts as inside only
        // if the data folder's own link is resolved before the two are compared.
        Directory.CreateSymbolicLink(Path.Combine(real, "bundles"), Path.Combine(real, "cache"));

        Assert.True(DataFolders.StaysInside(data, Path.Combine(data, "prefs.db")));
        Assert.True(DataFolders.StaysInside(data, Path.Combine(data, "bundles", "pack.bundle")));
    }

    [Fact]
    public void A_data_file_write_through_a_link_out_of_the_folder_is_refused_and_writes_nothing()
    {
        var folders = new DataFolders(temp.File("data"), temp.Path);
        var elsewhere = Directory.CreateDirectory(temp.File("elsewhere")).FullName;
        Directory.CreateSymbolicLink(Path.Combine(folders.DataPath, "cache"), elsewhere);
        world.MakeCurrent();

        Assert.False(folders.WriteDataFile(Path.Combine(folders.DataPath, "cache", "rewardadids"), "x"u8));
        // The same file name directly in the data folder is written, so it is the link that causes
        // the refusal.
        Assert.True(folders.WriteDataFile(Path.Combine(folders.DataPath, "rewardadids"), "x"u8));

        Assert.Empty(Directory.EnumerateFileSystemEntries(elsewhere));
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error).Message;
        Assert.Equal($"Not writing '{Path.Combine(folders.DataPath, "cache", "rewardadids")}': a link on the way leads out of the data folder", error);
    }

    [Fact]
    public void A_whole_file_write_replaces_the_old_file_and_leaves_no_temporary_file()
    {
        var target = temp.File("cache/notice.json");

        Assert.True(DataFolders.WriteAllBytes(target, "old"u8));
        Assert.True(DataFolders.WriteAllBytes(target, "{\"new\":true}"u8));
        // An empty write is a success and leaves an empty file. The cache folder was not made by
        // the test, so the first write had to create it.
        Assert.True(DataFolders.WriteAllBytes(temp.File("cache/empty"), []));

        Assert.Equal("{\"new\":true}", File.ReadAllText(target));
        Assert.Empty(File.ReadAllBytes(temp.File("cache/empty")));
        // Listing the whole folder would reveal a temporary file left by any of the three writes.
        Assert.Equal(["empty", "notice.json"], Directory.GetFiles(temp.File("cache")).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_whole_file_write_that_fails_is_logged_and_leaves_nothing_behind()
    {
        // The target name is taken by a folder, so the final rename cannot happen.
        var target = temp.File("taken");
        Directory.CreateDirectory(target);
        world.MakeCurrent();

        Assert.False(DataFolders.WriteAllBytes(target, "bytes"u8));

        Assert.True(log.Contains(LogLevel.Error, target));
        // The folder holding the target is listed because the temporary file is written beside the
        // target, and a failed rename must remove it.
        Assert.Equal([target], Directory.GetFileSystemEntries(temp.Path));
        Assert.Empty(Directory.GetFileSystemEntries(target));
    }

    // What a whole-file write names its temporary file: the target, a dot and 32 lower-case hex digits, ".tmp".
    private const string Tag = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// The rows that stay are near misses: no name before the tag, 31 digits, upper-case digits, a
    /// "g" among 32 characters, no dot before the tag, or another ending. The pattern has to be
    /// this strict, as a looser one would delete a player's file such as my.track.tmp.
    /// </summary>
    public static TheoryData<string, bool> LeftoverFiles => new()
    {
        { $"rewardadconfig.{Tag}.tmp", true },
        { $"bundles/data.v3.bundle.{Tag}.tmp", true },
        { $"logs/.hidden.{Tag}.tmp", true },
        { "prefs.db", false },
        { "notes.tmp", false },
        { "my.track.tmp", false },
        { $"{Tag}.tmp", false },
        { $"rewardadconfig.{Tag[1..]}.tmp", false },
        { $"rewardadconfig.{Tag.ToUpperInvariant()}.tmp", false },
        { $"rewardadconfig.{Tag[1..]}g.tmp", false },
        { $"rewardadconfig{Tag}.tmp", false },
        { $"rewardadconfig.{Tag}.tmp.bak", false },
        { $"rewardadconfig.{Tag}.TMP", false },
    };

    [Theory]
    [MemberData(nameof(LeftoverFiles))]
    public void Leftover_temporary_files_of_whole_file_writes_are_removed_and_nothing_else(string name, bool removed)
    {
        world.MakeCurrent();
        var folders = new DataFolders(temp.File("data"), temp.File("content"));
        var file = Path.Combine(folders.DataPath, name);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "half a file");

        // The return value is the number of files removed, so each row expects one or zero.
        Assert.Equal(removed ? 1 : 0, folders.RemoveLeftoverTempFiles());

        Assert.Equal(!removed, File.Exists(file));
    }

    [Fact]
    public void Removing_leftovers_keeps_to_the_data_folder_and_follows_no_link_out_of_it()
    {
        world.MakeCurrent();
        var folders = new DataFolders(temp.File("data"), temp.File("content"));
        var outside = temp.File("elsewhere");
        Directory.CreateDirectory(outside);
        // This file has a matching name but lies next to the data folder, not in it.
        var beside = temp.File($"beside.{Tag}.tmp");
        var linkedTo = Path.Combine(outside, $"theirs.{Tag}.tmp");
        File.WriteAllText(beside, "");
        File.WriteAllText(linkedTo, "");
        Directory.CreateSymbolicLink(Path.Combine(folders.DataPath, "linked"), outside);
        // The link's own name matches too, yet it is not counted as a leftover and its target must
        // survive.
        File.CreateSymbolicLink(Path.Combine(folders.DataPath, $"link.{Tag}.tmp"), linkedTo);
        // A folder is kept even when its name has the form of a temporary file.
        var folderNamedLikeOne = Path.Combine(folders.DataPath, $"cache.{Tag}.tmp");
        Directory.CreateDirectory(folderNamedLikeOne);

        Assert.Equal(0, folders.RemoveLeftoverTempFiles());

        Assert.True(File.Exists(beside) && File.Exists(linkedTo) && Directory.Exists(folderNamedLikeOne));
    }

    [Fact]
    public void Leftovers_are_counted_in_the_log_and_a_clean_folder_logs_nothing()
    {
        world.MakeCurrent();
        var folders = new DataFolders(temp.File("data"), temp.File("content"));
        // The first call finds nothing, and the last check shows that it did not log a count of
        // zero.
        Assert.Equal(0, folders.RemoveLeftoverTempFiles());
        File.WriteAllText(Path.Combine(folders.DataPath, $"a.{Tag}.tmp"), "");
        File.WriteAllText(Path.Combine(folders.DataPath, $"b.{Tag}.tmp"), "");

        Assert.Equal(2, folders.RemoveLeftoverTempFiles());

        // Two removed files give one message with the total, not one message each.
        Assert.Single(log.Entries, e => e.Message.StartsWith("Removed 2 temporary file(s) left in ", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Entries, e => e.Message.StartsWith("Removed 0", StringComparison.Ordinal));
    }

    /// <summary>
    /// Stands in for the process environment with two variables, so the tests do not depend on the
    /// machine they run on. Any other name gives null, as an unset variable does. Inside this class
    /// the name Environment means this method, not System.Environment.
    /// </summary>
    private static Func<string, string?> Environment(string? xdg, string home) =>
        name => name switch
        {
            "XDG_DATA_HOME" => xdg,
            "HOME" => home,
            _ => null,
        };
}
