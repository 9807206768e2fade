/*
 * Plays whole runs of the shipped chapter and checks the frame count, splits, best time and board
 * entries that come out of them. The constructor registers notice handlers that stamp the frame a
 * play starts in and the frame it completes in, and that collect the reported CompletedPlay. A
 * test starts a play with StartAnotherPlay or PlayFor, then throws the hero at a checkpoint with
 * Touch and at the chapter end with ReachTheEnd. Expected counts come from the stamps and are
 * compared with PlayRecordModule and the collected plays, so StartAnotherPlay has to run before
 * the other helpers.
 */
using KivoGame;
using Skyhop.Services;

namespace Skyhop.Game.Tests.Scenarios;

/// <summary>
/// The play's timer on the shipped chapter 1: what it counts, its splits, the best time it keeps
/// per chapter and hero, what assisted plays leave out, and the board the completed plays fill.
/// Each play is started from the loading screen as a player restarts it, so the timer's start is
/// the play's own.
/// </summary>
public sealed class PlayTimerTests : IDisposable
{
    private readonly PlaySceneRun run = new();
    private readonly LocalGameService service = new();
    /// <summary>
    /// Grows by one for each PLAY_COMPLETED notice; the helpers compare its count before and after
    /// to tell whether a play has ended.
    /// </summary>
    private readonly List<CompletedPlay> completed = [];
    /// <summary>
    /// Overwritten at each LOAD_GAME, so it belongs to the latest play only.
    /// </summary>
    private int playStartedAt;
    private int playCompletedAt;

    public PlayTimerTests()
    {
        // Registered before any play completes, so the boards the plays fill can be read back from
        // this same instance.
        run.World.Registry.Set<IGameService>(service);
        service.Authenticate(_ => { });
        NoticeUI.RegisterNotice(NoticeID.LOAD_GAME, (_, _) => playStartedAt = run.World.Time.FrameCount);
        NoticeUI.RegisterNotice(NoticeID.PLAY_COMPLETED, (_, objects) =>
        {
            completed.Add((CompletedPlay)objects![0]!);
            playCompletedAt = run.World.Time.FrameCount;
        });
    }

    public void Dispose() => run.Dispose();

    private static PlayRecordModule Record => PlayRecordModule.Instance;

    private static PlayOptionsModule Options => PlayOptionsModule.Instance;

    [Fact]
    public void Only_running_play_counts_not_the_pause_page_or_an_advert_holding_the_world_but_a_death_does()
    {
        var pausedAt = 0;
        var resumedAt = 0;
        // These stamps, not the clicks, bound the pause, because a click takes effect some frames
        // after it is queued.
        NoticeUI.RegisterNotice(NoticeID.PAUSE_GAME, (_, _) => pausedAt = run.World.Time.FrameCount);
        NoticeUI.RegisterNotice(NoticeID.RESUME_GAME, (_, _) => resumedAt = run.World.Time.FrameCount);
        StartAnotherPlay();
        run.Frames(40);

        // The pause page through its buttons, as a player opens and leaves it.
        run.Click("PauseButton");
        run.Frames(120);
        Assert.True(run.World.Time.TimeScale == 0f, "the pause button did not pause");
        // Sampled well into the pause; 30 more frames must leave the count where it is.
        var duringPause = Record.Frames;
        run.Frames(30);
        Assert.Equal(duringPause, Record.Frames);
        run.Click("ResumeButton");
        var paused = resumedAt - pausedAt;
        run.Frames(25);

        // An advert card holds the world still.
        const int held = 200;
        // The world's frame counter goes on while the world is held, which is why the held frames
        // are subtracted from the expected count below.
        using (run.World.Suspend())
        {
            run.Frames(held);
        }

        run.Frames(15);

        // A death's slowed frames are play: they count in full.
        run.PlaceHero(run.InStages(run.Tagged("spike")[0]));
        Assert.True(run.RunUntil(() => run.Hero!.isDie, 5), "the spike did not kill");
        var diedAt = Record.Frames;
        Assert.True(run.RunUntil(() => !run.Hero!.isDie, 600), "the hero never revived");
        // The hero stays dead for a while, and a timer that stood still during the death would
        // show no growth here.
        Assert.True(Record.Frames - diedAt > 30, $"the death counted only {Record.Frames - diedAt} frames");
        Assert.True(run.RunUntil(() => !run.Hero!.isResurgence, 600), "the revival never ended");
        var play = ReachTheEnd();

        // 120 and 30 frames ran between the two clicks, so a shorter span means the notices did
        // not enclose the pause and the sum below would prove nothing.
        Assert.True(paused >= 150, $"the pause lasted only {paused} frames");
        // The frame the play starts in counts, the frame it reaches the end in does not.
        Assert.Equal(playCompletedAt - playStartedAt - paused - held, play.Frames);
        // ReachTheEnd ran one more frame after the completion, so equality also shows that the
        // record keeps its final count.
        Assert.Equal(play.Frames, Record.Frames);
    }

    [Fact]
    public void A_split_is_taken_at_the_first_touch_of_each_checkpoint_paid_or_not_and_at_the_end()
    {
        var touchedAt = new List<int>();
        // The notice comes for a refused checkpoint too, so three touches are expected although
        // only two checkpoints are involved.
        NoticeUI.RegisterNotice(NoticeID.SAVE_CHECKPOINT, (_, _) => touchedAt.Add(Record.Frames));
        StartAnotherPlay();
        run.Frames(30);

        // No radish: the first checkpoint is refused, and touched twice.
        run.Bag.numRadish = 0;
        Touch(1);
        run.Frames(20);
        // Takes the hero 200 units below the checkpoint, out of contact, so that the next Touch
        // counts as a new one.
        run.PlaceHero(run.InStages(run.ShownCheckpoint(1)) with { Y = run.InStages(run.ShownCheckpoint(1)).Y - 200 });
        run.Frames(5);
        Touch(1);
        run.Frames(20);
        run.Bag.numRadish = 3;
        Touch(2);
        run.Frames(10);
        var play = ReachTheEnd();

        // The end's split is numbered one past the chapter's checkpoints.
        var end = run.Play.currentChk.Count + 1;
        Assert.False(run.Play.IsCheckpointSaved(run.ShownCheckpoint(1)), "the first checkpoint was paid for after all");
        Assert.Equal(3, touchedAt.Count);
        // touchedAt[1] is the repeated touch of checkpoint 1 and must give no split, so checkpoint
        // 2 is matched with touchedAt[2].
        Assert.Equal([new Split(1, touchedAt[0]), new Split(2, touchedAt[2]), new Split(end, play.Frames)], play.Splits);
        // If both touches had the same count, the split check could not tell the first from the
        // second.
        Assert.True(touchedAt[0] < touchedAt[1], "the second touch of the refused checkpoint came in the same frame");
        Assert.Equal(play.Splits, BestTime.Load("1", run.Play.GetCurrentHeroID())!.Splits);
    }

    [Fact]
    public void A_faster_play_replaces_the_best_with_its_splits_and_a_slower_one_does_not()
    {
        var hero = run.Play.GetCurrentHeroID();
        var first = PlayFor(200, touchCheckpoint: true);
        Assert.True(first is { NewBest: true, PreviousBest: null, Assisted: false }, $"the first play came out as {first}");
        Assert.Equal(Translated("play.new_best"), run.Text("TimesNote"));
        Assert.Equal(PlayTimes.Format(first.Frames), run.Text("TimeText"));
        Assert.Equal(PlayTimes.Format(first.Frames), run.Text("BestText"));
        Assert.Equal("", run.Text("DeltaText"));

        var faster = PlayFor(100, touchCheckpoint: true);
        Assert.True(faster.NewBest, "the faster play is no new best");
        Assert.Equal(first.Frames, faster.PreviousBest!.Frames);
        // After a new best the label still shows the time that was beaten; only a first play, with
        // nothing to beat, shows its own.
        Assert.Equal(PlayTimes.Format(first.Frames), run.Text("BestText"));
        Assert.Equal(PlayTimes.Delta(faster.Frames, first.Frames), run.Text("DeltaText"));
        // The sign is the Unicode minus, not the keyboard hyphen.
        Assert.StartsWith("\u2212", run.Text("DeltaText"), StringComparison.Ordinal);
        Assert.Equal(new BestTime(faster.Frames, faster.Splits), BestTime.Load("1", hero), BestsAlike);

        // No checkpoint is touched here, so a wrongly saved best would show in its splits as well
        // as in its frames.
        var slower = PlayFor(300, touchCheckpoint: false);
        Assert.False(slower.NewBest);
        Assert.Equal(faster.Frames, slower.PreviousBest!.Frames);
        Assert.StartsWith("+", run.Text("DeltaText"), StringComparison.Ordinal);
        Assert.Equal("", run.Text("TimesNote"));
        Assert.Equal(new BestTime(faster.Frames, faster.Splits), BestTime.Load("1", hero), BestsAlike);

        // The board keeps the player's fastest time and highest score of the chapter.
        Assert.Equal([faster.Frames], service.LoadBoard(GameCenterModule.TimeBoardId("1")).Select(e => e.Value));
        // The highest score need not belong to the fastest play, so it is taken over all three.
        Assert.Equal([new[] { first, faster, slower }.Max(p => p.Score)], service.LoadBoard(GameCenterModule.ScoreBoardId("1")).Select(e => e.Value));
    }

    [Theory]
    // speed steps taken down from 100 %, invincible, the time scale of running play
    [InlineData(0, true, 1f)]
    [InlineData(1, false, 0.9f)]
    [InlineData(5, true, 0.5f)]
    public void An_assisted_play_keeps_its_coins_but_enters_no_best_or_board_and_says_so(int slower, bool invincible, float scale)
    {
        // Each call goes one step down from 100 percent: one call gives a scale of 0.9, five give
        // 0.5.
        for (var i = 0; i < slower; i++)
        {
            Options.NextGameSpeed();
        }

        Options.SetInvincible(invincible);
        StartAnotherPlay();
        Assert.Equal(scale, run.World.Time.TimeScale);

        // A pause gives back the assisted speed, not full speed.
        NoticeUI.Broadcast(NoticeID.PAUSE_GAME, null);
        run.Frames(5);
        NoticeUI.Broadcast(NoticeID.RESUME_GAME, null);
        Assert.Equal(scale, run.World.Time.TimeScale);

        run.PlaceHero(run.InStages(run.Tagged("spike")[0]));
        run.Frames(10);
        // The spike kills within these 10 frames unless the hero is invincible.
        Assert.Equal(!invincible, run.Hero!.isDie);
        Assert.True(run.RunUntil(() => !run.Hero!.isDie && !run.Hero!.isResurgence, 900), "the hero never came back");
        // A death slows the time scale, and its end must return to the assisted speed, not to 1.
        Assert.Equal(scale, run.World.Time.TimeScale);

        var coinsBefore = run.Bag.totalNumCoins;
        // Adds a coin by notice, so the test needs no coin within the hero's reach.
        NoticeUI.Broadcast(NoticeID.UPDATE_NUM_COINS, null);
        var play = ReachTheEnd();

        Assert.True(play is { Assisted: true, NewBest: false }, $"the assisted play came out as {play}");
        Assert.Null(BestTime.Load("1", run.Play.GetCurrentHeroID()));
        Assert.Empty(service.LoadBoard(GameCenterModule.TimeBoardId("1")));
        Assert.Equal(Translated("play.assisted"), run.Text("TimesNote"));
        Assert.True(run.Bag.totalNumCoins > coinsBefore, "the assisted play lost its coin");
    }

    [Fact]
    public void The_running_timer_shows_only_with_its_option_and_a_split_shows_its_delta_against_the_best()
    {
        StartAnotherPlay();
        Assert.False(run.Named("RunningTimer").ActiveSelf);

        // A planted split of 5 frames is earlier than any touch the test can make after 61 frames,
        // so the delta is sure to be positive.
        new BestTime(10_000, [new Split(1, 5)]).Save("1", run.Play.GetCurrentHeroID());
        Options.SetShowTimer(true);
        StartAnotherPlay();
        run.Frames(61);
        Assert.True(run.Named("RunningTimer").ActiveSelf);
        Assert.Equal(PlayTimes.Format(Record.Frames), run.Text("Time"));

        run.Bag.numRadish = 3;
        Touch(1);
        run.Frames(1);
        var split = Record.Splits.Single();
        Assert.Equal(PlayTimes.Delta(split.Frames, 5), run.Text("SplitText"));
        Assert.StartsWith("+", run.Text("SplitText"), StringComparison.Ordinal);
        Assert.True(run.Named("Split").ActiveSelf);
        run.Frames(PlayTimesView.SplitShownFrames + 1);
        Assert.False(run.Named("Split").ActiveSelf);
    }

    /// <summary>
    /// Compares splits item by item. A null equals nothing here, not even another null, so a best
    /// that was never saved fails the assertion.
    /// </summary>
    private static readonly IEqualityComparer<BestTime?> BestsAlike = EqualityComparer<BestTime?>.Create(
        (a, b) => a is not null && b is not null && a.Frames == b.Frames && a.Splits.SequenceEqual(b.Splits),
        best => best?.Frames ?? 0);

    private static string Translated(string term) => TextEx.Translate(term, term);

    private CompletedPlay PlayFor(int frames, bool touchCheckpoint)
    {
        StartAnotherPlay();
        if (touchCheckpoint)
        {
            run.Bag.numRadish = 3;
            Touch(1);
        }

        // Frames already spent on loading and the checkpoint are taken off: with 200 asked and 70
        // gone, 130 more run. The final count comes out slightly higher, as the throw at the end
        // adds its own frames.
        run.Frames(frames - (run.World.Time.FrameCount - playStartedAt));
        return ReachTheEnd();
    }

    private void StartAnotherPlay()
    {
        var before = completed.Count;
        run.Play.StartLoadingGame();
        Assert.True(
            run.RunUntil(() => run.World.Scenes.ActiveScene.Name == PlayControlModule.PlayScene && run.Hero is { } h && h.CurrentAnimatorState == "run", 300),
            "the next play never started");
        Assert.True(Record.Running, "the timer did not start with the play");
        // Giving up a running play for a new one must not report it as completed.
        Assert.Equal(before, completed.Count);
    }

    /// <summary>
    /// Places the hero 45 units below the checkpoint moving up, and takes a new challenge_save
    /// analytics call as the sign of contact. The calls are counted before the move, so earlier
    /// touches do not satisfy the wait.
    /// </summary>
    private void Touch(int checkpoint)
    {
        var at = run.InStages(run.ShownCheckpoint(checkpoint));
        var touches = run.Analytics.Calls.Count(c => c.Contains("challenge_save", StringComparison.Ordinal));
        run.PlaceHero(at with { Y = at.Y - 45 }, vy: 400);
        Assert.True(run.RunUntil(() => run.Analytics.Calls.Count(c => c.Contains("challenge_save", StringComparison.Ordinal)) > touches, 30), $"checkpoint {checkpoint} was never touched");
    }

    /// <summary>
    /// Throws the hero up into the only chapterEnd object and waits for a new entry in completed.
    /// One further frame runs before the timer is checked and that entry is returned.
    /// </summary>
    private CompletedPlay ReachTheEnd()
    {
        var before = completed.Count;
        var end = run.InStages(run.Tagged("chapterEnd").Single());
        run.PlaceHero(end with { Y = end.Y - 40 }, vy: 400);
        Assert.True(run.RunUntil(() => completed.Count > before, 60), "the chapter end was never reached");
        run.Frames(1);
        Assert.False(Record.Running, "the timer ran on past the end");
        return completed[^1];
    }
}
