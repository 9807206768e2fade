using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Runs.Replay;

namespace Skyhop.Difficulty;

/// <summary>One piece of a chapter's tower: its name and the heights it spans (its top is the next piece's base).</summary>
internal readonly record struct Piece(string Name, float Base, float Top);

/// <summary>
/// A chapter's tower as the play scene builds it: its pieces from bottom to top, and the
/// revival points (the start, then every checkpoint's pad) that cut it into stretches.
/// </summary>
internal sealed class Tower
{
    internal Tower(IReadOnlyList<Piece> pieces, IReadOnlyList<float> revivalPoints)
    {
        Pieces = pieces;
        RevivalPoints = revivalPoints;
    }

    public IReadOnlyList<Piece> Pieces { get; }

    /// <summary>The revival heights, lowest first.</summary>
    public IReadOnlyList<float> RevivalPoints { get; }

    /// <summary>The stretches between revival points; the last one runs to the chapter's end.</summary>
    public IReadOnlyList<Stretch> Stretches =>
        [.. RevivalPoints.Select((p, k) => new Stretch(k + 1, p, k + 1 < RevivalPoints.Count ? RevivalPoints[k + 1] : float.PositiveInfinity))];

    /// <summary>Reads the tower of <paramref name="header"/>'s chapter from a play scene built for it.</summary>
    public static Tower Read(string contentPath, InputTrack header)
    {
        var probe = header.Copy();
        probe.Length = 2;
        using var session = new ReplaySession(contentPath, probe, graceFrames: 0);
        session.RunToEnd();
        return Of(PlayControlModule.Instance);
    }

    /// <summary>The tower of the play scene <paramref name="play"/> runs.</summary>
    public static Tower Of(PlayControlModule play)
    {
        var points = new List<float> { play.ckptYPosition };
        foreach (var piece in play.currentChk)
        {
            if (Tagged(piece.Transform, "radishCkpt") is { } pad)
            {
                points.Add(pad.Position.Y - CharacterMoving.CheckpointDrop);
            }
        }

        points.Sort();
        var bases = play.currentStages.Concat(play.currentChk)
            .Select(p => (p.Name, Base: p.Transform.LocalPosition.Y))
            .OrderBy(p => p.Base)
            .ToList();
        var pieces = bases.Select((p, i) => new Piece(p.Name, p.Base, i + 1 < bases.Count ? bases[i + 1].Base : float.PositiveInfinity)).ToList();
        return new Tower(pieces, points);
    }

    /// <summary>The index of the piece a height lies in; heights below the first piece count as in it.</summary>
    public int PieceIndex(float height)
    {
        var index = 0;
        for (var i = 1; i < Pieces.Count && Pieces[i].Base <= height; i++)
        {
            index = i;
        }

        return index;
    }

    private static Transform? Tagged(Transform root, string tag)
    {
        if (root.SceneObject.CompareTag(tag))
        {
            return root;
        }

        for (var i = 0; i < root.ChildCount; i++)
        {
            if (Tagged(root.GetChild(i), tag) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}

/// <summary>A stretch of the tower: from a revival point up to the next one (the chapter's end for the last).</summary>
internal readonly record struct Stretch(int Number, float From, float Until)
{
    public bool IsLast => float.IsPositiveInfinity(Until);
}
