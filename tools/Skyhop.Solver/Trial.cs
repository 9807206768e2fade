using Skyhop.Runs.Replay;

namespace Skyhop.Solver;

/// <summary>How a trial of some moves from a place ended.</summary>
internal enum TrialEnd
{
    /// <summary>The hero died, during the moves or while left alone after them.</summary>
    Died,

    /// <summary>The chapter was completed.</summary>
    Completed,

    /// <summary>The hero landed after the moves and lived through the quiet frames after the landing.</summary>
    Landed,

    /// <summary>The hero was still in the air (or on something that moves) when the trial gave up waiting.</summary>
    Airborne,
}

/// <summary>
/// What some moves from a place came to. <see cref="Events"/> are the presses and releases the
/// moves made, in play frames; <see cref="Frame"/> is the landing frame (or the frame the trial
/// ended in), and <see cref="Height"/> and <see cref="X"/> where the hero stood then.
/// <see cref="Top"/> and <see cref="TopX"/> tell the highest point the hero reached alive after
/// the last move let go of the button (minus infinity when he died before): they rank the trials
/// to go on from with a further press.
/// </summary>
internal sealed record Trial(Move[] Moves, TrackEvent[] Events, TrialEnd End, int Frame, float Height, float X, float Top, float TopX)
{
    public bool AliveAtRelease => Top > float.NegativeInfinity;
}
