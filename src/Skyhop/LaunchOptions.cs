namespace Skyhop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public const string DefaultScene = "demo";
    public const int DefaultHeadlessFrames = 600;

    public string Scene { get; init; } = DefaultScene;

    public bool Headless { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes (headless: <see cref="DefaultHeadlessFrames"/>).</summary>
    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public string? DataDir { get; init; }

    public string? Language { get; init; }

    /// <summary>The install id the attribution service reports; none by default, as on an install no campaign brought.</summary>
    public string? AttributionId { get; init; }

    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    public bool Fullscreen { get; init; }
}
