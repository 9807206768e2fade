using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;
using Skyhop.Runs.Replay;

namespace Skyhop.Runs.Ghosts;

/// <summary>
/// A kept run replayed in a headless world of its own, as <c>--replay</c> plays a track, one
/// frame each time the play beside it runs one. The ghost's world is built on a worker thread,
/// so the play's first frame does not wait for it; until it is ready the play's frames are
/// counted, and then caught up a few at a time. The play's world stays the current one on this
/// thread between steps. A run that ends without reaching the chapter's end no longer fits the
/// content, and its ghost is dropped.
/// </summary>
internal sealed class GhostReplay : IGhostReplay
{
    /// <summary>The most frames of the ghost's run stepped in one frame of the play while it catches up.</summary>
    public const int CatchUpFrames = 8;

    private readonly GhostStore store;
    private readonly World play;
    private readonly InputTrack track;
    private readonly Task<ReplaySession> building;
    private ReplaySession? session;
    private SceneObject? hero;
    private Image? heroImage;
    private int behind;
    private bool over;
    private bool disposed;

    public GhostReplay(GhostStore store, World play, string contentPath, InputTrack track)
    {
        this.store = store;
        this.play = play;
        this.track = track;

        // A game closed in mid-play takes the ghost's world (and its scratch folder) with it.
        play.Quitting += Dispose;

        // Through the play's queue, so a headless play (which waits for such work) stays the same run.
        var built = new TaskCompletionSource<ReplaySession>();
        play.MainThread.RunInBackground(() =>
        {
            try
            {
                built.SetResult(new ReplaySession(contentPath, track));
            }
            catch (Exception e)
            {
                // Whatever stops the ghost's world from being built ends the ghost, never the play.
                built.SetException(e);
            }
        });
        building = built.Task;
    }

    public GhostPose? Pose { get; private set; }

    public bool Step()
    {
        if (over)
        {
            return false;
        }

        behind++;
        if (session is null && !TakeBuilt())
        {
            return !over;
        }

        var before = World.Current;
        try
        {
            for (var steps = 0; steps < CatchUpFrames && behind > 0 && !session!.Run.IsOver; steps++)
            {
                session.Step();
                behind--;
            }
        }
        finally
        {
            before?.MakeCurrent();
        }

        var run = session!.Run;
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

        // Still catching up: the ghost shows once it is where the play is.
        Pose = behind == 0 ? PoseOf(run.Hero) : null;
        return true;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        play.Quitting -= Dispose;
        over = true;
        var before = World.Current;
        try
        {
            if (session is not null)
            {
                session.Dispose();
            }
            else
            {
                // Built after all: let it go once it is.
                building.ContinueWith(t => t.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
            }
        }
        finally
        {
            before?.MakeCurrent();
        }
    }

    // The built world, once it is ready; a world that could not be built ends the ghost, with a log line.
    private bool TakeBuilt()
    {
        if (!building.IsCompleted)
        {
            return false;
        }

        if (building.IsCompletedSuccessfully)
        {
            session = building.Result;
            return true;
        }

        over = true;
        store.Unplayable(track, building.Exception?.InnerException?.Message ?? "its world could not be built");
        return false;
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
