using KivoGame;
using Skyhop.Runs.Replay;

namespace Skyhop.Solver;

/// <summary>Plays candidate tracks on the real play scene, each in a headless session of its own.</summary>
internal sealed class Simulator(string contentPath)
{
    /// <summary>What a death costs a candidate, in units of height: more than any climb a candidate makes.</summary>
    public const float DeathPenalty = 5000f;

    /// <summary>Plays <paramref name="track"/> up to play frame <paramref name="until"/>; a death beyond <paramref name="deathsAllowed"/> ends it early.</summary>
    public Outcome Play(InputTrack track, int until, int deathsAllowed = int.MaxValue)
    {
        var candidate = track.Copy();
        candidate.Length = Math.Max(until, candidate.LastEventFrame);
        using var session = new ReplaySession(contentPath, candidate, graceFrames: 0);
        var run = session.Run;
        var max = float.NegativeInfinity;
        var last = 0f;
        var lastX = 0f;
        session.RunToEnd(r =>
        {
            if (r.Hero is { } hero)
            {
                var at = hero.Transform.LocalPosition;
                last = at.Y;
                max = Math.Max(max, at.Y);
                lastX = at.X;
            }

            return r.Deaths > deathsAllowed;
        });

        return new Outcome(run.Completed, run.CompletedAt, run.Deaths, last, max, lastX, run.PlayFrames, PieceAt(max));
    }

    /// <summary>The piece of the tower the play scene built that a height lies in (pieces start at their origin).</summary>
    private static string PieceAt(float height)
    {
        var play = PlayControlModule.Instance;
        var name = "below the tower";
        var bottom = float.NegativeInfinity;
        foreach (var piece in play.currentStages.Concat(play.currentChk))
        {
            var y = piece.Transform.LocalPosition.Y;
            if (y <= height && y > bottom)
            {
                bottom = y;
                name = $"{piece.Name} (from {y:0})";
            }
        }

        return name;
    }
}
