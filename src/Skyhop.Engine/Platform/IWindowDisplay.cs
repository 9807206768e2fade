namespace Skyhop.Engine.Platform;

/// <summary>
/// The window a world is shown in, as the game may change it: a world service set by the window
/// host when its window opens. Runs without a window have none.
/// </summary>
public interface IWindowDisplay
{
    bool IsFullscreen { get; }

    /// <summary>Where the window last was while it was a window (not fullscreen); null before the first frame.</summary>
    WindowPlacement? Placement { get; }

    /// <summary>Goes fullscreen or back to the window before the next frame.</summary>
    void SetFullscreen(bool fullscreen);
}
