using System.Diagnostics;
using Skyhop.Runs.Replay;

namespace Skyhop.Solver;

/// <summary>
/// Looks for a track that completes a chapter, searching from saved states. The search stands
/// at a place (the hero standing, the button up) and tries every <see cref="Move"/> from it,
/// each in a world of its own worker gone back to that place. A trial that dies is dropped; one
/// that lands at least <see cref="Rise"/> higher and lives through the quiet frames after its
/// landing is a way on, and the highest such landing (the earliest among equals) becomes the
/// next place. When no single press climbs, the trials still alive when they let go of the
/// button are pressed on from, up to <see cref="Depth"/> presses in all: a press, a fall and a
/// second press; a jump from the air. When nothing climbs, a few landings at the same height
/// (later, or elsewhere on the floor) are a way on, but not many in a row. A place with no way
/// on sends the search back to the place before it, which takes its next best way. Every trial
/// is a function of its place and its moves alone, and the choices are made in a fixed order,
/// so the same content and options give the same track.
/// </summary>
internal sealed class SavedStateSearch(string contentPath, InputTrack start, int startFrame, int threads, TextWriter report)
{
    /// <summary>Height a landing must gain over its place to count as a climb.</summary>
    public const float Rise = 8f;

    /// <summary>Presses in a row a trial may make before it must have landed higher.</summary>
    public const int Depth = 6;

    /// <summary>Trials pressed on from at each further press.</summary>
    public const int Parents = 12;

    /// <summary>Ways on kept at each place for when the chosen one leads nowhere.</summary>
    public const int Alternatives = 6;

    /// <summary>Places in a row reached without climbing.</summary>
    public const int MaxSideways = 3;

    // Landings this close in height count as on one ledge.
    private const float LedgeBand = 16f;

    // A landing at the same height must come at least this much later to be a step sideways.
    private const int SidewaysFrames = 20;

    public TimeSpan Budget { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>Set when the search gave up: the highest place it stood at.</summary>
    public Place? Stuck { get; private set; }

    /// <summary>Places searched, and trials played from them.</summary>
    public (int Places, long Trials) Work { get; private set; }

    public InputTrack? Run()
    {
        var watch = Stopwatch.StartNew();
        var lanes = new Lane[threads];
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, i => lanes[i] = new Lane(contentPath, start));
        try
        {
            var first = Begin(lanes);
            if (first is null)
            {
                report.WriteLine($"search: the hero is not standing alive at play frame {startFrame}");
                return null;
            }

            var place = first;
            var best = first;
            var places = 0;
            long trials = 0;
            while (watch.Elapsed < Budget)
            {
                if (place.Untried is null)
                {
                    places++;
                    var (done, ways, tried) = Search(lanes, place);
                    trials += tried;
                    if (done is not null)
                    {
                        Work = (places, trials);
                        var track = place.ToTrack(start, done.Events, done.Frame);
                        report.WriteLine($"search: completed at play frame {done.Frame} after {places} places, {trials} trials, {watch.Elapsed.TotalSeconds:0} s");
                        return track;
                    }

                    place.Untried = ways;
                }

                if (place.Untried.Count == 0)
                {
                    report.WriteLine($"search: no way on from height {place.Height:0} (x {place.X:0}, frame {place.Frame}); back to the place before");
                    place = place.Parent;
                    if (place is null)
                    {
                        break;
                    }

                    continue;
                }

                var trial = place.Untried.Dequeue();
                place = place.After(trial, trial.Height < place.Height + Rise);
                foreach (var lane in lanes)
                {
                    lane.Forget(place);
                }

                if (place.Height > best.Height)
                {
                    best = place;
                }

                if (places % 10 == 0)
                {
                    report.WriteLine($"search: height {place.Height:0} at frame {place.Frame}, {places} places, {trials} trials, {watch.Elapsed.TotalSeconds:0} s");
                }
            }

            Work = (places, trials);
            Stuck = best;
            return null;
        }
        finally
        {
            foreach (var lane in lanes)
            {
                lane.Dispose();
            }
        }
    }

    // Every lane plays the start's presses up to the first place and keeps its state there.
    private Place? Begin(Lane[] lanes)
    {
        var at = new (int Frame, float Height, float X)?[lanes.Length];
        Parallel.For(0, lanes.Length, new ParallelOptions { MaxDegreeOfParallelism = lanes.Length }, i => at[i] = lanes[i].PlayTo(startFrame));
        if (at[0] is not { } first || at.Any(a => a != first))
        {
            return null;
        }

        var place = new Place(null, [.. start.Events], first.Frame, first.Height, first.X, sideways: false);
        foreach (var lane in lanes)
        {
            lane.Keep(place);
        }

        return place;
    }

    // The completing trial if one completes; otherwise the ways on from the place, best first.
    private static (Trial? Done, Queue<Trial> Ways, int Tried) Search(Lane[] lanes, Place place)
    {
        var candidates = Move.FromStanding.Select(m => new[] { m }).ToList();
        var sideways = new List<Trial>();
        var tried = 0;
        for (var depth = 1; depth <= Depth; depth++)
        {
            var trials = TryAll(lanes, place, candidates);
            tried += trials.Length;
            var done = trials.Where(t => t.End == TrialEnd.Completed).OrderBy(t => t.Frame).FirstOrDefault();
            if (done is not null)
            {
                return (done, [], tried);
            }

            var climbs = trials
                .Where(t => t.End == TrialEnd.Landed && t.Height >= place.Height + Rise)
                .OrderByDescending(t => t.Height)
                .ThenBy(t => t.Frame);
            var ways = Ways(climbs);
            if (ways.Count > 0)
            {
                return (null, ways, tried);
            }

            sideways.AddRange(trials.Where(t => t.End == TrialEnd.Landed && t.Height > place.Height - Rise && t.Frame >= place.Frame + SidewaysFrames));

            // Press on from the trials that were still alive when they let go, the highest first, each somewhere else.
            var parents = Distinct(trials.Where(t => t.AliveAtRelease).OrderByDescending(t => t.Top), Parents, atTop: true);
            candidates = [.. parents.SelectMany(p => Move.InTheAir.Select(m => (Move[])[.. p.Moves, m]))];
        }

        if (place.Sideways >= MaxSideways)
        {
            return (null, [], tried);
        }

        return (null, Ways(sideways.OrderByDescending(t => t.Height).ThenBy(t => t.Frame)), tried);
    }

    private static Trial[] TryAll(Lane[] lanes, Place place, List<Move[]> candidates)
    {
        var results = new Trial[candidates.Count];
        var next = -1;
        Parallel.For(0, lanes.Length, new ParallelOptions { MaxDegreeOfParallelism = lanes.Length }, w =>
        {
            for (var i = Interlocked.Increment(ref next); i < candidates.Count; i = Interlocked.Increment(ref next))
            {
                results[i] = lanes[w].Try(place, candidates[i]);
            }
        });

        return results;
    }

    // The ways on from an ordered list of landings, each spot once: the best landing on each
    // ledge first, the highest ledge first, then the second best on each, and so on. When the
    // chosen ledge leads nowhere, the next way tries another rather than the same ledge elsewhere.
    private static Queue<Trial> Ways(IEnumerable<Trial> ordered)
    {
        var ledges = Distinct(ordered, int.MaxValue).GroupBy(t => (int)MathF.Round(t.Height / LedgeBand)).Select(g => g.ToList()).ToList();
        var ways = new Queue<Trial>();
        for (var round = 0; ways.Count < Alternatives && ledges.Any(l => l.Count > round); round++)
        {
            foreach (var ledge in ledges.Where(l => l.Count > round))
            {
                if (ways.Count < Alternatives)
                {
                    ways.Enqueue(ledge[round]);
                }
            }
        }

        return ways;
    }

    // The first trials of an ordered list that end at different spots; or, at their tops, reach
    // different spots, told apart more coarsely: jumps that bump into one ceiling top out at much
    // the same height, and which of them goes on depends on where along it they are.
    private static Queue<Trial> Distinct(IEnumerable<Trial> ordered, int count = Alternatives, bool atTop = false)
    {
        var seen = new HashSet<(int, int)>();
        var kept = new Queue<Trial>();
        var (band, width) = atTop ? (24f, 40f) : (8f, 24f);
        foreach (var t in ordered)
        {
            var (height, x) = atTop ? (t.Top, t.TopX) : (t.Height, t.X);
            if (seen.Add(((int)MathF.Round(height / band), (int)MathF.Round(x / width))))
            {
                kept.Enqueue(t);
                if (kept.Count == count)
                {
                    break;
                }
            }
        }

        return kept;
    }
}
