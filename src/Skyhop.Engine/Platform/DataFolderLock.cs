namespace Skyhop.Engine.Platform;

/// <summary>What came of asking for a data folder.</summary>
public enum DataFolderLockResult
{
    /// <summary>This run holds the folder until the lock is disposed or the process ends.</summary>
    Acquired,

    /// <summary>Another running game holds the folder.</summary>
    HeldElsewhere,

    /// <summary>The lock file cannot be made at all (a read-only folder, say); nothing there can be saved either.</summary>
    Unavailable,
}

/// <summary>
/// One running game per data folder: a lock file in the folder, held open with an exclusive
/// lock of the operating system for as long as the game runs. The system drops the lock when
/// the process ends, however it ends, so a crash never blocks the next start; the file itself
/// stays behind and means nothing once no one holds it.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "skyhop.lock";

    // How a refused lock shows: on Windows the HRESULTs of a sharing or lock violation, elsewhere
    // the system's "would block" error number from the lock call, which .NET passes on as is.
    private const int SharingViolation = unchecked((int)0x80070020);
    private const int LockViolation = unchecked((int)0x80070021);
    private const int WouldBlockLinux = 11;
    private const int WouldBlockBsd = 35;

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream)
    {
        this.stream = stream;
    }

    public string FilePath => stream.Name;

    /// <summary>Takes the lock of the folder <paramref name="dataPath"/>, without waiting for it.</summary>
    public static DataFolderLockResult TryAcquire(string dataPath, out DataFolderLock? held, out string problem)
    {
        held = null;
        problem = "";
        var path = Path.Combine(dataPath, FileName);
        try
        {
            // An exclusive share is a lock of the system's own: a share mode on Windows, an
            // advisory whole-file lock elsewhere, which every copy of the game asks for alike.
            held = new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            return DataFolderLockResult.Acquired;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            problem = e.Message;
            return DataFolderLockResult.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return DataFolderLockResult.Unavailable;
        }
    }

    public void Dispose() => stream.Dispose();

    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? e.HResult is SharingViolation or LockViolation
        : e.HResult == (OperatingSystem.IsLinux() ? WouldBlockLinux : WouldBlockBsd);
}
