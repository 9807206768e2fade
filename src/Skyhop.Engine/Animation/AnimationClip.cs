using Skyhop.Engine.Content;

namespace Skyhop.Engine.Animation;

/// <summary>
/// A timeline of <see cref="Length"/> seconds: curves that pose objects and events that call
/// methods. A looping clip starts over at its end; a one-shot clip holds its last pose.
/// Loaded from "name.anim.json" (see docs/content-format.md).
/// </summary>
public sealed class AnimationClip : Asset
{
    // One warning per clip and missing method, however many animators or passes hit it.
    private readonly HashSet<string> reportedMissing = [];

    public required float Length { get; init; }

    public bool Loop { get; init; }

    public IReadOnlyList<AnimationCurve> Curves { get; init; } = [];

    /// <summary>In time order; events at the same time keep the file's order.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; init; } = [];

    internal bool FirstReportOfMissing(string function) => reportedMissing.Add(function);
}
