namespace Skyhop.Runs.Replay;

/// <summary>A play as the recorder saw it end: its track, and the play frame in which the chapter was completed (0 when it was not).</summary>
public readonly record struct RecordedPlay(InputTrack Track, int CompletedAt)
{
    public bool Completed => CompletedAt > 0;
}
