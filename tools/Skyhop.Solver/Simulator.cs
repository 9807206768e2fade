using KivoGame;
using Skyhop.Runs.Replay;

namespace Skyhop.Solver;

/// <summary>Plays a track from the chapter's start on the real play scene, in a headless session of its own.</summary>
internal static class Simulator
{
    /// <summary>Plays <paramref name="track"/> up to play frame <paramref name="until"/>.</summary>
    public static Outcome Play(string contentPath, InputTrack track, int until)
    {
        var candidate = track.Copy();
        candidate.Length = Math.Max(until, candidate.LastEventFrame);
        using var session = new ReplaySession(contentPath, candidate, graceFrames: 0);
        var run = session.Run;
        var max = float.NegativeInfinity;
        session.RunToEnd(r =>
        {
            if (r.Hero is { } hero)
            {
                max = Math.Max(max, hero.Transform.LocalPosition.Y);
            }

            return false;
        });

        return new Outcome(run.Completed, run.CompletedAt, run.Deaths, max, PieceAt(max));
    }

    /// <summary>The piece of the tower the play scene built that a height lies in (pieces start at their origin).</summary>
    public static string PieceAt(float height)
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
