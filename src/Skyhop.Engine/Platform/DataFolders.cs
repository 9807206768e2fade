using Skyhop.Engine.Core;

namespace Skyhop.Engine.Platform;

/// <summary>
/// Where the game keeps things on disk: the writable data folder (prefs, cached downloads,
/// logs), created the first time it is asked for, and the read-only content folder shipped
/// beside the game.
/// </summary>
public sealed class DataFolders
{
    public const string AppFolderName = "skyhop";
    public const string ContentFolderName = "content";
    public const string SolutionFileName = "Skyhop.slnx";

    // A whole-file write goes to "<name>.<32 lower-case hex digits>.tmp" first; nothing else is named so.
    private const string TempSuffix = ".tmp";
    private const int TempTagLength = 32;
    private const string LowerHexDigits = "0123456789abcdef";

    private readonly string dataPath;
    private bool dataCreated;
    private bool logsCreated;

    public DataFolders(string dataPath, string contentPath)
    {
        this.dataPath = Path.GetFullPath(dataPath);
        ContentPath = Path.GetFullPath(contentPath);
    }

    /// <summary>The writable data folder; created on first use.</summary>
    public string DataPath
    {
        get
        {
            EnsureFolder(dataPath, ref dataCreated);
            return dataPath;
        }
    }

    /// <summary>The packed content shipped with the game; never written to.</summary>
    public string ContentPath { get; }

    /// <summary>Log files of the recent runs; created on first use.</summary>
    public string LogsPath
    {
        get
        {
            var logs = Path.Combine(DataPath, "logs");
            EnsureFolder(logs, ref logsCreated);
            return logs;
        }
    }

    /// <summary>
    /// Folders for this run: <paramref name="dataOverride"/> (from the command line) wins over
    /// the environment's data home; <paramref name="contentOverride"/> wins over the search
    /// beside the executable and up the source tree.
    /// </summary>
    public static DataFolders Resolve(
        string? dataOverride = null,
        string? contentOverride = null,
        Func<string, string?>? environment = null,
        string? baseDirectory = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var data = string.IsNullOrWhiteSpace(dataOverride) ? DefaultDataPath(environment) : dataOverride;
        var content = string.IsNullOrWhiteSpace(contentOverride)
            ? FindContentPath(baseDirectory ?? AppContext.BaseDirectory)
            : contentOverride;
        return new DataFolders(data, content);
    }

    /// <summary><c>$XDG_DATA_HOME/skyhop</c>, or <c>~/.local/share/skyhop</c> when that is unset or not absolute.</summary>
    public static string DefaultDataPath(Func<string, string?> environment)
    {
        // XDG asks for a relative XDG_DATA_HOME to be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, AppFolderName);
        }

        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>
    /// <c>content/</c> beside the executable (an installed game), else the <c>content/</c> of the
    /// nearest folder above it holding the solution (a developer build run from the tree).
    /// </summary>
    public static string FindContentPath(string baseDirectory)
    {
        var beside = Path.Combine(baseDirectory, ContentFolderName);
        if (Directory.Exists(beside))
        {
            return beside;
        }

        for (var dir = new DirectoryInfo(baseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, SolutionFileName)))
            {
                return Path.Combine(dir.FullName, ContentFolderName);
            }
        }

        Log.Warning($"No content folder beside '{baseDirectory}' nor above it; using '{beside}', which does not exist");
        return beside;
    }

    /// <summary>Whether the full path <paramref name="path"/> is <paramref name="folder"/>'s own or lies below it, by name alone.</summary>
    public static bool IsUnder(string folder, string path)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var full = Path.GetFullPath(path);
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>
    /// Whether <paramref name="path"/> lies below <paramref name="folder"/> with no link on the
    /// way (the file itself included) leading out of it, so a write there stays in the folder.
    /// A link planted in the data folder could otherwise send a cached download or an appended
    /// line anywhere the player may write. The folder itself may be a link: the player's choice.
    /// </summary>
    public static bool StaysInside(string folder, string path)
    {
        try
        {
            var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
            if (!IsUnder(root, path))
            {
                return false;
            }

            // A folder not made yet holds nothing, links included.
            var rootInfo = new DirectoryInfo(root);
            if (rootInfo.LinkTarget is null && !rootInfo.Exists)
            {
                return true;
            }

            var realRoot = rootInfo.LinkTarget is null ? root : rootInfo.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? root;
            var current = root;
            foreach (var part in Path.GetRelativePath(root, Path.GetFullPath(path)).Split(Path.DirectorySeparatorChar))
            {
                current = Path.Combine(current, part);
                var entry = new FileInfo(current);
                if (entry.LinkTarget is null)
                {
                    // Nothing below a name that does not exist can exist yet.
                    if (!entry.Exists && !Directory.Exists(current))
                    {
                        return true;
                    }

                    continue;
                }

                var target = entry.ResolveLinkTarget(returnFinalTarget: true)?.FullName;
                if (target is null || !(IsUnder(root, target) || IsUnder(realRoot, target)))
                {
                    return false;
                }
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>
    /// <see cref="WriteAllBytes"/> for a file of the data folder: refused, with an error, when a
    /// link on the way leads out of the folder.
    /// </summary>
    public bool WriteDataFile(string path, ReadOnlySpan<byte> bytes)
    {
        if (!StaysInside(DataPath, path))
        {
            Log.Error($"Not writing '{LogText.Excerpt(path)}': a link on the way leads out of the data folder");
            return false;
        }

        return WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/> as a whole: the bytes go to
    /// a temporary file beside it, reach the disk, and only then take the final name, so a crash
    /// leaves either the old file or the new one, never half of one. Failures are logged.
    /// </summary>
    public static bool WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string? temp = null;
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            temp = $"{full}.{Guid.NewGuid():N}{TempSuffix}";
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Cannot write '{path}' ({bytes.Length} bytes): {e.Message}");
            if (temp is not null)
            {
                TryDelete(temp);
            }

            return false;
        }
    }

    /// <summary>
    /// Removes what whole-file writes cut short by a crash or a power cut left behind: files in
    /// the data folder and below it named as <see cref="WriteAllBytes"/> names its temporary files,
    /// and nothing else. Links are not followed, so nothing outside the data folder is touched.
    /// Call it only while no other run can be writing here. Returns how many were removed.
    /// </summary>
    public int RemoveLeftoverTempFiles()
    {
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            IgnoreInaccessible = true,
            AttributesToSkip = FileAttributes.ReparsePoint,
            MatchType = MatchType.Simple,
        };
        var removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(DataPath, "*" + TempSuffix, options))
            {
                if (IsTempFileName(Path.GetFileName(file)) && TryDelete(file))
                {
                    removed++;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot look for leftover temporary files in '{dataPath}': {e.Message}");
        }

        if (removed > 0)
        {
            Log.Info($"Removed {removed} temporary file(s) left in '{dataPath}' by writes that were cut short");
        }

        return removed;
    }

    private static bool IsTempFileName(string name)
    {
        if (!name.EndsWith(TempSuffix, StringComparison.Ordinal))
        {
            return false;
        }

        var tagEnd = name.Length - TempSuffix.Length;
        var dot = tagEnd - TempTagLength - 1;
        return dot > 0 && name[dot] == '.' && !name.AsSpan(dot + 1, TempTagLength).ContainsAnyExcept(LowerHexDigits);
    }

    private static void EnsureFolder(string path, ref bool created)
    {
        if (created)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(path);
            created = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Whoever writes there next reports its own failure; the folder is tried again then.
            Log.Error($"Cannot create the folder '{path}': {e.Message}");
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot remove the temporary file '{path}': {e.Message}");
            return false;
        }
    }
}
