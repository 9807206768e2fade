using System.Globalization;
using System.Text;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Runs.Replay;

namespace Skyhop.Runs.Ghosts;

/// <summary>
/// The input track of the best completed run of each chapter with each hero, kept in the data
/// folder's ghosts folder, one file a chapter and hero. A file is replaced whole (temporary file,
/// then the final name), so a crash leaves the old best or the new one; a file that cannot be
/// read is dropped with a log line and counts as none.
/// </summary>
public sealed class GhostStore : IGhostRuns
{
    public const string FolderName = "ghosts";

    private readonly World world;
    private readonly DataFolders folders;
    private readonly Logger log;

    private readonly List<Task> pending = [];
    private readonly Lock keeping = new();

    /// <summary>A store for <paramref name="world"/>'s plays; made after the recorder that offers them, so that on quitting the last offer comes before the wait for it.</summary>
    public GhostStore(World world, DataFolders folders)
    {
        this.world = world;
        this.folders = folders;
        log = world.Log;
        world.Quitting += FinishPending;
    }

    public string Folder => Path.Combine(folders.DataPath, FolderName);

    /// <summary>
    /// Whether <paramref name="play"/> should replace <paramref name="kept"/> as the ghost: it
    /// completed the chapter, it was no practice and had no assist, and it took fewer play frames than the kept
    /// one. Every rule a run must meet to become the ghost lives here.
    /// </summary>
    public static bool Beats(RecordedPlay play, InputTrack? kept) =>
        play.Completed && !play.Practice && !play.Assisted && (kept is null || play.CompletedAt < kept.Length);

    public string PathOf(string chapter, string hero) =>
        Path.Combine(Folder, string.Create(CultureInfo.InvariantCulture, $"chapter{chapter}-hero{hero}.track"));

    /// <summary>
    /// Offers <paramref name="play"/> as its chapter's and hero's ghost. One that beats the kept
    /// run is first replayed headless on a worker thread, as the ghost will be, and kept only when
    /// that replay reaches the end. Returns the check under
    /// way, or null when the play does not beat the kept run.
    /// </summary>
    public Task? Offer(RecordedPlay play)
    {
        var track = play.Track;
        if (!InputTrack.IsId(track.Chapter) || !InputTrack.IsId(track.Hero) || !Beats(play, Load(track.Chapter, track.Hero)))
        {
            return null;
        }

        // What the hero did after reaching the end is no part of the run.
        var best = track.Copy();
        best.TruncateAfter(play.CompletedAt);
        best.Length = play.CompletedAt;
        var check = world.MainThread.RunInBackground(() =>
        {
            var replayed = ReplayedEnd(best, out var problem);

            // The keeping logs and writes as the play's world would.
            world.MakeCurrent();
            lock (keeping)
            {
                Keep(best, replayed, problem);
            }
        });
        lock (pending)
        {
            pending.RemoveAll(t => t.IsCompleted);
            pending.Add(check);
        }

        return check;
    }

    // A run that ended as the game closes is still checked and kept before the game is gone.
    private void FinishPending()
    {
        Task[] running;
        lock (pending)
        {
            running = [.. pending];
            pending.Clear();
        }

        try
        {
            Task.WaitAll(running);
        }
        catch (AggregateException e)
        {
            log.Write(LogLevel.Error, $"Ghost: a run could not be checked ({e.InnerException?.Message})");
        }
    }

    private void Keep(InputTrack best, int replayedEnd, string? problem)
    {
        if (replayedEnd == 0)
        {
            log.Write(LogLevel.Warning, $"Ghost: the run of chapter {best.Chapter} with hero {best.Hero} in {best.Length} frames is not kept: {problem}");
            return;
        }

        // The replay is what the ghost will show, so its end is the run's length.
        best.TruncateAfter(replayedEnd);
        best.Length = replayedEnd;
        if (!Beats(new RecordedPlay(best, replayedEnd), Load(best.Chapter, best.Hero))
            || !folders.WriteDataFile(PathOf(best.Chapter, best.Hero), Encoding.UTF8.GetBytes(best.ToText())))
        {
            return;
        }

        log.Write(LogLevel.Info, $"Ghost: chapter {best.Chapter} with hero {best.Hero} in {best.Length} frames is the new best run");
    }

    // The play frame in which a headless replay of the track completes the chapter, or 0 with the reason.
    private int ReplayedEnd(InputTrack track, out string? problem)
    {
        try
        {
            using var session = new ReplaySession(folders.ContentPath, track);
            session.RunToEnd();
            problem = session.Run.Completed ? null : $"replayed, it stops short of the end after {session.Run.PlayFrames} frames";
            return session.Run.Completed ? session.Run.CompletedAt : 0;
        }
        catch (InvalidOperationException e)
        {
            problem = $"it cannot be replayed ({e.Message})";
            return 0;
        }
    }

    /// <summary>The kept track, or null when there is none; a damaged one is dropped, with a log line.</summary>
    public InputTrack? Load(string chapter, string hero)
    {
        var path = PathOf(chapter, hero);
        if (!File.Exists(path))
        {
            return null;
        }

        InputTrack track;
        try
        {
            track = InputTrack.Load(path);
        }
        catch (InputTrackException e)
        {
            Drop(chapter, hero, $"its file is damaged ({e.Message})");
            return null;
        }

        if (track.Chapter != chapter || track.Hero != hero)
        {
            Drop(chapter, hero, $"its file holds chapter {track.Chapter} with hero {track.Hero}");
            return null;
        }

        return track;
    }

    /// <summary>Removes the ghost of <paramref name="chapter"/> with <paramref name="hero"/>, saying why in the log.</summary>
    public void Drop(string chapter, string hero, string why)
    {
        var path = PathOf(chapter, hero);
        try
        {
            File.Delete(path);
            log.Write(LogLevel.Warning, $"Ghost: the best run of chapter {chapter} with hero {hero} is dropped: {why}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, $"Ghost: the best run of chapter {chapter} with hero {hero} should go ({why}) but '{path}' cannot be removed ({e.Message})");
        }
    }

    public IGhostReplay? Open(string chapter, string hero) =>
        Load(chapter, hero) is { } track ? new GhostReplay(this, world, folders.ContentPath, track) : null;

    /// <summary>A kept run whose world cannot be built is not shown; it stays kept, as the fault is not the run's.</summary>
    internal void Unplayable(InputTrack track, string why) =>
        log.Write(LogLevel.Error, $"Ghost: the best run of chapter {track.Chapter} with hero {track.Hero} cannot be played beside this one ({why})");
}
