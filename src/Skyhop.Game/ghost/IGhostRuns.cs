using System.Numerics;

namespace KivoGame;

/// <summary>
/// The best completed run of each chapter and hero, kept to be raced against: the desktop's
/// runs library provides it as a world service. A world without it (a replay, a test, a tool)
/// shows no ghost and keeps none.
/// </summary>
public interface IGhostRuns
{
    /// <summary>
    /// The ghost of the best run kept for <paramref name="chapter"/> with <paramref name="hero"/>,
    /// standing before its first play frame; null when none is kept or it cannot be used (logged).
    /// </summary>
    IGhostReplay? Open(string chapter, string hero);
}

/// <summary>A kept run played back beside the play, one play frame at a time.</summary>
public interface IGhostReplay : IDisposable
{
    /// <summary>Plays the ghost's next play frame; false once its run is over (it reached the end, or gave up).</summary>
    bool Step();

    /// <summary>Where the ghost's hero stands after the last step, or null while it has none.</summary>
    GhostPose? Pose { get; }
}

/// <summary>The ghost hero as drawn: its place in the tower, its scale (mirrored when it faces left) and the picture it shows.</summary>
public readonly record struct GhostPose(Vector2 Position, Vector2 Scale, string SpritePath);
