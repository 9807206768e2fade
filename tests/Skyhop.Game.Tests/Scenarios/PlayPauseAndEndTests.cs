/*
 * Takes the shipped play through its two ways of stopping: a pause, which must hold the hero still
 * until it is undone, and the chapter end, which must store and report the result. Act turns the
 * words in the theory rows into a key tap, a loss of focus or a click, for pausing and resuming
 * alike. The end test picks up one coin first and then sends the hero into the chapter end, so
 * that the stored total and the reports have a coin to show.
 */
using System.Globalization;
using KivoGame;
using Skyhop.Engine.Core;

namespace Skyhop.Game.Tests.Scenarios;

/// <summary>Pausing the shipped play by key, by the pause button and by the window losing focus, and finishing chapter 1.</summary>
public sealed class PlayPauseAndEndTests : IDisposable
{
    private readonly PlaySceneRun run = new();

    public void Dispose() => run.Dispose();

    [Theory]
    // how the play is paused, how it is resumed
    [InlineData("Esc", "Esc")]
    [InlineData("button", "button")]
    [InlineData("focus", "Esc")]
    public void Pausing_stops_game_time_and_shows_the_page_and_resuming_hides_it(string pause, string resume)
    {
        var page = run.Named("MenuPage");
        Act(pause, "PauseButton");
        // Captured now and asserted after the resume, because resuming changes all three values.
        var paused = (run.World.Time.TimeScale, page.ActiveSelf, run.Play.pauseFlag);
        var heroAt = run.HeroAt;
        run.Frames(30);
        // Exact equality, so even the smallest drift during the 30 frames counts as movement.
        var stood = run.HeroAt == heroAt;

        Act(resume, "ResumeButton");
        // Gives the hero time to move on, which the NotEqual below relies on.
        run.Frames(5);

        Assert.Equal((0f, true, true), paused);
        Assert.True(stood, "the hero moved while paused");
        Assert.Equal((1f, false, false), (run.World.Time.TimeScale, page.ActiveSelf, run.Play.pauseFlag));
        Assert.NotEqual(heroAt, run.HeroAt);
        // The pause reports are listed before the resume reports by the two prefix searches, so
        // this proves one pause and one resume for each timer, but not which came first.
        Assert.Equal(["first timer_pause challenge_success", "first timer_pause challenge_fail", "first timer_resume challenge_success", "first timer_resume challenge_fail"], run.Analytics.Starting("first timer_p").Concat(run.Analytics.Starting("first timer_r")));
    }

    [Fact]
    public void Reaching_the_chapter_end_shows_the_success_page_stores_the_finish_and_the_coins_and_reports_them()
    {
        var coin = run.Tagged("coin")[0];
        run.PlaceHero(run.InStages(coin));
        Assert.True(run.RunUntil(() => run.Bag.numCoins == 1, 5));
        var end = run.Tagged("chapterEnd").Single();

        // Starts 40 below the end and moves upwards, so that he runs into it from beneath.
        run.PlaceHero(run.InStages(end) with { Y = run.InStages(end).Y - 40 }, vy: 400);
        // The page shows the score of the frame the end was touched in.
        var scoreAtEnd = -1;
        // The comparison with 0 lets the score be stored at each check before succFlag is read, so
        // scoreAtEnd holds the value from the check in which the flag was first seen.
        Assert.True(run.RunUntil(() => (scoreAtEnd = run.Bag.score) >= 0 && run.Play.succFlag, 30), "the chapter end was never reached");
        run.Frames(3);

        Assert.True(run.Named("SucceedPage").ActiveSelf);
        Assert.Equal("CHAPTER 1", run.Text("ChapterTitle"));
        // The coin alone is worth 100 points, which gives the lower bound; the upper one is the
        // score sampled above.
        Assert.InRange(int.Parse(run.Text("ResultScore"), CultureInfo.InvariantCulture), 100, scoreAtEnd);
        Assert.True(run.Play.currentHeroObj!.IsDestroyed, "the hero stayed after the chapter end");
        Assert.Equal("NotSaved- Saved+", PlaySceneRun.Shown(run.Named("saveGroup4"), "NotSaved Saved"));
        // Finishes are stored by chapter number as text. A missing entry gives 0, so an unsaved
        // finish fails the comparison instead of throwing.
        Assert.Equal(1, StorageModule.LoadDef(StorageKey.HasFinishChapter, new Dictionary<string, int>()).GetValueOrDefault("1"));
        Assert.Equal(1, StorageModule.LoadDef(StorageKey.TotalCoins, 0));

        // The duration depends on the run, so it is taken from the play and put into the expected
        // reports, whose order is checked too.
        var duration = run.Play.durationInChapter;
        Assert.Equal(
            [
                "first track challenge_start level=\"1\", role=\"蓝鸟\"",
                "second log challenge_start level=\"1\", role=\"蓝鸟\"",
                "first timer_end challenge_success level=10, role=\"蓝鸟\", revive_time=0, coin_earned=1, radish_earned=0",
                $"second log challenge_success level=10L, role=\"蓝鸟\", revive_time=0L, duration={duration}L, coin_earned=1L, radish_earned=0L",
                "first user_set latest_coin=1",
                "second user_property latest_coin=\"1\"",
                "first user_set latest_level=10",
                "second user_property latest_level=\"10\"",
                $"first user_add total_challenge_duration={duration}L",
            ],
            run.PlayReports);
    }

    private void Act(string how, string button)
    {
        switch (how)
        {
            case "Esc":
                run.Tap(Key.Escape);
                break;
            case "focus":
                run.LoseFocus();
                break;
            // Any other word clicks the given button; the key and focus cases ignore that
            // argument.
            default:
                run.Click(button);
                break;
        }
    }
}
