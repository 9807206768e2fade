namespace Skyhop.Engine.Platform;

/// <summary>Where a window sits on the desktop and how big it is, in screen units.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    /// <summary>The smallest window kept: smaller ones are taken as damaged and grown to this.</summary>
    public const int MinWidth = 135;

    public const int MinHeight = 240;

    /// <summary>
    /// The placement moved onto the visible screens: a window no larger than the screen it is on,
    /// whole on the screen that shows most of it. A window on no screen (a monitor unplugged)
    /// goes to the middle of the first screen. With no screens known the placement is kept.
    /// </summary>
    public WindowPlacement KeepOnScreens(IReadOnlyList<WindowPlacement> screens)
    {
        ArgumentNullException.ThrowIfNull(screens);
        var width = Math.Max(MinWidth, Width);
        var height = Math.Max(MinHeight, Height);
        if (screens.Count == 0)
        {
            return this with { Width = width, Height = height };
        }

        var x = X;
        var y = Y;

        // The screen showing most of the window keeps it; a window on none goes to the first.
        var screen = screens[0];
        var best = 0L;
        foreach (var candidate in screens)
        {
            var overlap = Overlap(candidate, x, y, width, height);
            if (overlap > best)
            {
                best = overlap;
                screen = candidate;
            }
        }

        if (best == 0)
        {
            width = Math.Min(width, screen.Width);
            height = Math.Min(height, screen.Height);
            x = screen.X + ((screen.Width - width) / 2);
            y = screen.Y + ((screen.Height - height) / 2);
        }

        width = Math.Min(width, screen.Width);
        height = Math.Min(height, screen.Height);
        x = Math.Clamp(x, screen.X, screen.X + screen.Width - width);
        y = Math.Clamp(y, screen.Y, screen.Y + screen.Height - height);
        return new WindowPlacement(x, y, width, height);
    }

    private static long Overlap(WindowPlacement screen, int x, int y, int width, int height)
    {
        long across = Math.Min(screen.X + screen.Width, x + width) - Math.Max(screen.X, x);
        long down = Math.Min(screen.Y + screen.Height, y + height) - Math.Max(screen.Y, y);
        return across > 0 && down > 0 ? across * down : 0;
    }
}
