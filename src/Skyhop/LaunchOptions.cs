using Skyhop.Services;

namespace Skyhop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    /// <summary>The scene a normal run starts with; it starts the ad-mediation SDK itself, as it is left.</summary>
    public const string LogoScene = "logo";
    public const string DefaultScene = LogoScene;
    public const int DefaultHeadlessFrames = 600;

    public string Scene { get; init; } = DefaultScene;

    public bool Headless { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes (headless: <see cref="DefaultHeadlessFrames"/>).</summary>
    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public string? DataDir { get; init; }

    public string? Language { get; init; }

    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    /// <summary>Whether the size came from the command line, which wins over the stored window for this run.</summary>
    public bool WindowGiven { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Where to save the input track of each play (window runs only).</summary>
    public string? Record { get; init; }

    /// <summary>An input track to replay in the play scene instead of a normal run.</summary>
    public string? Replay { get; init; }

    /// <summary>A folder to save the screen tour's screenshots in, instead of a normal run.</summary>
    public string? Tour { get; init; }

    /// <summary>How the house adverts answer: filled, or every load without fill.</summary>
    public HouseAdFill Ads { get; init; } = HouseAdFill.House;
}
