using Skyhop.Runs.Replay;

namespace Skyhop.Solver;

/// <summary>
/// A place in the search: the hero standing, alive, with the button up, at play frame
/// <see cref="Frame"/> after the presses and releases of <see cref="Events"/>. Every place but
/// the first was reached by the trial of its parent that it is named after; the trials still to
/// try from it, best first, are what the search turns to when the way on from the place it
/// chose runs into a dead end.
/// </summary>
internal sealed class Place(Place? parent, TrackEvent[] events, int frame, float height, float x, bool sideways)
{
    public Place? Parent { get; } = parent;

    public int Depth { get; } = parent is null ? 0 : parent.Depth + 1;

    public TrackEvent[] Events { get; } = events;

    public int Frame { get; } = frame;

    public float Height { get; } = height;

    public float X { get; } = x;

    /// <summary>Places in a row, up to this one, that were reached without climbing.</summary>
    public int Sideways { get; } = sideways ? (parent?.Sideways ?? 0) + 1 : 0;

    /// <summary>The trials from here not yet taken, best first; null until the place has been searched.</summary>
    public Queue<Trial>? Untried { get; set; }

    /// <summary>A track under the chapter, hero and language of <paramref name="header"/>: this place's presses, then <paramref name="more"/>, up to play frame <paramref name="length"/>.</summary>
    public InputTrack ToTrack(InputTrack header, IEnumerable<TrackEvent> more, int length)
    {
        var track = new InputTrack(header.Chapter, header.Hero, header.Language) { Length = length };
        foreach (var e in Events.Concat(more).Where(e => e.Frame <= length))
        {
            track.Append(e);
        }

        return track;
    }

    /// <summary>The place a trial from here leads to.</summary>
    public Place After(Trial trial, bool sidewaysStep) =>
        new(this, [.. Events, .. trial.Events], trial.Frame, trial.Height, trial.X, sidewaysStep);
}
