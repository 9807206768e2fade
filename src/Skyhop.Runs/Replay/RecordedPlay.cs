namespace Skyhop.Runs.Replay;

/// <summary>
/// A play as the recorder saw it end: its track, the play frame in which the chapter was
/// completed (0 when it was not), whether it was a practice and whether an assist was on.
/// </summary>
public readonly record struct RecordedPlay(InputTrack Track, int CompletedAt, bool Practice = false, bool Assisted = false)
{
    public bool Completed => CompletedAt > 0;
}
