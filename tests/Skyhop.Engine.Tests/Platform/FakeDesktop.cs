using System.Runtime.InteropServices;
using static Skyhop.Engine.Platform.Xlib;

namespace Skyhop.Engine.Tests.Platform;

/// <summary>
/// Plays the player and the window manager on the test display through a connection of its
/// own: moves the pointer and presses its button through the X test extension (as real
/// hardware would, so the press and release of a click can arrive inside one poll of the
/// window), and minimises or restores a window by setting the state a window manager sets.
/// A virtual display has no window manager, so nobody else would.
/// </summary>
public sealed unsafe partial class FakeDesktop : IDisposable
{
    private const int IconicState = 3;
    private const int NormalState = 1;
    private const int PropModeReplace = 0;
    private const int LeftButton = 1;

    private nint display;

    public FakeDesktop()
    {
        display = XOpenDisplay(null);
        if (display == 0)
        {
            throw new InvalidOperationException($"the X display '{Environment.GetEnvironmentVariable("DISPLAY")}' does not answer");
        }

        int eventBase, errorBase, major, minor;
        if (XTestQueryExtension(display, &eventBase, &errorBase, &major, &minor) == 0)
        {
            throw new InvalidOperationException("the X display has no test extension to press buttons with");
        }
    }

    /// <summary>The top-level window titled <paramref name="title"/>, or 0 when there is none yet.</summary>
    public nint FindWindow(string title)
    {
        nint root, parent;
        nint* children;
        uint count;
        if (XQueryTree(display, XDefaultRootWindow(display), &root, &parent, &children, &count) == 0)
        {
            return 0;
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                byte* name;
                if (XFetchName(display, children[i], &name) != 0 && name != null)
                {
                    var found = Marshal.PtrToStringUTF8((nint)name) == title;
                    XFree(name);
                    if (found)
                    {
                        return children[i];
                    }
                }
            }

            return 0;
        }
        finally
        {
            if (children != null)
            {
                XFree(children);
            }
        }
    }

    /// <summary>Moves the pointer to (<paramref name="x"/>, <paramref name="y"/>) inside <paramref name="window"/>.</summary>
    public void MovePointer(nint window, int x, int y)
    {
        int rootX, rootY;
        nint child;
        XTranslateCoordinates(display, window, XDefaultRootWindow(display), x, y, &rootX, &rootY, &child);
        XTestFakeMotionEvent(display, -1, rootX, rootY, 0);
        XSync(display, 0);
    }

    /// <summary>
    /// Presses and releases the left button <paramref name="times"/> times with no time between,
    /// and waits until the server has sent them all on, so they land in one poll of the window.
    /// </summary>
    public void Click(int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            XTestFakeButtonEvent(display, LeftButton, 1, 0);
            XTestFakeButtonEvent(display, LeftButton, 0, 0);
        }

        XSync(display, 0);
    }

    /// <summary>Minimises or restores <paramref name="window"/> the way a window manager tells it.</summary>
    public void SetMinimised(nint window, bool minimised)
    {
        var atom = XInternAtom(display, "WM_STATE"u8, 0);
        var state = stackalloc nint[] { minimised ? IconicState : NormalState, 0 };
        XChangeProperty(display, window, atom, atom, 32, PropModeReplace, (byte*)state, 2);
        XSync(display, 0);
    }

    public void Dispose()
    {
        if (display != 0)
        {
            XCloseDisplay(display);
            display = 0;
        }
    }

    private static nint XInternAtom(nint display, ReadOnlySpan<byte> name, int onlyIfExists)
    {
        Span<byte> terminated = stackalloc byte[name.Length + 1];
        name.CopyTo(terminated);
        fixed (byte* bytes = terminated)
        {
            return XInternAtom(display, bytes, onlyIfExists);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(nint display, nint window, nint* root, nint* parent, nint** children, uint* count);

    [LibraryImport("libX11.so.6")]
    private static partial int XFetchName(nint display, nint window, byte** name);

    [LibraryImport("libX11.so.6")]
    private static partial int XTranslateCoordinates(nint display, nint from, nint to, int x, int y, int* toX, int* toY, nint* child);

    [LibraryImport("libX11.so.6")]
    private static partial nint XInternAtom(nint display, byte* name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XChangeProperty(nint display, nint window, nint property, nint type, int format, int mode, byte* data, int count);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestQueryExtension(nint display, int* eventBase, int* errorBase, int* major, int* minor);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
}
