/*
 * Binds libX11 functions one to one: XOpenDisplay yields the connection handle the calls taking a
 * display need, valid until XCloseDisplay.
 */
using System.Runtime.InteropServices;

namespace Skyhop.Engine.Platform;

/// <summary>The X client library calls the engine's own X connections (and the window tests) share.</summary>
internal static unsafe partial class Xlib
{
    private const string Library = "libX11.so.6";

    /// <summary>
    /// A null name uses the DISPLAY variable; 0 means no connection, so check before passing the
    /// handle on.
    /// </summary>
    [LibraryImport(Library)]
    public static partial nint XOpenDisplay(byte* name);

    [LibraryImport(Library)]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport(Library)]
    public static partial int XDefaultScreen(nint display);

    [LibraryImport(Library)]
    public static partial nint XDefaultRootWindow(nint display);

    /// <summary>
    /// Unlike XFlush, waits until the server has processed the requests; nonzero discard also drops
    /// queued events.
    /// </summary>
    [LibraryImport(Library)]
    public static partial int XSync(nint display, int discard);

    [LibraryImport(Library)]
    public static partial int XFlush(nint display);

    /// <summary>
    /// Only for memory Xlib allocated.
    /// </summary>
    [LibraryImport(Library)]
    public static partial int XFree(void* data);
}
