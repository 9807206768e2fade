namespace Skyhop.Engine.Platform;

/// <summary>How the window host opens its window and when it stops.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Skyhop";

    /// <summary>Window size in screen units; portrait by default.</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public bool Fullscreen { get; init; }

    /// <summary>Quit after this many frames; 0 runs until the window is closed.</summary>
    public int FrameLimit { get; init; }

    /// <summary>Where to save the last frame as a PNG when the run ends; null saves nothing.</summary>
    public string? ScreenshotPath { get; init; }
}
