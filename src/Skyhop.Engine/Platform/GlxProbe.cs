using System.Runtime.InteropServices;

namespace Skyhop.Engine.Platform;

/// <summary>
/// Checks, before raylib tries, that the X display opens and gives an OpenGL 3.3 core
/// context. Raylib crashes the process when its window cannot be made, so a machine
/// without a usable display or driver has to be recognised first to fail with a message.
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

    private static int errors;

    /// <summary>Null when a 3.3 core context can be made on the display in DISPLAY; otherwise why not.</summary>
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

    private static string? Probe()
    {
        var display = XOpenDisplay(null);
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

            int* attributes = stackalloc int[] { GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0 };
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

            int* contextAttributes = stackalloc int[] { GlxContextMajorVersion, 3, GlxContextMinorVersion, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0 };
            errors = 0;
            var context = create(display, config, 0, 1, contextAttributes);
            XSync(display, 0);
            if (context == 0 || errors > 0)
            {
                return "cannot open a window: the OpenGL driver gives no OpenGL 3.3 core context";
            }

            glXDestroyContext(display, context);
            return null;
        }
        finally
        {
            XSetErrorHandler(previous);
            XCloseDisplay(display);
        }
    }

    [UnmanagedCallersOnly]
    private static int OnXError(nint display, nint errorEvent)
    {
        errors++;
        return 0;
    }

    private static nint glXGetProcAddressARB(ReadOnlySpan<byte> name)
    {
        fixed (byte* bytes = name)
        {
            return glXGetProcAddressARB(bytes);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(byte* name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(void* data);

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
