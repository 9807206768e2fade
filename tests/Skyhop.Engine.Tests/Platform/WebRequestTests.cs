/*
 * Exercises WebClient and WebRequest against a local HTTP server, a temporary content folder and a
 * port with no listener. A request is started on the host world's main thread, its work runs in
 * the background, and the test runs frames by hand, because a result may only show once a frame
 * has run. Finish holds that sequence for the tests that let a network request run its course.
 * xUnit builds a new instance for each test case, so the host, its frame count and the content
 * folder start fresh, while the LocalWebServer fixture is shared.
 */
using System.Text;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Engine.Tests.Platform;

public sealed class WebRequestTests : IClassFixture<LocalWebServer>, IDisposable
{
    // Generous: only a broken request ever waits this long.
    private static readonly TimeSpan BackgroundLimit = TimeSpan.FromSeconds(20);

    private readonly LocalWebServer server;
    private readonly TempFolder content = new();
    private readonly HeadlessHost host = new();
    private readonly WebClient client;
    private readonly Fetcher fetcher;

    public WebRequestTests(LocalWebServer server)
    {
        this.server = server;
        client = new WebClient(content.Path);
        // Registered in the host's world so that the static WebRequest.Get, which is given no
        // client, can find it once that world is current.
        host.World.Registry.Set(client);
        fetcher = new SceneObject("fetcher").AddComponent<Fetcher>();
    }

    /// <summary>
    /// The 404 and 500 rows keep the body the server sent as Text and put the status line in Error.
    /// /moved ends with 200 and the greeting, so the redirect has been followed, and the /bom text
    /// comes without its byte order mark.
    /// </summary>
    public static TheoryData<string, WebRequestResult, int, string, string> Answers => new()
    {
        { "/hello", WebRequestResult.Success, 200, LocalWebServer.Greeting, "" },
        { "/empty", WebRequestResult.Success, 200, "", "" },
        { "/moved", WebRequestResult.Success, 200, LocalWebServer.Greeting, "" },
        { "/bom", WebRequestResult.Success, 200, "{\"notice\":\"中文\"}", "" },
        { "/missing", WebRequestResult.ProtocolError, 404, LocalWebServer.NotFoundPage, "HTTP/1.1 404 Not Found" },
        { "/broken", WebRequestResult.ProtocolError, 500, "boom", "HTTP/1.1 500 Internal Server Error" },
    };

    public void Dispose() => content.Dispose();

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task A_server_answer_lands_at_the_start_of_a_frame_with_status_body_and_error(
        string path, WebRequestResult result, int status, string text, string error)
    {
        using var request = client.Get(host.World.MainThread, server.Url(path));

        await Finish(request);

        Assert.Equal(result, request.Result);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal(text, request.Text);
        Assert.Equal(error, request.Error);
        // Holds for /moved too: Url stays the address that was asked for, not the one the redirect
        // led to.
        Assert.Equal(server.Url(path), request.Url);
    }

    [Fact]
    public async Task A_json_post_sends_its_body_and_tells_whoever_waits_once_in_the_frame_it_lands()
    {
        // The non-ASCII name shows that the body goes out as UTF-8, the charset named in the
        // echoed content type.
        using var request = client.PostJson(host.World.MainThread, server.Url("/echo"), "{\"frames\":3510,\"name\":\"中文\"}");
        var told = new List<long>();
        request.WhenDone(r => told.Add(host.World.Time.FrameCount));

        await Finish(request);
        // One frame beyond the landing one. A callback that ran again here would add a second
        // entry, and the single entry must be the frame before the current count.
        host.RunFrame();

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal("application/json; charset=utf-8\n{\"frames\":3510,\"name\":\"中文\"}", request.Text);
        Assert.Equal([host.World.Time.FrameCount - 1], told);

        // One who asks after the end is told at once.
        var late = false;
        request.WhenDone(_ => late = true);
        Assert.True(late);
    }

    [Theory]
    [InlineData("answers.json")]
    [InlineData("file:///tmp/answers.json")]
    [InlineData("ftp://127.0.0.1/answers.json")]
    public void A_json_post_anywhere_but_an_http_server_is_a_connection_error(string url)
    {
        using var request = client.PostJson(host.World.MainThread, url, "{}");
        var told = 0;
        request.WhenDone(_ => told++);

        host.RunFrame();

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Contains("only http(s) addresses take one", request.Error, StringComparison.Ordinal);
        Assert.Equal(1, told);
    }

    [Fact]
    public async Task A_body_is_handed_on_byte_for_byte()
    {
        using var request = client.Get(host.World.MainThread, server.Url("/bom"));

        await Finish(request);

        // Bytes keeps the three-byte UTF-8 mark EF BB BF that Text drops for the same route.
        Assert.Equal([0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"notice\":\"中文\"}")], request.Bytes);
    }

    [Fact]
    public async Task A_server_that_stalls_past_the_time_out_is_a_connection_error()
    {
        // 300 ms is far below the 20 s that Finish waits, so it is the request's own time-out that
        // ends the work.
        using var request = client.Get(host.World.MainThread, server.Url("/stall"), TimeSpan.FromMilliseconds(300));

        await Finish(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Contains("timed out", request.Error, StringComparison.Ordinal);
        // No answer came, so there is no HTTP status to report and StatusCode stays 0.
        Assert.Equal(0, request.StatusCode);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public async Task A_port_with_nothing_listening_is_a_connection_error()
    {
        using var request = client.Get(host.World.MainThread, $"http://127.0.0.1:{LoopbackServer.UnusedPort()}/datasheet.json");

        await Finish(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.StartsWith("Cannot connect to destination host", request.Error, StringComparison.Ordinal);
        Assert.Equal(0, request.StatusCode);
        Assert.Equal("", request.Text);
    }

    // Only the "declared" route sends a length; the chunked one must be counted as it arrives.
    [Theory]
    [InlineData("/chunked", 1024L, "Body is over the limit of 1024 bytes")]
    [InlineData("/chunked", LocalWebServer.BigBodyBytes - 1L, "Body is over the limit of 65535 bytes")]
    [InlineData("/declared", 1024L, "Body of 65536 bytes is over the limit of 1024 bytes")]
    [InlineData("/chunked", (long)LocalWebServer.BigBodyBytes, "")]
    [InlineData("/declared", (long)LocalWebServer.BigBodyBytes, "")]
    public async Task A_body_over_the_limit_is_refused_whether_or_not_its_length_was_given(string path, long limit, string error)
    {
        // The limit is inclusive: the 65536-byte body passes with a limit of 65536 and fails with
        // 65535. The message gives the body's size only when the server declared it.
        using var request = client.Get(host.World.MainThread, server.Url(path), maxBodyBytes: limit);

        await Finish(request);

        Assert.Equal(error, request.Error);
        if (error.Length == 0)
        {
            Assert.Equal(WebRequestResult.Success, request.Result);
            Assert.Equal(LocalWebServer.BigBodyBytes, request.Bytes.Length);
        }
        else
        {
            Assert.Equal(WebRequestResult.DataError, request.Result);
            Assert.Empty(request.Bytes);
            // The headers had already arrived with 200 when the body was refused, so the status is
            // kept although no bytes are.
            Assert.Equal(200, request.StatusCode);
        }
    }

    [Fact]
    public async Task A_request_made_while_background_work_is_held_is_sent_when_the_hold_ends()
    {
        var hold = new TaskCompletionSource();
        host.World.MainThread.HoldBackgroundUntil(hold.Task);
        using var request = client.Get(host.World.MainThread, server.Url("/hello"));

        // Time for the request to go out if the hold were ignored; the frame after it must still
        // find the request unfinished.
        await Task.Delay(200);
        host.RunFrame();
        Assert.False(request.IsDone);

        hold.SetResult();
        await Finish(request);
        Assert.Equal((WebRequestResult.Success, LocalWebServer.Greeting), (request.Result, request.Text));
    }

    [Fact]
    public async Task Aborting_a_request_in_flight_ends_it_at_once_and_cancels_the_work()
    {
        // No using here, because Dispose is the call under test.
        var request = client.Get(host.World.MainThread, server.Url("/stall"));
        host.RunFrame();
        Assert.False(request.IsDone);

        request.Dispose();

        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request aborted", request.Error);

        // Were the cancellation lost, the work would only end at the 30 s time-out.
        await request.Work.WaitAsync(TimeSpan.FromSeconds(10));
        // The cancelled work has ended by now; a frame must not let its outcome replace the abort
        // message.
        host.RunFrame();
        Assert.Equal("Request aborted", request.Error);
    }

    public static TheoryData<string, string, WebRequestResult, string> Files => new()
    {
        { "file://{content}/datasheet.json", "{\"packages\":[]}", WebRequestResult.Success, "" },
        { "file://{content}/with%20space.txt", "spaced", WebRequestResult.Success, "" },
        { "{content}/datasheet.json", "{\"packages\":[]}", WebRequestResult.Success, "" },
        { "datasheet.json", "{\"packages\":[]}", WebRequestResult.Success, "" },
        { "configs/rewardadconfig", "AAEAAAD/////", WebRequestResult.Success, "" },
        { "file://{content}/nothing-here.json", "", WebRequestResult.ConnectionError, "File not found" },
        { "nothing-here.json", "", WebRequestResult.ConnectionError, "File not found" },
        { "configs", "", WebRequestResult.DataError, "it is a folder" },
        { "ftp://example.com/datasheet.json", "", WebRequestResult.ConnectionError, "Unsupported protocol 'ftp'" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Files_and_content_paths_are_read_from_disk_and_land_in_the_next_frame(
        string address, string text, WebRequestResult result, string error)
    {
        File.WriteAllText(content.File("datasheet.json"), "{\"packages\":[]}");
        File.WriteAllText(content.File("with space.txt"), "spaced");
        Directory.CreateDirectory(content.File("configs"));
        File.WriteAllText(Path.Combine(content.Path, "configs", "rewardadconfig"), "AAEAAAD/////");
        // The folder differs for each test case, so the rows carry a {content} mark that is filled
        // in here. The %20 is left for the client to decode.
        var url = address.Replace("{content}", content.Path, StringComparison.Ordinal);

        using var request = client.Get(host.World.MainThread, url);
        var task = fetcher.Fetch(request);
        // Holds for the failing rows as well: a missing file or an unsupported protocol is
        // reported in the frame, not during Get.
        Assert.False(request.IsDone);

        host.RunFrame();

        Assert.True(request.IsDone);
        Assert.True(task.IsDone);
        // The host is new for this case, so its first frame is number 1.
        Assert.Equal(1, fetcher.ResumedInFrame);
        Assert.Equal(result, request.Result);
        Assert.Equal(text, request.Text);
        Assert.Contains(error, request.Error, StringComparison.Ordinal);
        // Contains accepts any message when the expected error is empty, so this line is what
        // makes sure that a success has no message and a failure has one.
        Assert.Equal(result == WebRequestResult.Success, request.Error.Length == 0);
        Assert.Equal(0, request.StatusCode);
    }

    [Fact]
    public void A_file_over_the_limit_is_a_data_error()
    {
        File.WriteAllBytes(content.File("big.bin"), new byte[2048]);

        // One byte under the file's 2048, the smallest excess there can be.
        using var request = client.Get(host.World.MainThread, "big.bin", maxBodyBytes: 2047);
        host.RunFrame();

        Assert.Equal(WebRequestResult.DataError, request.Result);
        Assert.Contains("over the limit of 2047 bytes", request.Error, StringComparison.Ordinal);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public async Task A_task_started_with_the_world_web_client_waits_for_its_request()
    {
        // Set before the request is made, because Get is given no time-out here and the request
        // takes the client's.
        client.Timeout = TimeSpan.FromSeconds(5);
        host.World.MakeCurrent();
        var request = WebRequest.Get(server.Url("/hello"));
        var task = fetcher.Fetch(request);

        Assert.Equal(TimeSpan.FromSeconds(5), request.Timeout);
        await request.Work.WaitAsync(BackgroundLimit);
        // The work is over, so the result only needs a frame to land. RunUntil has to stop in the
        // very frame where the task resumes, as the last assert compares that frame with the
        // current count.
        Assert.True(host.RunUntil(() => task.IsDone, maxFrames: 3));
        Assert.Equal(LocalWebServer.Greeting, request.Text);
        Assert.Equal(host.World.Time.FrameCount, fetcher.ResumedInFrame);
    }

    [Fact]
    public void Asking_for_a_request_without_a_web_client_in_the_world_says_what_is_missing()
    {
        // Takes over from the host's world as the current one, and nothing has been registered in
        // it.
        new World().MakeCurrent();

        var e = Assert.Throws<InvalidOperationException>(() => WebRequest.Get("datasheet.json"));

        Assert.Contains(nameof(WebClient), e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_time_out_that_is_not_positive_is_refused(int seconds)
    {
        // The exception comes from Get itself, before there is a request to wait for.
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            client.Get(host.World.MainThread, server.Url("/hello"), TimeSpan.FromSeconds(seconds)));
    }

    /// <summary>
    /// Lets the background work finish, then shows the result only appears once a frame has
    /// run, and that a task waiting on the request resumes in that same frame.
    /// </summary>
    private async Task Finish(WebRequest request)
    {
        // Started before the frame runs, so the task is already waiting when the result lands.
        var task = fetcher.Fetch(request);
        await request.Work.WaitAsync(BackgroundLimit);
        // The work being over is not enough: the result is held back until a frame runs, so game
        // code does not see a request change halfway through one.
        Assert.False(request.IsDone);
        Assert.Equal(WebRequestResult.InProgress, request.Result);
        Assert.Equal("", request.Error);

        host.RunFrame();

        Assert.True(request.IsDone);
        Assert.True(task.IsDone);
        Assert.Equal(host.World.Time.FrameCount, fetcher.ResumedInFrame);
    }
}
