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
        Assert.Equal(temp.File("xdg/skyhop"), DataFolders.Resolve(contentOverride: temp.Path, environment: environment).DataPath);

        var folders = DataFolders.Resolve(dataOverride: data, contentOverride: temp.Path, environment: environment);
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
        File.WriteAllText(Path.Combine(tree, DataFolders.SolutionFileName), "<Solution />");

        Assert.Equal(Path.Combine(tree, "content"), DataFolders.FindContentPath(bin));

        Directory.CreateDirectory(Path.Combine(bin, "content"));
        Assert.Equal(Path.Combine(bin, "content"), DataFolders.FindContentPath(bin));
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

    [Fact]
    public void A_whole_file_write_replaces_the_old_file_and_leaves_no_temporary_file()
    {
        var target = temp.File("cache/notice.json");

        Assert.True(DataFolders.WriteAllBytes(target, "old"u8));
        Assert.True(DataFolders.WriteAllBytes(target, "{\"new\":true}"u8));
        Assert.True(DataFolders.WriteAllBytes(temp.File("cache/empty"), []));

        Assert.Equal("{\"new\":true}", File.ReadAllText(target));
        Assert.Empty(File.ReadAllBytes(temp.File("cache/empty")));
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
        Assert.Equal([target], Directory.GetFileSystemEntries(temp.Path));
        Assert.Empty(Directory.GetFileSystemEntries(target));
    }

    private static Func<string, string?> Environment(string? xdg, string home) =>
        name => name switch
        {
            "XDG_DATA_HOME" => xdg,
            "HOME" => home,
            _ => null,
        };
}
