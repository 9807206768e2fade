/*
 * Checks what play control does when a chapter is completed, when the game pauses and resumes, and
 * when a play or the next chapter is started. Most tests wake the needed modules, send notices,
 * run the headless host for a known number of frames and then compare flags, storage and the
 * recorded analytics calls in order. Time is counted at 60 frames a second, so frame counts
 * translate directly into the expected durations. Values that a later step would change are copied
 * first.
 */
using KivoGame;

namespace Skyhop.Game.Tests.gameplay;

public sealed class CompletionAndPauseTests : IDisposable
{
    private readonly PlayWorld play = new();

    public void Dispose() => play.Dispose();

    [Fact]
    public void Completing_a_chapter_reports_it_and_only_the_first_completion_sets_the_latest_level()
    {
        play.BuildTower("2");
        play.Play.currentHeroID = "2";
        // The value is discarded; the read is there for its effect, as the coin and radish counts
        // in the reports depend on the bag having heard the pickups.
        _ = play.Bag;
        PlayWorld.Broadcast(NoticeID.LOAD_GAME);
        play.Play.countOfRevive = 3;
        PlayWorld.Broadcast(NoticeID.UPDATE_NUM_COINS);
        PlayWorld.Broadcast(NoticeID.UPDATE_NUM_RADISH);
        // 150 frames are 2.5 seconds, which the reports give as a duration of 2.
        play.Game.Host.RunFrames(150);
        play.Analytics.Calls.Clear();

        PlayWorld.Broadcast(NoticeID.CHAPTER_SUCC);
        // Copied because the next line empties the very list it is read from.
        var first = play.Analytics.Calls.ToList();
        play.Analytics.Calls.Clear();
        PlayWorld.Broadcast(NoticeID.CHAPTER_SUCC);

        Assert.Equal(
            [
                "first timer_end challenge_success level=20, role=\"红鸟\", revive_time=3, coin_earned=1, radish_earned=1",
                "second log challenge_success level=20L, role=\"红鸟\", revive_time=3L, duration=2L, coin_earned=1L, radish_earned=1L",
                "first user_set latest_coin=1",
                "second user_property latest_coin=\"1\"",
                "first user_set latest_level=20",
                "second user_property latest_level=\"20\"",
                "first user_add total_challenge_duration=2L",
            ],
            first);
        // The second completion must not send these two again: the level would be set twice and
        // the duration added twice to a running total.
        Assert.DoesNotContain(play.Analytics.Calls, c => c.Contains("latest_level", StringComparison.Ordinal) || c.Contains("total_challenge_duration", StringComparison.Ordinal));
        Assert.True(play.Play.succFlag);
        Assert.Equal(6023f, play.Play.chapterHighestFinishedHeight["2"]);
        Assert.Equal(1, StorageModule.Load<Dictionary<string, int>>(StorageKey.HasFinishChapter)["2"]);
        // Finishing records the full chapter height, 6023, and the finished flag, which together
        // lift the stored progress to 1.
        Assert.Equal(1f, play.Play.GetSavedProgress("2"));
    }

    [Fact]
    public void Pausing_stops_game_time_and_the_timed_events_and_resuming_starts_both_again()
    {
        var time = play.World.Time;
        _ = play.Play;
        PlayWorld.Broadcast(NoticeID.LOAD_GAME);
        play.Play.StartLevel();
        play.Game.Host.RunFrames(60);

        PlayWorld.Broadcast(NoticeID.PAUSE_GAME);
        // Both values are read here because resuming resets them before the assertions run.
        var paused = (play.Play.pauseFlag, time.TimeScale);
        // These 120 frames run at time scale 0 and must add nothing: the duration stays at the 1
        // second from the first 60 frames. The 61 after resuming bring it to 121 frames, just over
        // 2 seconds.
        play.Game.Host.RunFrames(120);
        var pausedDuration = play.Play.GetDurationInChapter();
        PlayWorld.Broadcast(NoticeID.RESUME_GAME);
        play.Game.Host.RunFrames(61);

        Assert.Equal((true, 0f), paused);
        Assert.Equal(1, pausedDuration);
        Assert.Equal((false, 1f), (play.Play.pauseFlag, time.TimeScale));
        Assert.Equal(2, play.Play.GetDurationInChapter());
        Assert.Equal(
            [
                "first timer_start challenge_success", "first timer_start challenge_fail",
                "first timer_pause challenge_success", "first timer_pause challenge_fail",
                "first timer_resume challenge_success", "first timer_resume challenge_fail",
            ],
            play.Analytics.Calls);
        Assert.Equal(60, time.TargetFrameRate);
    }

    [Fact]
    public void The_time_module_pauses_and_resumes_game_time()
    {
        var time = play.World.Time;

        TimeModule.Instance.Pause();
        var paused = (TimeModule.Instance.pauseFlag, time.TimeScale);
        TimeModule.Instance.Resume();

        Assert.Equal((true, 0f), paused);
        Assert.Equal((false, 1f), (TimeModule.Instance.pauseFlag, time.TimeScale));
    }

    [Fact]
    public void The_top_height_is_recorded_and_a_misshapen_notice_is_ignored()
    {
        _ = play.Play;

        PlayWorld.Broadcast(NoticeID.REACH_TOP, 5900.5f);
        // Text where a float belongs must be logged and leave the earlier height in place.
        PlayWorld.Broadcast(NoticeID.REACH_TOP, "high");

        Assert.Equal(5900.5f, play.Play.reachingTopPosY);
        Assert.Contains(play.Game.Errors, e => e.StartsWith("REACH_TOP: argument 0 is not a Single", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, "loading")]
    [InlineData(false, "playscene1")]
    public void Starting_a_play_goes_through_the_loading_scene_or_straight_to_the_play_scene_while_there_is_none(bool withLoading, string loaded)
    {
        if (withLoading)
        {
            // An empty scene is enough: its presence decides whether the loading scene is used or
            // a warning is given and the play scene loaded directly.
            File.WriteAllText(Path.Combine(play.Root, "scenes", "loading.json"), """{ "kind": "scene", "objects": [] }""");
        }

        play.Play.StartLoadingGame();
        // The new scene is looked at after one frame has run, not right after the request.
        play.Game.Host.RunFrame();

        Assert.Equal(loaded, play.World.Scenes.ActiveScene.Name);
        Assert.Equal(!withLoading, play.Warnings.Contains("There is no scene \"loading\"; loading \"playscene1\" directly"));
    }

    [Fact]
    public void The_next_chapter_is_chosen_stored_and_timed_from_now()
    {
        play.Play.SetCurrentChapter("2");
        // Moves game time away from zero, so a begin time that was never set could not pass for
        // the present time.
        play.Game.Host.RunFrames(30);

        play.Play.SetNextChapter();

        Assert.Equal("3", StorageModule.Load<string>(StorageKey.CurrentChapter));
        Assert.Equal((float)play.World.Time.GameTime, play.Play.beginTimeInChapter);
    }
}
