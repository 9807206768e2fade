namespace Skyhop.Engine.Platform;

/// <summary>How the window host opens its window and when it stops.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Skyhop";

    /// <summary>Window size in screen units; portrait by default.</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public bool Fullscreen { get; init; }

    /// <summary>Where to open the window, kept on the visible screens; it wins over <see cref="Width"/> and <see cref="Height"/>. Null lets the system place it.</summary>
    public WindowPlacement? Placement { get; init; }

    /// <summary>A PNG shown as the window's icon; null keeps the system's. One that cannot be read is logged and left out.</summary>
    public string? IconPath { get; init; }

    /// <summary>
    /// Whether the window takes typed text (accents made with dead keys or compose sequences). The
    /// game has no text fields, so by default it does not, and on X the window opens without reading
    /// the locale's compose table.
    /// </summary>
    public bool TypedText { get; init; }

    /// <summary>Play sound on the machine's audio device while the window is open; without a device the run is silent.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Quit after this many frames; 0 runs until the window is closed.</summary>
    public int FrameLimit { get; init; }

    /// <summary>Where to save the last frame as a PNG when the run ends; null saves nothing.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Give every frame exactly 1/60 s, however long it really took, so the run is the one a
    /// headless host would make from the same input (recording and replaying plays). Frames
    /// are still paced by the window at the target frame rate.
    /// </summary>
    public bool FixedStep { get; init; }

    /// <summary>Asked after every frame; true ends the run as the frame limit would.</summary>
    public Func<bool>? StopAfterFrame { get; init; }
}
