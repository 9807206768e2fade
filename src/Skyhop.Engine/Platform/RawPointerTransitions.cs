namespace Skyhop.Engine.Platform;

/// <summary>
/// Reads the X server's raw pointer events as presses and releases of the main button. A
/// touchscreen's finger that lands while no other is down moves the pointer and presses its
/// button for programs that do not read touches (the window library does not), so its raw
/// touch start and end count as that press and release; the button events the server makes up
/// from it are not counted again, and other fingers, which no such program sees, not at all.
/// </summary>
internal sealed class RawPointerTransitions
{
    public const int ButtonPress = 15;
    public const int ButtonRelease = 16;
    public const int TouchBegin = 22;
    public const int TouchEnd = 24;

    /// <summary>Set on raw button events the server made up from a touch.</summary>
    public const int PointerEmulated = 1 << 16;

    private const int LeftButton = 1;

    private readonly HashSet<uint> touches = [];
    private uint? emulatingTouch;

    /// <summary>The raw event types to ask the server for.</summary>
    public static int[] Types => [ButtonPress, ButtonRelease, TouchBegin, TouchEnd];

    /// <summary>Adds the press (true) or release (false) a raw event of <paramref name="type"/> stands for, if any.</summary>
    public void Read(int type, uint detail, int flags, List<bool> transitions)
    {
        switch (type)
        {
            case ButtonPress or ButtonRelease when detail == LeftButton && (flags & PointerEmulated) == 0:
                transitions.Add(type == ButtonPress);
                break;
            case TouchBegin:
                if (touches.Count == 0)
                {
                    emulatingTouch = detail;
                    transitions.Add(true);
                }

                touches.Add(detail);
                break;
            case TouchEnd:
                touches.Remove(detail);
                if (emulatingTouch == detail)
                {
                    emulatingTouch = null;
                    transitions.Add(false);
                }

                break;
        }
    }
}
