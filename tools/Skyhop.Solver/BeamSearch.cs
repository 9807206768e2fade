using System.Diagnostics;
using Skyhop.Runs.Replay;

namespace Skyhop.Solver;

/// <summary>
/// Looks for a track that completes a chapter, one press at a time. Every state is a track
/// whose button is up at its decision frame. A state grows by one more press: after a wait
/// from <see cref="Waits"/>, held for a time from <see cref="Holds"/> (holding while falling
/// glides). Each such child is played from the start of the chapter (the simulation is the
/// same every time), then left alone for <see cref="Settle"/> frames, so it is judged by where
/// the hero comes to rest: completion first, then no death, then height. The best
/// <see cref="Width"/> children of all states go on. The search gives up when the best
/// height has not grown for <see cref="Patience"/> rounds.
/// </summary>
internal sealed class BeamSearch(Simulator simulator, InputTrack start, int startDecision, int threads, TextWriter report)
{
    public static readonly int[] Waits = [0, 4, 8, 12, 16, 22, 30, 40, 55, 75];
    public static readonly int[] Holds = [1, 10, 24, 40];

    public int Width { get; init; } = 6;

    public int Settle { get; init; } = 50;

    public int Patience { get; init; } = 30;

    /// <summary>Set once the search gave up: the best height reached and where.</summary>
    public Outcome? Stuck { get; private set; }

    /// <summary>Set once the search gave up: the track of <see cref="Stuck"/>, to go on from after the level is mended.</summary>
    public InputTrack? StuckTrack { get; private set; }

    public InputTrack? Run()
    {
        var beam = new List<State> { new(start.Copy(), startDecision, default) };
        var best = float.NegativeInfinity;
        var since = 0;
        var watch = Stopwatch.StartNew();
        for (var round = 1; ; round++)
        {
            var children = new List<State>();
            foreach (var state in beam)
            {
                foreach (var wait in Waits)
                {
                    foreach (var hold in Holds)
                    {
                        var press = state.Decision + wait + 1;
                        var track = state.Track.Copy().Press(press).Release(press + hold);
                        children.Add(new State(track, press + hold, state.Outcome));
                    }
                }
            }

            // Each child starts out with its parent's outcome, whose deaths it may repeat but not add to.
            var judged = new State[children.Count];
            Parallel.For(0, children.Count, new ParallelOptions { MaxDegreeOfParallelism = threads }, i =>
            {
                var child = children[i];
                judged[i] = child with { Outcome = simulator.Play(child.Track, child.Decision + Settle, child.Outcome.Deaths) };
            });

            var winner = judged.Where(s => s.Outcome.Completed).OrderBy(s => s.Outcome.CompletedAt).FirstOrDefault();
            if (winner is not null)
            {
                report.WriteLine($"round {round}: completed at frame {winner.Outcome.CompletedAt} ({watch.Elapsed.TotalSeconds:0} s)");
                var done = winner.Track.Copy();
                done.TruncateAfter(winner.Outcome.CompletedAt);
                done.Length = winner.Outcome.CompletedAt;
                return done;
            }

            beam = Choose(judged);
            var top = beam[0].Outcome;
            report.WriteLine(
                $"round {round}: frame {beam[0].Decision}, height {top.FinalHeight:0} (best {Math.Max(best, top.MaxHeight):0}), {top.Piece}, " +
                $"{top.Deaths} deaths, {judged.Length} tried, {watch.Elapsed.TotalSeconds:0} s");
            if (top.MaxHeight > best + 1f)
            {
                best = top.MaxHeight;
                since = 0;
            }
            else if (++since >= Patience)
            {
                var stuck = beam.MaxBy(s => s.Outcome.MaxHeight)!;
                Stuck = stuck.Outcome;
                StuckTrack = stuck.Track.Copy();
                StuckTrack.Length = stuck.Decision;
                return null;
            }
        }
    }

    // The best children, but not several that put the hero at the same place at the same time.
    private List<State> Choose(State[] judged)
    {
        var chosen = new List<State>();
        var seen = new HashSet<(int, int, int)>();
        foreach (var state in judged.OrderByDescending(s => s.Outcome.Score).ThenBy(s => s.Decision))
        {
            var o = state.Outcome;
            if (seen.Add(((int)MathF.Round(o.FinalHeight / 8f), (int)MathF.Round(o.FinalX / 16f), state.Decision / 6)))
            {
                chosen.Add(state);
                if (chosen.Count == Width)
                {
                    break;
                }
            }
        }

        return chosen;
    }

    private sealed record State(InputTrack Track, int Decision, Outcome Outcome);
}
