namespace Skyhop.Engine.Rendering;

/// <summary>
/// The vertical slack of a camera that follows a climber. The target may move inside a band of
/// the view without the camera moving; above the band the camera rises after it smoothly, below
/// it the camera drops after it quickly, and while the target keeps still above its resting place
/// the camera eases up until the target rests there. Hard edges keep the target on the view
/// whatever happens: never higher than <c>highest</c> below the view's centre (so the view above
/// it is never smaller than a locked camera's) and never in the lowest quarter of the room below.
/// A short rise and fall, a hop or a bump of the head, stays inside the band, so the world does
/// not bounce with it.
/// Every place is a depth below the view's centre, a share of the room between the highest place
/// and the view's bottom edge, so the band fits any window. The motion depends on nothing but the
/// target's heights and the game time passed, so the same play is followed the same way.
/// </summary>
public sealed class FollowBand
{
    /// <summary>Above this the camera rises after the target.</summary>
    public const float RiseShare = 0.12f;

    /// <summary>Where a target that keeps still comes to rest.</summary>
    public const float RestShare = 0.35f;

    /// <summary>Below this the camera drops after the target.</summary>
    public const float FallShare = 0.6f;

    /// <summary>The lowest the target is ever shown.</summary>
    public const float LowestShare = 0.75f;

    /// <summary>Time constants of the three motions, in seconds of game time.</summary>
    public const float RiseSeconds = 0.25f;

    public const float FallSeconds = 0.08f;

    public const float SettleSeconds = 0.8f;

    /// <summary>A target moving slower than this (world units a second) keeps still.</summary>
    public const float StillSpeed = 40f;

    /// <summary>The least speed of each motion while it has a way to go, so it arrives rather than creeps.</summary>
    public const float RiseLeastSpeed = 30f;

    public const float FallLeastSpeed = 240f;

    private const float Hair = 0.01f;

    private bool placed;
    private float lastTargetY;

    /// <summary>
    /// The view centre's height after <paramref name="deltaTime"/> seconds, for a view whose centre
    /// was at <paramref name="centreY"/> and whose half height is <paramref name="halfHeight"/>.
    /// The first call puts the target at its resting place.
    /// </summary>
    public float Step(float centreY, float targetY, float highest, float halfHeight, float deltaTime)
    {
        var room = Math.Max(0f, halfHeight - highest);
        var rise = highest + (RiseShare * room);
        var rest = highest + (RestShare * room);
        var fall = highest + (FallShare * room);
        var lowest = highest + (LowestShare * room);
        if (!placed || !float.IsFinite(centreY))
        {
            placed = true;
            lastTargetY = targetY;
            return targetY + rest;
        }

        var still = deltaTime > 0 && MathF.Abs(targetY - lastTargetY) < StillSpeed * deltaTime;
        lastTargetY = targetY;
        var depth = centreY - targetY;
        var centre = centreY;
        // Within a hair of an edge counts as on it, so rounding cannot hold a motion open.
        if (depth < rise - Hair)
        {
            centre = Approach(centreY, targetY + rise, RiseSeconds, RiseLeastSpeed, deltaTime);
        }
        else if (depth > fall + Hair)
        {
            centre = Approach(centreY, targetY + fall, FallSeconds, FallLeastSpeed, deltaTime);
        }
        else if (depth < rest - Hair && still)
        {
            centre = Approach(centreY, targetY + rest, SettleSeconds, RiseLeastSpeed, deltaTime);
        }

        return Math.Clamp(centre, targetY + highest, targetY + lowest);
    }

    // The same share of the way in every equal stretch of time, however the frames cut it, and at
    // least the least speed, so the last stretch is crossed too.
    private static float Approach(float from, float to, float seconds, float leastSpeed, float deltaTime)
    {
        if (deltaTime <= 0)
        {
            return from;
        }

        var left = to - from;
        var step = left * (1f - MathF.Exp(-deltaTime / seconds));
        var least = leastSpeed * deltaTime;
        return MathF.Abs(left) <= least ? to : from + (MathF.Abs(step) >= least ? step : MathF.CopySign(least, left));
    }
}
