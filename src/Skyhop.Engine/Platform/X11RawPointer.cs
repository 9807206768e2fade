using System.Runtime.InteropServices;
using static Skyhop.Engine.Platform.Xlib;

namespace Skyhop.Engine.Platform;

/// <summary>
/// Every press and release of the main pointer button, in order, read from the X server's raw
/// input events on a connection of our own. The window library keeps only the button's state
/// at each poll, so a press and its release that arrive between two polls (a touchpad tap, a
/// quick click) leave no trace there; the raw events keep each one. Raw events are sent to
/// every client that asks, beside the normal ones, so the window library's own input is not
/// disturbed. Raw events carry no window: they are all the pointer's, wherever it was, and
/// <see cref="PointerButtonEdges"/> decides which of them were the window's.
/// </summary>
internal sealed unsafe partial class X11RawPointer : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;

    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    private const int CookieExtension = 32;
    private const int CookieEventType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;
    private const int RawFlags = 60;

    private const int EventBytes = 192;

    private readonly int opcode;
    private readonly RawPointerTransitions decoder = new();
    private nint display;

    private X11RawPointer(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>Starts listening on the display in DISPLAY; null, with the reason, when the server cannot tell raw events.</summary>
    public static X11RawPointer? TryOpen(out string? problem)
    {
        var display = XOpenDisplay(null);
        if (display == 0)
        {
            problem = "the X display does not answer";
            return null;
        }

        try
        {
            if (Listen(display, out problem) is { } opcode)
            {
                return new X11RawPointer(display, opcode);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"the X input library is missing ({e.Message})";
        }

        XCloseDisplay(display);
        return null;
    }

    /// <summary>Adds the presses (true) and releases (false) that arrived since the last call, oldest first.</summary>
    public void Drain(List<bool> transitions)
    {
        if (display == 0)
        {
            return;
        }

        var e = stackalloc byte[EventBytes];
        while (XPending(display) > 0)
        {
            XNextEvent(display, e);
            if (*(int*)e != GenericEvent || *(int*)(e + CookieExtension) != opcode || XGetEventData(display, e) == 0)
            {
                continue;
            }

            try
            {
                var data = *(byte**)(e + CookieData);
                decoder.Read(*(int*)(e + CookieEventType), *(uint*)(data + RawDetail), *(int*)(data + RawFlags), transitions);
            }
            finally
            {
                XFreeEventData(display, e);
            }
        }
    }

    public void Dispose()
    {
        if (display != 0)
        {
            XCloseDisplay(display);
            display = 0;
        }
    }

    /// <summary>Asks <paramref name="display"/> for the raw pointer events; the input extension's opcode, or null with the reason.</summary>
    private static int? Listen(nint display, out string? problem)
    {
        int opcode, firstEvent, firstError;
        int major = 2, minor = 2;
        int found;
        fixed (byte* name = "XInputExtension\0"u8)
        {
            found = XQueryExtension(display, name, &opcode, &firstEvent, &firstError);
        }

        if (found == 0 || XIQueryVersion(display, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 2))
        {
            problem = "the X server has no input extension 2.2";
            return null;
        }

        var bits = stackalloc byte[4];
        foreach (var type in RawPointerTransitions.Types)
        {
            bits[type >> 3] |= (byte)(1 << (type & 7));
        }

        // Raw events can only be asked for on the root window.
        var mask = new EventMask { DeviceId = XIAllMasterDevices, Length = 4, Bits = bits };
        XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
        XFlush(display);
        problem = null;
        return opcode;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int Length;
        public byte* Bits;
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryExtension(nint display, byte* name, int* opcode, int* firstEvent, int* firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(nint display, byte* e);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(nint display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(nint display, byte* cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(nint display, int* major, int* minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(nint display, nint window, EventMask* masks, int count);
}
