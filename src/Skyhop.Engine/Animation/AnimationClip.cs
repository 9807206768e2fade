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
    private readonly float length;
    private readonly IReadOnlyList<AnimationEvent> events = [];

    /// <summary>Seconds, more than 0.</summary>
    public required float Length
    {
        get => length;
        init => length = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a clip lasts more than 0 seconds");
    }

    public bool Loop { get; init; }

    public IReadOnlyList<AnimationCurve> Curves { get; init; } = [];

    /// <summary>In time order (sorted when set); events at the same time keep their given order.</summary>
    public IReadOnlyList<AnimationEvent> Events
    {
        get => events;
        init => events = [.. value.OrderBy(e => e.Time)];
    }

    internal bool FirstReportOfMissing(string function) => reportedMissing.Add(function);
}
