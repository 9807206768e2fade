/*
 * Drives DownloadTool.GetData through the three places it can read, the server, the cache file and
 * the shipped copy, and checks which bytes reach the callback and what is left on disk and in the
 * log. InitializeAsync starts a loopback ContentServer and a NetWorld that points at it. A test
 * first sets the server's answer and the local files, then calls Fetch, which starts the task and
 * runs frames until the callback has added to the shared calls list. Two further tests check the
 * file name rules that decide whether an address may be cached at all.
 */
using System.Text;
using KivoFramework;
using KivoGame;
using Skyhop.Engine.Core;

namespace Skyhop.Game.Tests.startup;

public sealed class DownloadToolTests : IAsyncLifetime
{
    /// <summary>
    /// The last part of the address is also the name of the cache file and of the shipped copy.
    /// </summary>
    private const string Name = "rewardadconfig";
    private const string ServerPath = "/skyhop/" + Name;

    // Binary on purpose: the tool hands on bytes, not text.
    private static readonly byte[] ServerBytes = [0x00, 0x01, 0xFF, 0xFE, .. Encoding.UTF8.GetBytes("server copy 中文")];
    /// <summary>
    /// The three bodies differ, so the bytes that arrive tell which place was read.
    /// </summary>
    private static readonly byte[] CacheBytes = Encoding.UTF8.GetBytes("cached copy");
    private static readonly byte[] ShippedBytes = Encoding.UTF8.GetBytes("shipped copy");

    /// <summary>
    /// A list rather than a single result, so that a second callback would be noticed.
    /// </summary>
    private readonly List<(bool Success, byte[]? Data)> calls = [];
    private ContentServer server = null!;
    private NetWorld net = null!;

    /// <summary>
    /// Each name must match a case in ServeFailure. A name without one would leave the path unset,
    /// and the server would answer 404.
    /// </summary>
    public static TheoryData<string> ServerFailures => new()
    {
        "not found with a page",
        "server error",
        "empty body",
        "byte-order mark only",
        "body over the limit",
        "nothing listening",
    };

    /// <summary>
    /// The flags stand for server, cache and shipped copy, in that order. The third row has the
    /// cache flag off and cached false: the server's bytes arrive and the existing cache file must
    /// stay as it was.
    /// </summary>
    public static TheoryData<bool[], bool, string, int> Flags => new()
    {
        // flags, cached, what arrives, server requests
        { new[] { false, true, true }, true, "cache", 0 },
        { new[] { false, false, true }, true, "shipped", 0 },
        { new[] { true, false, true }, false, "server", 1 },
        { new[] { false, false, false }, true, "nothing", 0 },
    };

    /// <summary>
    /// The tool judges the address as written, but the server sees it after URL handling: dot
    /// segments are resolved, so "/skyhop/.." arrives as "/", and the query is not part of the
    /// path. An escaped slash stays escaped.
    /// </summary>
    public static TheoryData<string, string> UnsafeNames => new()
    {
        // the address's end, the path the server sees
        { "/skyhop/", "/skyhop/" },
        { "/skyhop/..", "/" },
        { "/skyhop/.", "/skyhop/" },
        { "/skyhop/cfg?v=2", "/skyhop/cfg" },
        { "/skyhop/a%2F..%2Fprefs.db", "/skyhop/a%2F..%2Fprefs.db" },
    };

    /// <summary>
    /// Built from the settings registered in the world and without a scheme; SDK_Configs.RequestUrl
    /// gives the form that the log quotes.
    /// </summary>
    private string Url => net.Game.World.Registry.Get<BuildSettings>().Host + ServerPath;

    public async Task InitializeAsync()
    {
        // The server comes first because its port is known only once it listens, and the world
        // needs that host.
        server = await ContentServer.StartAsync();
        net = new NetWorld(server.Host);
    }

    public async Task DisposeAsync()
    {
        net.Dispose();
        await server.DisposeAsync();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_server_download_is_delivered_and_cached_byte_for_byte(bool earlierCache)
    {
        server.Serve(ServerPath, ServerBytes);
        if (earlierCache)
        {
            WriteCache(CacheBytes);
        }

        Fetch([true, true, true], cached: true);

        var call = Assert.Single(calls);
        Assert.True(call.Success);
        Assert.Equal(ServerBytes, call.Data);
        Assert.Equal(ServerBytes, File.ReadAllBytes(net.CacheFile(Name)));
        // The cache file must be the only file in the folder, so a leftover temporary file would
        // fail here.
        Assert.Equal([Name], Directory.GetFiles(net.DataPath).Select(Path.GetFileName));
        Assert.Contains("save file " + net.CacheFile(Name) + " size:" + ServerBytes.Length, Infos());
        Assert.Empty(net.Game.Errors);
    }

    [Theory]
    [MemberData(nameof(ServerFailures))]
    public void A_server_that_cannot_deliver_gives_way_to_the_cache_which_is_left_as_it_was(string failure)
    {
        var url = ServeFailure(failure);
        WriteCache(CacheBytes);
        // The shipped copy is readable as well, so getting the cached bytes proves that the cache
        // is asked first.
        File.WriteAllBytes(net.ShippedFile(Name), ShippedBytes);

        Fetch(url, [true, true, true], cached: true);

        Assert.Equal([(true, CacheBytes)], calls.Select(c => (c.Success, c.Data!)));
        Assert.Equal(CacheBytes, File.ReadAllBytes(net.CacheFile(Name)));
        Assert.DoesNotContain(Infos(), line => line.StartsWith("save file ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The server's body is refused in every row. With a bad cache and a good shipped copy the
    /// second row has to pass over two places before it succeeds.
    /// </summary>
    public static TheoryData<bool, bool, string> RefusedBodies => new()
    {
        // cache present and readable, shipped copy readable, what arrives
        { true, true, "cache" },
        { false, true, "shipped" },
        { false, false, "nothing" },
    };

    [Theory]
    [MemberData(nameof(RefusedBodies))]
    public void A_body_the_check_refuses_is_not_cached_and_the_next_readable_place_is_read(bool cacheReadable, bool shippedReadable, string arrives)
    {
        // A captive portal answers 200 with its own page; the cache is readable, or holds an earlier bad copy.
        server.Serve(ServerPath, Encoding.UTF8.GetBytes("<html>Sign in to the hotel network</html>"), 200, "text/html");
        var badCopy = Encoding.UTF8.GetBytes("<html>old portal page</html>");
        WriteCache(cacheReadable ? CacheBytes : badCopy);
        File.WriteAllBytes(net.ShippedFile(Name), shippedReadable ? ShippedBytes : badCopy);

        // The check is applied to local copies as well as to the download: a cached "<html>" page
        // is refused in the same way.
        Fetch(Url, [true, true, true], cached: true, isValid: body => !body.AsSpan().StartsWith("<html>"u8));

        var expected = arrives switch { "cache" => CacheBytes, "shipped" => ShippedBytes, _ => null };
        var call = Assert.Single(calls);
        Assert.Equal(expected is not null, call.Success);
        Assert.Equal(expected, call.Data);
        // A refused cache file is neither deleted nor overwritten.
        Assert.Equal(cacheReadable ? CacheBytes : badCopy, File.ReadAllBytes(net.CacheFile(Name)));
        Assert.DoesNotContain(Infos(), line => line.StartsWith("save file ", StringComparison.Ordinal));
        // Only the first warning is compared, since the local places may be refused after the
        // server.
        Assert.Equal(
            "DownloadTool: '" + SDK_Configs.RequestUrl(Url) + "' did not give a readable file; the next place is read",
            net.Game.Messages(LogLevel.Warning).First());
    }

    [Theory]
    [MemberData(nameof(ServerFailures))]
    public void With_server_and_cache_failing_the_shipped_copy_arrives_and_nothing_is_written(string failure)
    {
        var url = ServeFailure(failure);
        File.WriteAllBytes(net.ShippedFile(Name), ShippedBytes);

        Fetch(url, [true, true, true], cached: true);

        Assert.Equal([(true, ShippedBytes)], calls.Select(c => (c.Success, c.Data!)));
        // A shipped copy that is delivered must not be copied into the cache.
        Assert.Empty(Directory.GetFiles(net.DataPath));
    }

    [Theory]
    [MemberData(nameof(ServerFailures))]
    public void When_all_three_fail_the_callback_is_called_once_with_nothing_and_the_tool_logs_nothing(string failure)
    {
        var url = ServeFailure(failure);
        // Counted after the setup, so lines the world logged while starting do not matter.
        var linesBefore = net.Game.Lines.Entries.Count;

        Fetch(url, [true, true, true], cached: true);
        // Fetch returns at the first callback; these extra frames give a wrong second one time to
        // show up.
        net.RunFrames(30);

        Assert.Equal([(false, null)], calls);
        Assert.Equal(linesBefore, net.Game.Lines.Entries.Count);
        Assert.Empty(Directory.GetFiles(net.DataPath));
    }

    [Theory]
    [MemberData(nameof(Flags))]
    public void Positions_switched_off_are_not_read(bool[] flags, bool cached, string arrives, int serverRequests)
    {
        // All three places are filled, so only the flags decide what arrives.
        server.Serve(ServerPath, ServerBytes);
        WriteCache(CacheBytes);
        File.WriteAllBytes(net.ShippedFile(Name), ShippedBytes);

        Fetch(flags, cached);

        var call = Assert.Single(calls);
        var expected = arrives switch
        {
            "server" => ServerBytes,
            "cache" => CacheBytes,
            "shipped" => ShippedBytes,
            _ => null,
        };
        Assert.Equal(expected is not null, call.Success);
        Assert.Equal(expected, call.Data);
        // Counts requests, because a place that is switched off must not be contacted at all,
        // which the delivered bytes alone would not show.
        Assert.Equal(serverRequests, server.Hits(ServerPath));
        Assert.Equal(CacheBytes, File.ReadAllBytes(net.CacheFile(Name)));
    }

    [Theory]
    [InlineData(new[] { true, true }, "server")]
    [InlineData(new[] { false, false, true, true }, "shipped")]
    [InlineData(new bool[0], "nothing")]
    public void A_flags_array_of_another_length_is_an_error_and_the_request_goes_on_with_the_first_three(bool[] flags, string arrives)
    {
        server.Serve(ServerPath, ServerBytes);
        File.WriteAllBytes(net.ShippedFile(Name), ShippedBytes);

        Fetch(flags, cached: false);

        Assert.Equal(["isreadpath error"], net.Game.Errors);
        var call = Assert.Single(calls);
        Assert.Equal(arrives switch { "server" => ServerBytes, "shipped" => ShippedBytes, _ => null }, call.Data);
    }

    [Theory]
    [MemberData(nameof(UnsafeNames))]
    public void An_address_without_a_plain_file_name_is_fetched_but_neither_cached_nor_read_locally(string end, string seen)
    {
        // The answer is registered under the path as the server will see it, not as the address
        // spells it.
        server.Serve(seen, ServerBytes);
        var url = server.Host + end;
        // Created before the snapshot, so that the folder itself cannot appear as a difference
        // afterwards.
        Directory.CreateDirectory(net.DataPath);
        // Starts one level above the data folder, so a file written through a name such as ".."
        // would be found too.
        var before = Directory.GetFileSystemEntries(Path.GetDirectoryName(net.DataPath)!, "*", SearchOption.AllDirectories).Order().ToArray();

        Fetch(url, [true, true, true], cached: true);

        Assert.Equal([(true, ServerBytes)], calls.Select(c => (c.Success, c.Data!)));
        Assert.Contains(
            "DownloadTool: '" + url + "' does not end in a plain file name; it is not cached and no local copy is read",
            net.Game.Messages(LogLevel.Warning));
        var after = Directory.GetFileSystemEntries(Path.GetDirectoryName(net.DataPath)!, "*", SearchOption.AllDirectories).Order();
        Assert.Equal(before, after);
    }

    [Fact]
    public void A_cache_file_that_cannot_be_written_is_reported_and_the_download_still_arrives()
    {
        server.Serve(ServerPath, ServerBytes);

        // A folder where the cache file should go: the final rename cannot replace it.
        Directory.CreateDirectory(net.CacheFile(Name));

        Fetch([true, true, true], cached: true);

        Assert.Equal([(true, ServerBytes)], calls.Select(c => (c.Success, c.Data!)));
        // This line is logged even though the write fails, so it is no proof that a cache file
        // exists.
        Assert.Contains("save file " + net.CacheFile(Name) + " size:" + ServerBytes.Length, Infos());
        // The text after the prefix is the reason for the failure, which differs between systems,
        // so only the start is compared.
        Assert.StartsWith("Cannot write '" + net.CacheFile(Name) + "' (" + ServerBytes.Length + " bytes): ", Assert.Single(net.Game.Errors), StringComparison.Ordinal);
        Assert.Contains(
            "DownloadTool: the cache file '" + net.CacheFile(Name) + "' was not written; the download is delivered all the same",
            net.Game.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Without a slash the whole text is the name, and after a trailing slash the name is empty,
    /// which IsPlainFileName then refuses.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:1/skyhop/notice.json", "notice.json")]
    [InlineData("127.0.0.1:8080/skyhop/insertadids", "insertadids")]
    [InlineData("insertadids", "insertadids")]
    [InlineData("host/skyhop/", "")]
    public void The_file_name_is_the_text_after_the_last_slash(string url, string name) =>
        Assert.Equal(name, DownloadTool.FileNameOf(url));

    /// <summary>
    /// Dots are allowed inside or at the front of a name, but "." and ".." are folders and a
    /// trailing dot is dropped by Windows. Separators, a colon, '?', '%' and control characters are
    /// refused as well.
    /// </summary>
    [Theory]
    [InlineData("rewardadconfig", true)]
    [InlineData("notice.json", true)]
    [InlineData("..config", true)]
    [InlineData("", false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("a\\b", false)]
    [InlineData("c:cfg", false)]
    [InlineData("cfg?v=2", false)]
    [InlineData("a%2Fb", false)]
    [InlineData("cfg.", false)]
    [InlineData("tab\there", false)]
    public void Only_a_plain_file_name_is_taken_for_the_cache(string name, bool plain) =>
        Assert.Equal(plain, DownloadTool.IsPlainFileName(name));

    /// <summary>
    /// Sets up the named failure and returns the address to fetch. That is Url for the failures the
    /// server answers itself, and an address on a dead host when nothing is to listen.
    /// </summary>
    private string ServeFailure(string failure)
    {
        switch (failure)
        {
            case "not found with a page":
                server.Serve(ServerPath, Encoding.UTF8.GetBytes("<html><body>no such file</body></html>"), 404, "text/html");
                break;
            case "server error":
                server.Serve(ServerPath, Encoding.UTF8.GetBytes("boom"), 500, "text/plain");
                break;
            case "empty body":
                server.Serve(ServerPath, []);
                break;
            case "byte-order mark only":
                // These three bytes are the UTF-8 byte-order mark; a body with nothing after it
                // counts as empty.
                server.Serve(ServerPath, [0xEF, 0xBB, 0xBF]);
                break;
            case "body over the limit":
                // One byte more than the limit, the smallest body that must be refused.
                server.Serve(ServerPath, new byte[DownloadTool.MaxBodyBytes + 1]);
                break;
            case "nothing listening":
                return LoopbackServer.DeadHost() + ServerPath;
        }

        return Url;
    }

    private void WriteCache(byte[] bytes)
    {
        Directory.CreateDirectory(net.DataPath);
        File.WriteAllBytes(net.CacheFile(Name), bytes);
    }

    private void Fetch(bool[] flags, bool cached) => Fetch(Url, flags, cached);

    /// <summary>
    /// Meant for one call per test: calls is not cleared, so a second Fetch would find its waiting
    /// condition already true and return without running a frame.
    /// </summary>
    private void Fetch(string url, bool[] flags, bool cached, Func<byte[], bool>? isValid = null)
    {
        net.Runner.StartTask(DownloadTool.GetData(url, flags, cached, (success, data) => calls.Add((success, data)), isValid));
        net.RunUntil(() => calls.Count > 0);
    }

    private IEnumerable<string> Infos() => net.Game.Messages(LogLevel.Info);
}
