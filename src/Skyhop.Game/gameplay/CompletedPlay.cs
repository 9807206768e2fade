namespace KivoGame;

/// <summary>The time into a play at which it reached a checkpoint piece, or the chapter's end.</summary>
/// <param name="Checkpoint">The checkpoint piece's number; the chapter's end counts as the number after the last piece.</param>
/// <param name="Frames">Play frames from the start of the play.</param>
public readonly record struct Split(int Checkpoint, int Frames);

/// <summary>
/// A play that reached its chapter's end, as the timer saw it: told on the notice bus with
/// <see cref="NoticeID.PLAY_COMPLETED"/> once the best time is settled.
/// </summary>
/// <param name="Chapter">The chapter id, "1" to "6".</param>
/// <param name="Hero">The hero id, "1" to "6".</param>
/// <param name="Frames">Play frames, pauses and adverts left out.</param>
/// <param name="Score">The play's score.</param>
/// <param name="Splits">A split per checkpoint piece reached, in order, and last the chapter's end.</param>
/// <param name="Assisted">Whether the play ran with a slower game or an invincible hero; such a play sets no best.</param>
/// <param name="NewBest">Whether the play's time is now the best of its chapter and hero.</param>
/// <param name="PreviousBest">The best time before this play, if there was one.</param>
public sealed record CompletedPlay(
    string Chapter,
    string Hero,
    int Frames,
    int Score,
    IReadOnlyList<Split> Splits,
    bool Assisted,
    bool NewBest,
    BestTime? PreviousBest);
