using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using static Skyhop.Engine.Platform.Xlib;

namespace Skyhop.Engine.Platform;

/// <summary>
/// Checks, before raylib tries, that the X display opens and gives an OpenGL 3.3 core
/// context. Raylib crashes the process when its window cannot be made, so a machine
/// without a usable display or driver has to be recognised first to fail with a message.
/// A probe that passed keeps its connection until <see cref="Release"/>: an X server that
/// resets when its last client leaves (Xvfb does by default) would otherwise be resetting
/// just as raylib connects, and raylib finds no display or a half-made GLX.
/// </summary>
internal static unsafe partial class GlxProbe
{
    private const int GlxXRenderable = 0x8012;
    private const int GlxDrawableType = 0x8010;
    private const int GlxWindowBit = 0x1;
    private const int GlxRenderType = 0x8011;
    private const int GlxRgbaBit = 0x1;
    private const int GlxDoubleBuffer = 5;
    private const int GlxContextMajorVersion = 0x2091;
    private const int GlxContextMinorVersion = 0x2092;
    private const int GlxContextProfileMask = 0x9126;
    private const int GlxContextCoreProfileBit = 0x1;

    private const int ReopenAttempts = 10;
    private static readonly TimeSpan ReopenPause = TimeSpan.FromMilliseconds(50);

    private static int errors;
    private static nint held;

    /// <summary>
    /// Null when a 3.3 core context can be made on the display in DISPLAY; otherwise why not.
    /// On success the display stays connected until <see cref="Release"/>.
    /// </summary>
    public static string? Problem()
    {
        try
        {
            return Probe();
        }
        catch (DllNotFoundException)
        {
            return "cannot open a window: the X11 or OpenGL libraries (libX11, libGL) are missing";
        }
        catch (EntryPointNotFoundException e)
        {
            return $"cannot open a window: the OpenGL library lacks {e.Message}";
        }
    }

    /// <summary>Closes the connection a passed probe kept open; safe to call at any time.</summary>
    public static void Release()
    {
        if (held != 0)
        {
            XCloseDisplay(held);
            held = 0;
        }
    }

    private static string? Probe()
    {
        Release();
        var display = XOpenDisplay(null);

        // A server that is resetting after its last client left refuses for a moment.
        for (var attempt = 0; display == 0 && attempt < ReopenAttempts; attempt++)
        {
            Thread.Sleep(ReopenPause);
            display = XOpenDisplay(null);
        }

        if (display == 0)
        {
            return $"cannot open a window: the X display '{Environment.GetEnvironmentVariable("DISPLAY")}' does not answer";
        }

        // X reports a refused context through an error handler whose default ends the process.
        var previous = XSetErrorHandler(&OnXError);
        try
        {
            int major, minor;
            if (glXQueryVersion(display, &major, &minor) == 0)
            {
                return "cannot open a window: the X display has no OpenGL (GLX) support";
            }

            var attributes = stackalloc int[] { GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0 };
            int count;
            var configs = glXChooseFBConfig(display, XDefaultScreen(display), attributes, &count);
            if (configs == null || count == 0)
            {
                return "cannot open a window: the display offers no double-buffered RGBA OpenGL format";
            }

            var config = configs[0];
            XFree(configs);
            var create = (delegate* unmanaged<nint, nint, nint, int, int*, nint>)glXGetProcAddressARB("glXCreateContextAttribsARB"u8);
            if (create == null)
            {
                return "cannot open a window: the OpenGL driver cannot make core-profile contexts";
            }

            var contextAttributes = stackalloc int[] { GlxContextMajorVersion, 3, GlxContextMinorVersion, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0 };
            errors = 0;
            var context = create(display, config, 0, 1, contextAttributes);
            XSync(display, 0);
            if (context == 0 || errors > 0)
            {
                return "cannot open a window: the OpenGL driver gives no OpenGL 3.3 core context";
            }

            glXDestroyContext(display, context);
            XSync(display, 0);
            held = display;
            display = 0;
            return null;
        }
        finally
        {
            XSetErrorHandler(previous);
            if (display != 0)
            {
                XCloseDisplay(display);
            }
        }
    }

    [UnmanagedCallersOnly]
    private static int OnXError(nint display, nint errorEvent)
    {
        errors++;
        return 0;
    }

    [SuppressMessage("Style", "IDE1006", Justification = "An overload of the native entry point, named as it is.")]
    private static nint glXGetProcAddressARB(ReadOnlySpan<byte> name)
    {
        fixed (byte* bytes = name)
        {
            return glXGetProcAddressARB(bytes);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial delegate* unmanaged<nint, nint, int> XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);

    [LibraryImport("libGL.so.1")]
    private static partial int glXQueryVersion(nint display, int* major, int* minor);

    [LibraryImport("libGL.so.1")]
    private static partial nint* glXChooseFBConfig(nint display, int screen, int* attributes, int* count);

    [LibraryImport("libGL.so.1")]
    private static partial nint glXGetProcAddressARB(byte* name);

    [LibraryImport("libGL.so.1")]
    private static partial void glXDestroyContext(nint display, nint context);
}
