using System.Runtime.InteropServices;

namespace Skyhop.Engine.Platform;

/// <summary>
/// As a window opens, the X input method reads the locale's compose table (thousands of lines,
/// a character at a time, once for every input context): it turns dead keys and compose
/// sequences into typed text. A window that takes no typed text needs none of it, and pointing
/// <c>XCOMPOSEFILE</c> at an empty file before the window opens saves that read. A compose file
/// the player named in the environment is left as it is.
/// </summary>
internal static partial class ComposeTable
{
    public const string Variable = "XCOMPOSEFILE";

    /// <summary>Makes this process's X input method read no compose table, unless one is named already; true when it was changed.</summary>
    public static bool LeaveUnread()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return false;
        }

        try
        {
            // The runtime keeps its own copy of the environment; the X library reads the C library's.
            if (Native(Variable) is not null)
            {
                return false;
            }

            return setenv(Variable, "/dev/null", 0) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the C library's calls the table is read as before: slower, no worse.
            return false;
        }
    }

    /// <summary>The variable as native code sees it; null when unset.</summary>
    internal static string? Native(string name) => Marshal.PtrToStringUTF8(getenv(name));

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint getenv(string name);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
