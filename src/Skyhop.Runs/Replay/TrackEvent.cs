namespace Skyhop.Runs.Replay;

public enum TrackEventKind
{
    Press,
    Release,
}

/// <summary>The jump button going down or coming up in a play frame (frames count from 1).</summary>
public readonly record struct TrackEvent(int Frame, TrackEventKind Kind);
