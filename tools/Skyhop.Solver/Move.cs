namespace Skyhop.Solver;

/// <summary>
/// One press of the jump button: <see cref="Wait"/> frames with the button up, then the press,
/// held for <see cref="Hold"/> frames or, for <see cref="UntilLanded"/>, until the hero stands
/// on something again (a glide carried all the way down).
/// </summary>
internal readonly record struct Move(int Wait, int Hold)
{
    public const int UntilLanded = 0;

    public override string ToString() => Hold == UntilLanded ? $"wait {Wait}, glide to landing" : $"wait {Wait}, hold {Hold}";

    /// <summary>
    /// The moves the search tries from a place where the hero stands. A press rises the same
    /// however long it is held while rising; holding past the top glides. So the holds are a tap
    /// and glides of several lengths, and the waits pick where along the run (and when, beside
    /// moving hazards) it jumps.
    /// </summary>
    public static readonly Move[] FromStanding = Build([0, 4, 8, 13, 19, 27, 37, 50, 66, 85], [1, 30, 45, 65, UntilLanded]);

    /// <summary>The moves tried after another, in the air: a press soon after, before the hero has fallen far.</summary>
    public static readonly Move[] InTheAir = Build([0, 4, 8, 12, 17, 23, 30, 40], [1, 35, 60, UntilLanded]);

    private static Move[] Build(int[] waits, int[] holds) => [.. waits.SelectMany(w => holds.Select(h => new Move(w, h)))];
}
