using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;
using Skyhop.Runs.Replay;

namespace Skyhop.Runs.Ghosts;

/// <summary>
/// A kept run replayed in a headless world of its own, as <c>--replay</c> plays a track, one
/// frame each time the play beside it runs one. The play's world stays the current one on this
/// thread between steps. A run that ends without reaching the chapter's end no longer fits
/// the content, and its ghost is dropped.
/// </summary>
internal sealed class GhostReplay : IGhostReplay
{
    private readonly GhostStore store;
    private readonly InputTrack track;
    private readonly ReplaySession session;
    private SceneObject? hero;
    private Image? heroImage;
    private bool over;

    public GhostReplay(GhostStore store, string contentPath, InputTrack track)
    {
        this.store = store;
        this.track = track;
        var before = World.Current;
        try
        {
            session = new ReplaySession(contentPath, track);
        }
        finally
        {
            before?.MakeCurrent();
        }
    }

    public GhostPose? Pose { get; private set; }

    public bool Step()
    {
        if (over)
        {
            return false;
        }

        var before = World.Current;
        try
        {
            session.Step();
        }
        finally
        {
            before?.MakeCurrent();
        }

        var run = session.Run;
        if (run.IsOver)
        {
            over = true;
            Pose = null;
            if (!run.Completed)
            {
                store.Drop(track.Chapter, track.Hero, $"its run no longer completes the chapter (it stopped short of the end after {run.PlayFrames} frames)");
            }

            return false;
        }

        Pose = PoseOf(run.Hero);
        return true;
    }

    public void Dispose()
    {
        over = true;
        var before = World.Current;
        try
        {
            session.Dispose();
        }
        finally
        {
            before?.MakeCurrent();
        }
    }

    private GhostPose? PoseOf(SceneObject? now)
    {
        if (now is null)
        {
            return null;
        }

        if (!ReferenceEquals(now, hero))
        {
            hero = now;
            heroImage = now.GetComponent<Image>();
        }

        var at = now.Transform;
        return new GhostPose(at.LocalPosition, at.LocalScale, heroImage?.sprite?.Path ?? string.Empty);
    }
}
