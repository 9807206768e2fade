namespace Skyhop.Engine.Platform;

/// <summary>Where a window sits on the desktop and how big it is, in screen units.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    /// <summary>The smallest window kept: smaller ones are taken as damaged and grown to this.</summary>
    public const int MinWidth = 135;

    public const int MinHeight = 240;

    /// <summary>
    /// The placement moved onto the visible screens: a window no larger than the screen it is on,
    /// and with its title bar on that screen. A window whose screen is gone (a monitor unplugged)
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
        var screen = screens[0];
        foreach (var candidate in screens)
        {
            if (candidate.Contains(x + (Math.Min(width, candidate.Width) / 2), y))
            {
                screen = candidate;
                break;
            }
        }

        if (!screen.Contains(x + (Math.Min(width, screen.Width) / 2), y))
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

    private bool Contains(int px, int py) => px >= X && px < X + Width && py >= Y && py < Y + Height;
}
