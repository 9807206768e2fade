using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>
/// The play's timer. It counts the frames in which the play runs, from the play's start to the
/// chapter's end: a paused game (time scale 0) and an advert holding the world count for
/// nothing, the slowed frames of a death count in full. It takes a split at the first touch of
/// each checkpoint, paid or not, and one at the chapter's end. At the end it settles the best
/// time of the chapter and hero (an assisted play sets none), enters an unassisted play on the
/// game service's boards and tells the play on the bus with <see cref="NoticeID.PLAY_COMPLETED"/>.
/// </summary>
public sealed class PlayRecordModule : BaseModule
{
    private readonly List<Split> splits = [];
    private Scene? playScene;
    private bool running;
    private bool assisted;

    public static PlayRecordModule Instance => Get<PlayRecordModule>();

    /// <summary>Play frames of the current play so far.</summary>
    public int Frames { get; private set; }

    /// <summary>The splits of the current play so far.</summary>
    public IReadOnlyList<Split> Splits => splits;

    /// <summary>The best of the current chapter and hero as the play started, if any.</summary>
    public BestTime? Best { get; private set; }

    /// <summary>Whether a play is being timed: from its start until its end or until its scene is left.</summary>
    public bool Running => running;

    /// <summary>The last play completed in this run, if any.</summary>
    public CompletedPlay? LastCompleted { get; private set; }

    public override void Notify(RootModule.ModuleEvent ev, int data)
    {
        if (ev == RootModule.ModuleEvent.InitModule)
        {
            NoticeUI.RegisterNotice(NoticeID.LOAD_GAME, StartPlay);
            NoticeUI.RegisterNotice(NoticeID.SAVE_CHECKPOINT, ReachCheckpoint);
            NoticeUI.RegisterNotice(NoticeID.CHAPTER_SUCC, EndPlay);
        }
    }

    public void OnFrame()
    {
        if (!running)
        {
            return;
        }

        // Leaving the play (home, restart) unloads its scene; the timer stops with it.
        if (!ReferenceEquals(sceneObject.World.Scenes.ActiveScene, playScene))
        {
            running = false;
            return;
        }

        // A held world runs no frame of this at all; a paused one stands at time scale 0.
        if (sceneObject.World.Time.TimeScale > 0f)
        {
            Frames++;
        }
    }

    private void StartPlay(NoticeID noticeId, object?[]? objects)
    {
        var play = PlayControlModule.Instance;
        Frames = 0;
        splits.Clear();
        running = true;
        playScene = sceneObject.World.Scenes.ActiveScene;
        assisted = PlayOptionsModule.Instance.Assisted;
        Best = BestTime.Load(play.GetCurrentChapter(), play.GetCurrentHeroID());
    }

    private void ReachCheckpoint(NoticeID noticeId, object?[]? objects)
    {
        if (!running || objects is not [_, SceneObject ckpt, ..] || !PlayControlModule.TryCheckpointNumberOf(ckpt, out var number))
        {
            return;
        }

        // An unpaid checkpoint may be touched again and again; its split is the first touch.
        foreach (var split in splits)
        {
            if (split.Checkpoint == number)
            {
                return;
            }
        }

        splits.Add(new Split(number, Frames));
    }

    private void EndPlay(NoticeID noticeId, object?[]? objects)
    {
        if (!running)
        {
            return;
        }

        running = false;
        var play = PlayControlModule.Instance;
        var chapter = play.GetCurrentChapter();
        var hero = play.GetCurrentHeroID();
        splits.Add(new Split(play.currentChk.Count + 1, Frames));

        // The options cannot change mid-play, but a play that started assisted stays so.
        assisted |= PlayOptionsModule.Instance.Assisted;
        var newBest = !assisted && (Best is null || Frames < Best.Frames);
        if (newBest)
        {
            new BestTime(Frames, splits.ToArray()).Save(chapter, hero);
        }

        var completed = new CompletedPlay(chapter, hero, Frames, BagModule.Instance.score, splits.ToArray(), assisted, newBest, Best);
        LastCompleted = completed;
        if (!assisted)
        {
            GameCenterModule.Instance.ReportPlay(completed);
        }

        NoticeUI.Broadcast(NoticeID.PLAY_COMPLETED, [completed]);
    }
}
