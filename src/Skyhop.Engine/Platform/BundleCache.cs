using System.Security.Cryptography;
using System.Text;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Platform;

/// <summary>
/// Asset bundles by location and version. A bundle fetched once for a location at a version is
/// kept in the data folder's "bundles" folder and read from there the next time the same
/// location is asked for at the same version; any other version of it is fetched again, and
/// the copies of older versions are then removed. Only an archive that opens is cached. An
/// archive over <see cref="AssetBundle.MaxInlineArchiveBytes"/> is read and unpacked in the
/// background and the bundle handed over at the start of a frame, as a web request's answer
/// is, so a large or hostile one never holds up the frame loop.
/// </summary>
public static class BundleCache
{
    public const string FolderName = "bundles";

    private const int MaxNameChars = 48;

    /// <summary>
    /// Starts loading the bundle at <paramref name="url"/> for the world running on this thread;
    /// an archive over <paramref name="maxArchiveBytes"/> (at most <see cref="AssetBundle.MaxArchiveBytes"/>) is refused.
    /// </summary>
    public static BundleRequest Request(string url, int version, long maxArchiveBytes = AssetBundle.MaxArchiveBytes)
    {
        var world = World.Current ?? throw new InvalidOperationException("no world runs on this thread to load a bundle");
        return Request(world, url, version, maxArchiveBytes);
    }

    public static BundleRequest Request(World world, string url, int version, long maxArchiveBytes = AssetBundle.MaxArchiveBytes)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(url);
        ArgumentOutOfRangeException.ThrowIfNegative(maxArchiveBytes);
        return new BundleRequest(world, url, version, Math.Min(maxArchiveBytes, AssetBundle.MaxArchiveBytes));
    }

    /// <summary>
    /// The cache file's name for a location and version: a readable piece of the location made
    /// safe, a hash of the whole location, then the version. Never a path: nothing in the
    /// location can lead the file out of the cache folder.
    /// </summary>
    public static string CacheFileName(string url, int version) => LocationKey(url) + ".v" + version.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".bundle";

    internal static string LocationKey(string url)
    {
        var slash = url.TrimEnd('/').LastIndexOf('/');
        var tail = url.TrimEnd('/')[(slash + 1)..];
        var readable = new StringBuilder(MaxNameChars);
        foreach (var c in tail)
        {
            if (readable.Length == MaxNameChars)
            {
                break;
            }

            readable.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        }

        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url)), 0, 8);
        return (readable.Length == 0 ? "bundle" : readable.ToString()) + "-" + hash;
    }
}

/// <summary>
/// One bundle load: from the cache when it holds this location at this version, else through a
/// web request. A task waits with <c>yield return request</c>; then <see cref="Error"/> is empty
/// and <see cref="AssetBundle"/> set, or <see cref="Error"/> says what went wrong. Dispose to
/// release it; a bundle already taken stays loaded.
/// </summary>
public sealed class BundleRequest : IWaitable, IDisposable
{
    private readonly World world;
    private readonly DataFolders folders;
    private readonly string cacheFolder;
    private readonly string cachePath;
    private readonly long maxArchiveBytes;
    private WebRequest? pending;
    private bool done;

    internal BundleRequest(World world, string url, int version, long maxArchiveBytes)
    {
        this.world = world;
        this.maxArchiveBytes = maxArchiveBytes;
        Url = url;
        Version = version;
        folders = world.Registry.Get<DataFolders>();
        cacheFolder = Path.Combine(folders.DataPath, BundleCache.FolderName);
        cachePath = Path.Combine(cacheFolder, BundleCache.CacheFileName(url, version));

        // A cache behind a link out of the data folder is not the game's: it is neither read nor written.
        FromCache = DataFolders.StaysInside(folders.DataPath, cachePath) && File.Exists(cachePath);
        pending = Send(FromCache ? cachePath : url);
    }

    public string Url { get; }

    public int Version { get; }

    /// <summary>Whether the bundle is being read from the cache rather than fetched.</summary>
    public bool FromCache { get; private set; }

    /// <summary>The file this location and version is cached in.</summary>
    public string CachePath => cachePath;

    public bool IsDone
    {
        get
        {
            Advance();
            return done;
        }
    }

    /// <summary>Empty on success and while in progress.</summary>
    public string Error { get; private set; } = "";

    public AssetBundle? AssetBundle { get; private set; }

    public void Dispose()
    {
        pending?.Dispose();
        pending = null;
        if (!done)
        {
            Finish(null, "Request aborted");
        }
    }

    private WebRequest Send(string location) =>
        world.Registry.Get<WebClient>().Get(world.MainThread, location, maxBodyBytes: maxArchiveBytes, readInBackgroundOver: AssetBundle.MaxInlineArchiveBytes);

    private void Advance()
    {
        if (done || pending is not { IsDone: true } request)
        {
            return;
        }

        pending = null;
        using (request)
        {
            if (request.Result != WebRequestResult.Success)
            {
                if (FromCache)
                {
                    Refetch($"the cached copy '{cachePath}' cannot be read ({request.Error})");
                }
                else
                {
                    Finish(null, $"Cannot load the bundle '{LogText.Excerpt(Url)}': {request.Error}");
                }

                return;
            }

            var archive = request.Bytes;

            // A small archive costs a few milliseconds at most, bounded by the inflate ratio, and
            // is opened in this frame as before, which keeps headless runs the same frame for frame.
            if (archive.Length <= AssetBundle.MaxInlineArchiveBytes)
            {
                Unpacked(archive, AssetBundle.Unpack(archive, out var inline), inline);
                return;
            }

            world.MainThread.RunInBackground(() =>
            {
                ZipContentFiles? files;
                string why;
                try
                {
                    files = AssetBundle.Unpack(archive, out why);
                }
                catch (Exception e)
                {
                    // Whatever the unpacking throws, the request must still end, or its task waits for ever.
                    files = null;
                    why = $"it cannot be unpacked: {e.Message}";
                }

                world.MainThread.Post(() => Unpacked(archive, files, why));
            });
        }
    }

    // On the main thread, with what unpacking made of the archive, in this frame or in the background.
    private void Unpacked(byte[] archive, ZipContentFiles? files, string why)
    {
        if (done)
        {
            // Disposed while it was unpacking: nobody takes the bundle.
            return;
        }

        if (files is null)
        {
            if (FromCache)
            {
                Refetch($"the cached copy '{cachePath}' is broken ({why})");
            }
            else
            {
                Finish(null, $"The bundle '{LogText.Excerpt(Url)}' is broken: {why}");
            }

            return;
        }

        if (!FromCache)
        {
            Store(archive);
        }

        Finish(new AssetBundle(files, world), "");
    }

    /// <summary>A cached copy that fails is dropped and the location asked again, as if it had never been cached.</summary>
    private void Refetch(string why)
    {
        world.Log.Write(LogLevel.Warning, $"Bundle cache: {why}; fetching '{LogText.Excerpt(Url)}' again");
        TryDelete(cachePath);
        FromCache = false;
        pending = Send(Url);
    }

    private void Store(byte[] bytes)
    {
        // A cache that cannot be written costs the next run a download, not this run its bundle.
        if (!folders.WriteDataFile(cachePath, bytes))
        {
            return;
        }

        var prefix = BundleCache.LocationKey(Url) + ".v";
        foreach (var old in Directory.EnumerateFiles(cacheFolder, prefix + "*.bundle"))
        {
            if (!string.Equals(old, cachePath, StringComparison.Ordinal))
            {
                TryDelete(old);
            }
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Write(LogLevel.Warning, $"Bundle cache: cannot remove '{path}': {e.Message}");
        }
    }

    private void Finish(AssetBundle? bundle, string error)
    {
        AssetBundle = bundle;
        Error = error;
        done = true;
    }
}
