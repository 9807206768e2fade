using System.Net;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Platform;

/// <summary>
/// Starts web requests for a world. All of them share one <see cref="HttpClient"/> for the
/// whole process, so connections are pooled and sockets are not used up. Plain relative paths
/// are read from <see cref="ContentPath"/>, the packed content folder. Hosts put one into
/// <c>world.Registry</c>, where <see cref="WebRequest.Get"/> finds it.
/// </summary>
public sealed class WebClient
{
    public const long DefaultMaxBodyBytes = 64L * 1024 * 1024;

    private static readonly Lazy<HttpClient> SharedHttp = new(CreateHttp);

    public WebClient(string contentPath)
    {
        ContentPath = Path.GetFullPath(contentPath);
    }

    public static TimeSpan DefaultTimeout { get; } = TimeSpan.FromSeconds(30);

    public string ContentPath { get; }

    /// <summary>Time-out of requests that do not name their own.</summary>
    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>Largest body a request accepts, counted as it arrives (a server need not say the length up front).</summary>
    public long MaxBodyBytes { get; set; } = DefaultMaxBodyBytes;

    internal static HttpClient Http => SharedHttp.Value;

    /// <summary>
    /// Starts a GET whose result is handed to <paramref name="mainThread"/>, so it shows at the
    /// start of a frame. A file is read at once and its result shows at the next frame, which
    /// keeps headless runs the same frame for frame; a file of more than
    /// <paramref name="readInBackgroundOver"/> bytes is read on another thread instead, and its
    /// result shows at the first frame after.
    /// </summary>
    public WebRequest Get(MainThreadQueue mainThread, string url, TimeSpan? timeout = null, long? maxBodyBytes = null, long readInBackgroundOver = long.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(mainThread);
        ArgumentNullException.ThrowIfNull(url);
        var limit = timeout ?? Timeout;
        if (limit <= TimeSpan.Zero && limit != System.Threading.Timeout.InfiniteTimeSpan)
        {
            throw new ArgumentOutOfRangeException(nameof(timeout), limit, "a time-out must be positive");
        }

        var max = maxBodyBytes ?? MaxBodyBytes;
        ArgumentOutOfRangeException.ThrowIfNegative(max, nameof(maxBodyBytes));
        return new WebRequest(this, mainThread, url, limit, max, readInBackgroundOver);
    }

    /// <summary>
    /// Whether <paramref name="url"/> is an http(s) address or names a file inside the content
    /// folder (a relative path, or a <c>file://</c> address or absolute path that stays inside it
    /// once "." and ".." are resolved). Any other place is not one downloaded data may name.
    /// </summary>
    public bool IsContentLocation(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var scheme = WebRequest.SchemeOf(url);
        if (scheme is "http" or "https")
        {
            return Uri.TryCreate(url, UriKind.Absolute, out _);
        }

        if (scheme is not (null or "file") || url.Length == 0)
        {
            return false;
        }

        try
        {
            return DataFolders.IsUnder(ContentPath, Path.GetFullPath(ResolveFile(url)));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or UriFormatException)
        {
            return false;
        }
    }

    /// <summary>The file a <c>file://</c> address or a plain path names; relative paths are taken inside the content folder.</summary>
    internal string ResolveFile(string url)
    {
        var path = url;
        if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            path = url["file://".Length..];
            if (path.StartsWith("localhost/", StringComparison.OrdinalIgnoreCase))
            {
                path = path["localhost".Length..];
            }

            path = Uri.UnescapeDataString(path);
        }

        return Path.IsPathRooted(path) ? path : Path.Combine(ContentPath, path);
    }

    private static HttpClient CreateHttp()
    {
        var handler = new SocketsHttpHandler
        {
            // Long-lived shared clients must still notice DNS changes.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = DecompressionMethods.All,
        };

        // Each request cancels on its own time-out; the client's would apply one to all.
        var http = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        http.DefaultRequestHeaders.UserAgent.ParseAdd("Skyhop");
        return http;
    }
}
