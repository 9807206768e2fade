using System.Buffers;
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Platform;

/// <summary>
/// One GET: over HTTP(S) for <c>http://</c> and <c>https://</c> addresses, from disk for
/// <c>file://</c> addresses and plain paths; or one POST of a JSON body, over HTTP(S) only. The work runs in the background and the result is
/// posted to the world's main-thread queue, so <see cref="IsDone"/> and the result fields change
/// only at the start of a frame, on the main thread. A task waits with <c>yield return request</c>.
/// File reads are posted the same way, which keeps headless runs frame for frame the same.
/// </summary>
public sealed class WebRequest : IWaitable, IDisposable
{
    private const int ChunkBytes = 81920;

    private readonly CancellationTokenSource cancel = new();
    private readonly MainThreadQueue mainThread;
    private readonly string? jsonBody;
    private List<Action<WebRequest>>? whenDone;
    private string? text;

    internal WebRequest(WebClient client, MainThreadQueue mainThread, string url, TimeSpan timeout, long maxBodyBytes, long readInBackgroundOver = long.MaxValue, string? jsonBody = null)
    {
        this.mainThread = mainThread;
        this.jsonBody = jsonBody;
        Url = url;
        Timeout = timeout;
        MaxBodyBytes = maxBodyBytes;
        if (jsonBody is not null && SchemeOf(url) is not ("http" or "https"))
        {
            // Only a server can take a body; a file address is no place to send one.
            Work = Post(new Outcome(WebRequestResult.ConnectionError, [], $"Cannot send a body to '{url}': only http(s) addresses take one", 0));
        }
        else if (SchemeOf(url) is { } scheme && scheme is not "file")
        {
            Work = scheme is "http" or "https"
                ? mainThread.StartInBackground(() => FetchAndPostAsync(cancel.Token))
                : Post(new Outcome(WebRequestResult.ConnectionError, [], $"Unsupported protocol '{scheme}' in '{url}'", 0));
        }
        else if (client.ResolveFile(url) is var path && IsLargerThan(path, readInBackgroundOver))
        {
            Work = mainThread.RunInBackground(() =>
            {
                var outcome = ReadFile(path);
                mainThread.Post(() => Complete(outcome));
            });
        }
        else
        {
            Work = Post(ReadFile(path));
        }
    }

    public string Url { get; }

    public TimeSpan Timeout { get; }

    public long MaxBodyBytes { get; }

    public WebRequestResult Result { get; private set; }

    public bool IsDone => Result != WebRequestResult.InProgress;

    /// <summary>The body as received; empty while in progress and when nothing usable arrived.</summary>
    public byte[] Bytes { get; private set; } = [];

    /// <summary>The body decoded as UTF-8, without a leading byte-order mark.</summary>
    public string Text => text ??= Decode(Bytes);

    /// <summary>What went wrong, in words; empty on success and while in progress.</summary>
    public string Error { get; private set; } = "";

    /// <summary>The HTTP status of the answer; 0 when there was none (and for files).</summary>
    public int StatusCode { get; private set; }

    /// <summary>Work in the background that ends once the result is posted; lets tests wait without spinning frames.</summary>
    internal Task Work { get; }

    /// <summary>Starts a GET with the web client of the world running on this thread.</summary>
    public static WebRequest Get(string url, TimeSpan? timeout = null)
    {
        var world = World.Current ?? throw new InvalidOperationException("no world runs on this thread to send a web request");
        return world.Registry.Get<WebClient>().Get(world.MainThread, url, timeout);
    }

    /// <summary>
    /// Runs <paramref name="done"/> on the main thread once the request has ended: at once when it
    /// already has, else in the frame its result lands in. For callers that are no task and cannot wait with a yield.
    /// </summary>
    public void WhenDone(Action<WebRequest> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (IsDone)
        {
            done(this);
            return;
        }

        (whenDone ??= []).Add(done);
    }

    /// <summary>Stops a request in flight; it ends at once as a connection error. Call on the main thread.</summary>
    public void Abort()
    {
        if (IsDone)
        {
            return;
        }

        cancel.Cancel();
        Complete(new Outcome(WebRequestResult.ConnectionError, [], "Request aborted", 0));
    }

    public void Dispose() => Abort();

    internal static string? SchemeOf(string url)
    {
        var end = url.IndexOf("://", StringComparison.Ordinal);
        return end > 0 && IsSchemeName(url.AsSpan(0, end)) ? url[..end].ToLowerInvariant() : null;
    }

    private static bool IsSchemeName(ReadOnlySpan<char> name)
    {
        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not '+' and not '-' and not '.')
            {
                return false;
            }
        }

        return char.IsAsciiLetter(name[0]);
    }

    private static bool IsLargerThan(string path, long bytes)
    {
        if (bytes == long.MaxValue)
        {
            return false;
        }

        try
        {
            var info = new FileInfo(path);
            return info.Exists && info.Length > bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The read itself reports what is wrong with the path.
            return false;
        }
    }

    private static string Decode(byte[] bytes) =>
        bytes.AsSpan().StartsWith("\uFEFF"u8) ? Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3) : Encoding.UTF8.GetString(bytes);

    private static string Describe(HttpRequestException e)
    {
        var what = e.HttpRequestError == HttpRequestError.NameResolutionError
            || (e.InnerException as SocketException)?.SocketErrorCode == SocketError.HostNotFound
            ? "Cannot resolve destination host"
            : "Cannot connect to destination host";
        return $"{what}: {e.Message}";
    }

    private Task Post(Outcome outcome)
    {
        mainThread.Post(() => Complete(outcome));
        return Task.CompletedTask;
    }

    private async Task FetchAndPostAsync(CancellationToken abort)
    {
        Outcome outcome;
        try
        {
            outcome = await FetchAsync(abort).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // Whatever the network stack throws, the request must still end, or its task waits forever.
            outcome = new Outcome(WebRequestResult.ConnectionError, [], $"Request failed: {e.Message}", 0);
        }

        mainThread.Post(() => Complete(outcome));
    }

    private async Task<Outcome> FetchAsync(CancellationToken abort)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(abort);
        limit.CancelAfter(Timeout);
        var status = 0;
        try
        {
            using var message = new HttpRequestMessage(jsonBody is null ? HttpMethod.Get : HttpMethod.Post, Url);
            if (jsonBody is not null)
            {
                message.Content = new StringContent(jsonBody, Encoding.UTF8, "application/json");
            }

            using var response = await WebClient.Http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength is { } declared && declared > MaxBodyBytes)
            {
                return new Outcome(WebRequestResult.DataError, [], $"Body of {declared} bytes is over the limit of {MaxBodyBytes} bytes", status);
            }

            var body = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            await using (body.ConfigureAwait(false))
            {
                var bytes = await ReadBoundedAsync(body, limit.Token).ConfigureAwait(false);
                if (bytes is null)
                {
                    return new Outcome(WebRequestResult.DataError, [], $"Body is over the limit of {MaxBodyBytes} bytes", status);
                }

                if (status >= 400)
                {
                    var reason = string.IsNullOrEmpty(response.ReasonPhrase) ? "" : " " + response.ReasonPhrase;
                    var version = response.Version.ToString(2);
                    return new Outcome(WebRequestResult.ProtocolError, bytes, $"HTTP/{version} {status.ToString(CultureInfo.InvariantCulture)}{reason}", status);
                }

                return new Outcome(WebRequestResult.Success, bytes, "", status);
            }
        }
        catch (OperationCanceledException) when (!abort.IsCancellationRequested)
        {
            return new Outcome(WebRequestResult.ConnectionError, [], $"Request timed out after {Timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s", status);
        }
        catch (OperationCanceledException)
        {
            return new Outcome(WebRequestResult.ConnectionError, [], "Request aborted", status);
        }
        catch (HttpRequestException e)
        {
            return new Outcome(WebRequestResult.ConnectionError, [], Describe(e), status);
        }
        catch (IOException e)
        {
            // The connection broke while the body was arriving.
            return new Outcome(WebRequestResult.ConnectionError, [], $"Connection lost: {e.Message}", status);
        }
        catch (Exception e) when (e is UriFormatException or InvalidOperationException or NotSupportedException)
        {
            return new Outcome(WebRequestResult.ConnectionError, [], $"Malformed URL '{Url}': {e.Message}", 0);
        }
    }

    /// <summary>The whole stream, or null as soon as it passes <see cref="MaxBodyBytes"/>.</summary>
    private async Task<byte[]?> ReadBoundedAsync(Stream body, CancellationToken token)
    {
        using var collected = new MemoryStream();
        var chunk = ArrayPool<byte>.Shared.Rent(ChunkBytes);
        try
        {
            int read;
            while ((read = await body.ReadAsync(chunk.AsMemory(0, ChunkBytes), token).ConfigureAwait(false)) > 0)
            {
                if (collected.Length + read > MaxBodyBytes)
                {
                    return null;
                }

                collected.Write(chunk, 0, read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }

        return collected.Length == 0 ? [] : collected.ToArray();
    }

    private Outcome ReadFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (Directory.Exists(path))
            {
                return new Outcome(WebRequestResult.DataError, [], $"Cannot read '{path}': it is a folder", 0);
            }

            if (!info.Exists)
            {
                return new Outcome(WebRequestResult.ConnectionError, [], $"File not found: '{path}'", 0);
            }

            if (info.Length > MaxBodyBytes)
            {
                return new Outcome(WebRequestResult.DataError, [], $"File '{path}' of {info.Length} bytes is over the limit of {MaxBodyBytes} bytes", 0);
            }

            var bytes = File.ReadAllBytes(path);
            return bytes.Length > MaxBodyBytes
                ? new Outcome(WebRequestResult.DataError, [], $"File '{path}' grew over the limit of {MaxBodyBytes} bytes", 0)
                : new Outcome(WebRequestResult.Success, bytes, "", 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new Outcome(WebRequestResult.DataError, [], $"Cannot read '{path}': {e.Message}", 0);
        }
    }

    private void Complete(Outcome outcome)
    {
        // An aborted request has already ended; what its work brings back later is dropped.
        if (IsDone)
        {
            return;
        }

        Bytes = outcome.Bytes;
        Error = outcome.Error;
        StatusCode = outcome.Status;
        text = null;
        Result = outcome.Result;
        var waiting = whenDone;
        whenDone = null;
        foreach (var done in waiting ?? [])
        {
            done(this);
        }
    }

    private readonly record struct Outcome(WebRequestResult Result, byte[] Bytes, string Error, int Status);
}
