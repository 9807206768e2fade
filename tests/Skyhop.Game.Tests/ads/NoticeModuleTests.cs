/*
 * Checks how the home notice is fetched, read and turned into the two ad thresholds, against a
 * local server. A test first puts a body on the server, then touches the module's instance, which
 * starts the fetch, and runs frames until an expected log line or error appears. From then on it
 * compares the thresholds, the kept notice and the log. The built-in thresholds, 10 for failures
 * and 100 for buttons, must survive whatever can't be used.
 */
using System.Text;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Game.Tests.startup;

namespace Skyhop.Game.Tests.ads;

public sealed class NoticeModuleTests : IAsyncLifetime
{
    /// <summary>
    /// Both fields are filled by InitializeAsync, which xUnit awaits before it runs the test
    /// method.
    /// </summary>
    private ContentServer server = null!;
    private NetWorld net = null!;

    /// <summary>
    /// The expected numbers are in the order failures, buttons, while most of the bodies name the
    /// button count first. The rows cover unknown members being skipped, a leading byte order mark,
    /// and 1 as the lowest count accepted.
    /// </summary>
    public static TheoryData<string, int, int, string?, string?> ReadableNotices => new()
    {
        // notice, FailedNum, ButtonNum, Text, GroupNumber
        { """{"ButtonNumAd": 20, "FailNumAd": 3}""", 3, 20, null, null },
        { """{"Text": "今日公告", "GroupNumber": "123456", "GroupiOSKey": "ios", "GroupAndroidKey": "android", "FailNumAd": 7, "ButtonNumAd": 50}""", 7, 50, "今日公告", "123456" },
        { """{"Other": {"deep": [1, 2]}, "ButtonNumAd": 5, "FailNumAd": 2}""", 2, 5, null, null },
        { "\uFEFF{\"ButtonNumAd\": 30, \"FailNumAd\": 4}", 4, 30, null, null },
        { """{"ButtonNumAd": 1, "FailNumAd": 1}""", 1, 1, null, null },
    };

    /// <summary>
    /// The two thresholds are judged separately, so a good one is taken even when the other is
    /// refused. An absent member and a 0 give the same warning, whereas a negative number is
    /// quoted. The failure warning comes before the button warning.
    /// </summary>
    public static TheoryData<string, int, int, string[]> NoticesWithUnusableThresholds => new()
    {
        // notice, FailedNum, ButtonNum, warnings
        { """{"Text": "只有文字"}""", 10, 100, [FailWarning("missing or 0", 10), ButtonWarning("missing or 0", 100)] },

        // Names are case-sensitive: a member spelt otherwise is someone else's, so this one is missing.
        { """{"buttonNumAd": 20, "FailNumAd": 3}""", 3, 100, [ButtonWarning("missing or 0", 100)] },
        { """{"ButtonNumAd": 0, "FailNumAd": 0}""", 10, 100, [FailWarning("missing or 0", 10), ButtonWarning("missing or 0", 100)] },
        { """{"ButtonNumAd": -5, "FailNumAd": 4}""", 4, 100, [ButtonWarning("-5", 100)] },
        { """{"ButtonNumAd": 30, "FailNumAd": -2147483648}""", 10, 30, [FailWarning("-2147483648", 10)] },
    };

    /// <summary>
    /// One member of the wrong type spoils the whole notice: a quoted number, a fraction, a null,
    /// or 99999999999, which is above the int limit of 2147483647. The 404 and 500 rows show that
    /// the status isn't what decides; their bodies are handed to the parser too and fail there.
    /// </summary>
    public static TheoryData<int, string> UnreadableNotices => new()
    {
        { 200, """{"ButtonNumAd": "20"}""" },
        { 200, """{"Text": 5}""" },
        { 200, """{"FailNumAd": 3.5}""" },
        { 200, """{"FailNumAd": 99999999999}""" },
        { 200, """{"FailNumAd": null}""" },
        { 200, """{"ButtonNumAd": 20""" },
        { 200, "[1, 2]" },
        { 200, "null" },
        { 200, "" },
        { 404, "<html><body><h1>404 Not Found</h1></body></html>" },
        { 500, "Internal Server Error" },
    };

    /// <summary>
    /// Carries no scheme, which is also how the module writes the address in its log lines.
    /// </summary>
    private string NoticeAddress => server.Host + SDK_Configs.NoticePath;

    /// <summary>
    /// The server has to be up first, because the world is built with its host.
    /// </summary>
    public async Task InitializeAsync()
    {
        server = await ContentServer.StartAsync();
        net = new NetWorld(server.Host);
    }

    /// <summary>
    /// The reverse of the start: the world that sends requests is closed before the server that
    /// answers them.
    /// </summary>
    public async Task DisposeAsync()
    {
        net.Dispose();
        await server.DisposeAsync();
    }

    [Theory]
    [MemberData(nameof(ReadableNotices))]
    public void A_readable_notice_sets_the_thresholds_and_is_kept(string notice, int failedNum, int buttonNum, string? text, string? groupNumber)
    {
        server.Serve(SDK_Configs.NoticePath, Encoding.UTF8.GetBytes(notice), contentType: "application/json");

        var module = NoticeModule.Instance;
        // No frame has run yet, so the module must still show its defaults and hold no notice.
        Assert.Equal((10, 100), (module.FailedNum, module.ButtonNum));
        Assert.Null(module.GetNotice());

        // The awaited line announces the parsing, not its end, so ten more frames run before the
        // results are read. They also give a second fetch the time to show up in the hit count
        // below.
        net.RunUntil(() => net.Game.Lines.Entries.Any(e => e.Message == "prase json text..."));
        Assert.Same(module, NoticeModule.Instance);
        net.RunFrames(10);

        Assert.Equal((failedNum, buttonNum), (module.FailedNum, module.ButtonNum));
        Assert.True(module.HasHomeNotice());
        var read = module.GetNotice()!;
        Assert.Equal((text, groupNumber, failedNum, buttonNum), (read.Text, read.GroupNumber, read.FailNumAd, read.ButtonNumAd));
        Assert.Equal(
            ["Start Get RemoteFile " + NoticeAddress + "......", "Get RemoteFile Success", "prase json text...", "HasHomeNotice"],
            NoticeLines(LogLevel.Info));
        Assert.Empty(net.Game.Errors);
        Assert.Equal(1, server.Hits(SDK_Configs.NoticePath));
    }

    [Theory]
    [MemberData(nameof(NoticesWithUnusableThresholds))]
    public void A_threshold_the_notice_lacks_or_sets_to_0_or_less_keeps_its_built_in_value_with_a_warning(string notice, int failedNum, int buttonNum, string[] warnings)
    {
        server.Serve(SDK_Configs.NoticePath, Encoding.UTF8.GetBytes(notice), contentType: "application/json");

        var module = NoticeModule.Instance;
        net.RunUntil(() => net.Game.Lines.Entries.Any(e => e.Message == "prase json text..."));
        net.RunFrames(10);

        Assert.Equal((failedNum, buttonNum), (module.FailedNum, module.ButtonNum));
        // Compares the full list in order, so an extra warning for a threshold that was accepted
        // would fail as well.
        Assert.Equal(warnings, NoticeLines(LogLevel.Warning));
        Assert.True(module.HasHomeNotice());
        Assert.Empty(net.Game.Errors);
    }

    [Fact]
    public void The_group_keys_are_read_from_their_own_members()
    {
        server.Serve(SDK_Configs.NoticePath, Encoding.UTF8.GetBytes("""{"GroupiOSKey": "key-i", "GroupAndroidKey": "key-a"}"""));

        var module = NoticeModule.Instance;
        // The body has no thresholds and thus causes warnings, so the wait is for the notice
        // itself.
        net.RunUntil(module.HasHomeNotice);

        Assert.Equal(("key-i", "key-a"), (module.GetNotice()!.GroupiOSKey, module.GetNotice()!.GroupAndroidKey));
    }

    [Theory]
    [MemberData(nameof(UnreadableNotices))]
    public void An_unreadable_answer_is_an_error_with_the_content_and_the_defaults_stay(int status, string body)
    {
        server.Serve(SDK_Configs.NoticePath, Encoding.UTF8.GetBytes(body), status, "text/html");

        var module = NoticeModule.Instance;
        net.RunUntil(() => net.Game.Errors.Any());
        net.RunFrames(10);

        // Exactly one error, with the body quoted in full since these are short; for the empty
        // body the message ends after the prefix.
        Assert.Equal(["HomeNotice cannot prase: " + body], net.Game.Errors);
        Assert.Equal((10, 100), (module.FailedNum, module.ButtonNum));
        Assert.False(module.HasHomeNotice());
        Assert.Null(module.GetNotice());
        // The download counts as a success even for the 404 and 500 rows; only the reading fails.
        Assert.Contains("Get RemoteFile Success", NoticeLines(LogLevel.Info));
    }

    [Fact]
    public void A_long_unreadable_answer_is_quoted_only_by_its_start()
    {
        // A captive portal's page: tens of kilobytes of markup, under the notice's size limit.
        var body = "<html>" + string.Concat(Enumerable.Repeat("<p>Sign in to the hotel network</p>", 1500)) + "</html>";
        server.Serve(SDK_Configs.NoticePath, Encoding.UTF8.GetBytes(body), 200, "text/html");

        _ = NoticeModule.Instance;
        net.RunUntil(() => net.Game.Errors.Any());

        // The page has 1500 paragraphs of 35 characters plus 13 for the html tags, 52513 in all,
        // of which the log gets the first 200 and the total.
        Assert.Equal(["HomeNotice cannot prase: " + body[..200] + "… (" + body.Length + " characters in all)"], net.Game.Errors);
    }

    [Fact]
    public void With_no_server_the_fetch_fails_with_the_client_error_and_the_defaults_stay()
    {
        // A second world beside the one from InitializeAsync. DisposeAsync doesn't know it, so the
        // finally block below must close it.
        var dead = new NetWorld(LoopbackServer.DeadHost());
        try
        {
            var module = NoticeModule.Instance;
            // Two errors are due, the client's and then the module's; stopping at the first could
            // miss the second.
            dead.RunUntil(() => dead.Game.Errors.Count() >= 2);
            dead.RunFrames(10);

            var address = dead.Game.World.Registry.Get<BuildSettings>().Host + SDK_Configs.NoticePath;
            var errors = dead.Game.Errors.ToArray();
            Assert.Equal(2, errors.Length);
            Assert.StartsWith("Get RemoteFile Error:Cannot connect to destination host", errors[0], StringComparison.Ordinal);
            Assert.Equal("HomeNotice not found: " + address, errors[1]);
            Assert.Equal((10, 100), (module.FailedNum, module.ButtonNum));
            Assert.False(module.HasHomeNotice());
            Assert.Null(module.GetNotice());
            Assert.DoesNotContain("prase json text...", dead.Game.Messages(LogLevel.Info));
        }
        finally
        {
            dead.Dispose();
        }
    }

    [Fact]
    public void A_notice_too_big_to_be_one_is_not_taken()
    {
        // The padding alone fills the limit and the JSON around it adds 30 bytes. The text is
        // valid and sets the button count to 1, so a module that read it anyway would show 1
        // instead of 100.
        var big = "{\"Text\": \"" + new string('x', (int)NoticeModule.MaxNoticeBytes) + "\", \"ButtonNumAd\": 1}";
        server.Serve(SDK_Configs.NoticePath, Encoding.UTF8.GetBytes(big));

        var module = NoticeModule.Instance;
        net.RunUntil(() => net.Game.Errors.Count() >= 2);

        // A notice over the limit ends in the same error as one that couldn't be fetched, and
        // never reaches the parser.
        Assert.Equal("HomeNotice not found: " + NoticeAddress, net.Game.Errors.Last());
        Assert.Equal((10, 100), (module.FailedNum, module.ButtonNum));
    }

    // The module's own lines, without the root's binding chatter.
    private static string FailWarning(string what, int builtIn) => $"HomeNotice: FailNumAd is {what}, not a count above 0; the built-in {builtIn} is kept";

    private static string ButtonWarning(string what, int builtIn) => $"HomeNotice: ButtonNumAd is {what}, not a count above 0; the built-in {builtIn} is kept";

    /// <summary>
    /// Leaves out the lines that the module root writes while binding, so that callers can compare
    /// the complete list instead of searching it.
    /// </summary>
    private string[] NoticeLines(LogLevel level) =>
        [.. net.Game.Messages(level).Where(m => !m.StartsWith("try BindingLinks", StringComparison.Ordinal))];
}
