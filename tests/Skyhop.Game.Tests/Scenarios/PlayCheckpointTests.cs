/*
 * Sends the hero into chapter 1's first checkpoint and checks the payment in radish, the saved
 * height, the marker, the reports and the cue for a refusal. Each test case gets a fresh
 * PlaySceneRun, sets Bag.numRadish, places the hero 45 below the checkpoint moving up at 400, and
 * runs frames until the touch shows, either as a challenge_save report or as an update notice.
 */
using KivoGame;
using Skyhop.Engine.Animation;
using Skyhop.Engine.UI;

namespace Skyhop.Game.Tests.Scenarios;

/// <summary>The first radish checkpoint of chapter 1 touched with enough radish and with too few.</summary>
public sealed class PlayCheckpointTests : IDisposable
{
    private readonly PlaySceneRun run = new();

    public void Dispose() => run.Dispose();

    [Theory]
    // radish in the bag, radish left, whether the save went through
    [InlineData(3, 0, true)]
    [InlineData(2, 2, false)]
    public void The_first_radish_checkpoint_is_paid_with_3_radish_and_refused_with_fewer(int radish, int left, bool saved)
    {
        var checkpoint = run.ShownCheckpoint(1);
        var at = run.InStages(checkpoint);
        var marker = run.Named("saveGroup1");
        run.Bag.numRadish = radish;

        // Just below the checkpoint on the way up, as a jump would bring the hero there.
        run.PlaceHero(at with { Y = at.Y - 45 }, vy: 400);
        Assert.True(run.RunUntil(() => run.Analytics.Calls.Any(c => c.Contains("challenge_save", StringComparison.Ordinal)), 30), "the checkpoint was never touched");
        run.Frames(1);

        // Falls back to an empty table when nothing has been stored, which is what the refused
        // case expects to find.
        var stored = StorageModule.LoadDef(StorageKey.ProgressPerChapter, new Dictionary<string, float>());
        Assert.Equal(left, run.Bag.numRadish);
        // The saved height lies 43 below the checkpoint, so one at 1028 stores 985. After a
        // refusal it stays at -75.
        Assert.Equal(saved ? at.Y - 43 : -75, run.Play.ckptYPosition, 0.01f);
        Assert.Equal(saved ? [at.Y - 43] : [], stored.Where(e => e.Key == "1").Select(e => e.Value));
        Assert.Equal(saved ? "NotSaved- Saved+" : "NotSaved+ Saved-", PlaySceneRun.Shown(marker, "NotSaved Saved"));
        // The touch counts, and sends the same two reports, whether it was paid or refused.
        Assert.Equal(1, run.Play.numOfSaveStage);
        Assert.Equal(
            ["first track challenge_save level=\"1\", save_type=\"萝卜兑换\"", "second log challenge_save level=\"1\", save_type=\"萝卜兑换\""],
            run.PlayReports.Where(c => c.Contains("challenge_save", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_saved_checkpoint_touched_again_while_its_burst_plays_pays_nothing_more()
    {
        var checkpoint = run.ShownCheckpoint(1);
        var at = run.InStages(checkpoint);
        var updates = 0;
        var succeeded = 0;
        // Held in variables so that the finally block can unregister the very same delegates.
        NoticeCall countUpdate = (_, _) => updates++;
        NoticeCall countSucceeded = (_, _) => succeeded++;
        NoticeUI.RegisterNotice(NoticeID.UPDATE_CHECKPOINT, countUpdate);
        NoticeUI.RegisterNotice(NoticeID.SAVE_CHECKPOINT_SUCCEEDED, countSucceeded);
        try
        {
            // Enough for two payments, so a second one would show as 0 left instead of 3.
            run.Bag.numRadish = 6;
            run.PlaceHero(at with { Y = at.Y - 45 }, vy: 400);
            Assert.True(run.RunUntil(() => updates > 0, 30), "the checkpoint was never saved");
            var savedAt = run.World.Time.FrameCount;

            // Out over the top of the box, then falling back onto it: a jump that rose through the checkpoint.
            run.PlaceHero(at with { Y = at.Y + 90 }, vy: -150);
            // From 90 down to 60 above the checkpoint is 30 units, which takes 12 frames at 150 a
            // second, well within the 20 allowed.
            Assert.True(run.RunUntil(() => run.HeroAt.Y < at.Y + 60, 20), "the hero never came back onto the checkpoint");
            run.Frames(2);
            // Guards the test itself: if the checkpoint had already gone, the second touch would
            // never happen and the counts below would prove nothing.
            Assert.True(run.World.Time.FrameCount - savedAt < 36 && checkpoint.ActiveInHierarchy, "the graze came after the checkpoint had gone");
        }
        finally
        {
            NoticeUI.UnRegisterNotice(NoticeID.UPDATE_CHECKPOINT, countUpdate);
            NoticeUI.UnRegisterNotice(NoticeID.SAVE_CHECKPOINT_SUCCEEDED, countSucceeded);
        }

        Assert.Equal((1, 1, 3), (updates, succeeded, run.Bag.numRadish));
        Assert.Single(run.PlayReports, c => c.StartsWith("first track challenge_save", StringComparison.Ordinal));
        Assert.Single(run.PlayReports, c => c.StartsWith("second log challenge_save", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_checkpoint_buzzes_and_shakes_its_price_red_then_bobs_on()
    {
        var checkpoint = run.ShownCheckpoint(1);
        var at = run.InStages(checkpoint);
        var badge = run.Named("PriceBadge", checkpoint);
        var place = badge.GetComponent<RectTransform>()!;
        // Must exist before the touch, as it counts from the voices' state at construction. The
        // buzz may start while RunUntil is still running; the first Listen still picks it up,
        // because the voices' counters only add up.
        var sounds = new HeardSounds(run.World);
        run.Bag.numRadish = 2;

        run.PlaceHero(at with { Y = at.Y - 45 }, vy: 400);
        Assert.True(run.RunUntil(() => run.Analytics.Calls.Any(c => c.Contains("challenge_save", StringComparison.Ordinal)), 30), "the checkpoint was never touched");
        // Both start at their resting values, no offset and full green, so the loop keeps the
        // largest shift to either side and the lowest green; losing green is what turns the badge
        // red.
        var widest = 0f;
        var reddest = 1f;
        for (var i = 0; i < 30; i++)
        {
            run.Frames(1);
            sounds.Listen();
            widest = MathF.Max(widest, MathF.Abs(place.anchoredPosition.X));
            reddest = MathF.Min(reddest, badge.GetComponent<Image>()!.color.G);
        }

        Assert.Equal(1, sounds.Starts("audio/sfx/refused"));
        Assert.True(widest >= 8, $"the price moved at most {widest} sideways");
        Assert.True(reddest < 0.5f, $"the price's green stayed at {reddest} or more");

        // Fifty frames after the touch the cue must be over, with the badge back in place, its
        // colour restored and the checkpoint bobbing.
        run.Frames(20);
        var image = badge.GetComponent<Image>()!;
        Assert.Equal(("bob", 0f, 1f, 1f), (checkpoint.GetComponent<Animator>()!.CurrentState, place.anchoredPosition.X, image.color.G, image.color.B));
    }
}
