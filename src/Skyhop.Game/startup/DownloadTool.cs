using System.Collections;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace KivoFramework;

/// <summary>
/// Fetches one file from the content server and falls back to the copy cached by an earlier
/// download, then to the copy shipped in the content folder. A remote download is cached.
/// A body the caller's check refuses counts as no answer: the next place is read, and only a
/// body that passed is cached. The callback is called exactly once, with the bytes or with a
/// failure. Stateless: the work is a task the caller starts on its own host.
/// </summary>
public static class DownloadTool
{
    /// <summary>Large enough for any configuration file the game fetches, small enough that a rogue server cannot fill memory.</summary>
    public const long MaxBodyBytes = 4L * 1024 * 1024;

    private const int Positions = 3;

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// A task fetching <paramref name="url"/> from up to three places, in order: the server, the
    /// cache in the data folder, the content folder; <paramref name="isreadpath"/> switches each
    /// on or off. With <paramref name="cached"/> a remote download is written to the cache.
    /// <paramref name="isValid"/>, when given, says whether a body is a file of the kind asked for.
    /// </summary>
    public static IEnumerator GetData(string url, bool[] isreadpath, bool cached, Action<bool, byte[]?> action, Func<byte[], bool>? isValid = null)
    {
        var folders = World.Current!.Registry.Get<DataFolders>();
        var name = FileNameOf(url);
        string?[] readpaths =
        [
            SDK_Configs.RequestUrl(url),
            "file://" + Join(folders.DataPath, name),
            Join(folders.ContentPath, name),
        ];
        string?[] savepaths = [folders.DataPath, null, null];

        // A name such as ".." or "" would make the local copies the data folder's parent or the
        // folder itself; only the server can be asked for such an address.
        if (!IsPlainFileName(name))
        {
            Log.Warning("DownloadTool: '" + LogText.Excerpt(url) + "' does not end in a plain file name; it is not cached and no local copy is read");
            readpaths[1] = null;
            readpaths[2] = null;
            savepaths[0] = null;
        }

        if (isreadpath.Length != Positions)
        {
            Log.Error("isreadpath error");
            yield return null;
        }

        for (var i = 0; i < Positions; i++)
        {
            // Positions the flags do not reach are off.
            if (i >= isreadpath.Length || !isreadpath[i])
            {
                readpaths[i] = null;
                savepaths[i] = null;
            }
        }

        yield return GetData(0, readpaths, savepaths, cached, action, isValid);
    }

    /// <summary>The text after the last '/', or the whole address when it has none.</summary>
    public static string FileNameOf(string url)
    {
        var slash = url.LastIndexOf('/');
        return slash < 0 ? url : url[(slash + 1)..];
    }

    /// <summary>
    /// Whether <paramref name="name"/> names a file right inside a folder on every system: not
    /// empty, not "." or "..", with no separator, no character some system refuses in a file name,
    /// and no '%', which a file address would unescape into anything.
    /// </summary>
    public static bool IsPlainFileName(string name)
    {
        if (name.Length == 0 || name is "." or ".." || name.EndsWith('.') || name.EndsWith(' '))
        {
            return false;
        }

        foreach (var c in name)
        {
            if (char.IsControl(c) || c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|' or '%')
            {
                return false;
            }
        }

        return true;
    }

    private static string Join(string folder, string name) =>
        folder.EndsWith('/') || folder.EndsWith(Path.DirectorySeparatorChar) ? folder + name : folder + Path.DirectorySeparatorChar + name;

    private static IEnumerator GetData(int index, string?[] readpaths, string?[] savepaths, bool cached, Action<bool, byte[]?> action, Func<byte[], bool>? isValid)
    {
        var readpath = readpaths[index];
        var savepath = savepaths[index];
        byte[]? body = null;
        if (readpath is not null)
        {
            var world = World.Current!;
            using var request = world.Registry.Get<WebClient>().Get(world.MainThread, readpath, Timeout, MaxBodyBytes);
            yield return request;
            if (request.Result == WebRequestResult.Success && !IsEmptyText(request.Bytes))
            {
                body = request.Bytes;
            }

            // A captive portal's page or random bytes answer 200 too; they are no copy of the file.
            if (body is not null && isValid is not null && !isValid(body))
            {
                Log.Warning("DownloadTool: '" + LogText.Excerpt(readpath) + "' did not give a readable file; " + (index + 1 < Positions ? "the next place is read" : "there is no place left"));
                body = null;
            }
        }

        if (body is null)
        {
            if (index + 1 < Positions)
            {
                yield return GetData(index + 1, readpaths, savepaths, cached, action, isValid);
            }
            else
            {
                action(false, null);
            }

            yield break;
        }

        if (cached && savepath is not null)
        {
            var path = Join(savepath, FileNameOf(readpath!));
            Log.Info("save file " + path + " size:" + body.Length);

            // A cache that cannot be written costs the next run its fallback, not this run its file.
            if (!World.Current!.Registry.Get<DataFolders>().WriteDataFile(path, body))
            {
                Log.Warning("DownloadTool: the cache file '" + path + "' was not written; the download is delivered all the same");
            }
        }

        action(true, body);
    }

    /// <summary>A body whose text is empty: no bytes, or nothing but the UTF-8 byte-order mark.</summary>
    private static bool IsEmptyText(byte[] bytes) => bytes.Length == 0 || bytes.AsSpan().SequenceEqual("\uFEFF"u8);
}
