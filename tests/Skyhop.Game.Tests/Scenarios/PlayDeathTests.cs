/*
 * Puts the hero on the first spike and follows the death through its effect, the hidden image, the
 * revival and the new run. Each phase lasts only a while, so its state is sampled as it passes and
 * compared at the end. Where a row asks for it, the hero first pays for the checkpoint, which
 * moves the revival height from -75 to 985, 43 below the checkpoint.
 */
using System.Numerics;
using Skyhop.Engine.Animation;
using Skyhop.Engine.UI;

namespace Skyhop.Game.Tests.Scenarios;

/// <summary>The hero put on the lowest spikes of chapter 1, with and without a saved checkpoint.</summary>
public sealed class PlayDeathTests : IDisposable
{
    private readonly PlaySceneRun run = new();

    public void Dispose() => run.Dispose();

    [Theory]
    // checkpoint saved first, running right when it dies, revival height (the checkpoint object is at 1028)
    [InlineData(false, true, -75f)]
    [InlineData(false, false, -75f)]
    [InlineData(true, true, 985f)]
    public void A_spike_plays_the_death_and_revives_at_the_saved_height_running_the_other_way(bool saveFirst, bool right, float revivalY)
    {
        if (saveFirst)
        {
            var checkpoint = run.InStages(run.ShownCheckpoint(1));
            run.Bag.numRadish = 3;
            run.PlaceHero(checkpoint with { Y = checkpoint.Y - 45 }, vy: 400);
            Assert.True(run.RunUntil(() => run.Play.ckptYPosition > 0, 30), "the checkpoint was not saved");
        }

        // Set after the checkpoint has taken its 3, so the report reads radish_earned=2 in all
        // rows.
        run.Bag.numRadish = 2;
        var spike = run.Tagged("spike")[0];
        var hero = run.Hero!;
        var heroImage = hero.heroImage!;
        run.PlaceHero(run.InStages(spike), right: right);
        Assert.True(run.RunUntil(() => hero.isDie, 5), "the spike did not kill");
        run.Frames(1);
        var dying = (hero.animator!.CurrentState, run.World.Time.TimeScale, run.Body.Velocity);

        // The death effect starts at the 15th frame of the death, at 1.5 times its speed in real time.
        Assert.True(run.RunUntil(() => hero.dieTicks == 15, 30));
        var effect = hero.DieController!;
        // Time is almost stopped during the death, so the speed is multiplied by the time scale:
        // at 0.001 the animator has to run at 1500 to give 1.5.
        var deathEffect = (effect.GetComponent<Image>()!.Enabled, effect.GetComponent<Animator>()!.CurrentState, effect.GetComponent<Animator>()!.speed * run.World.Time.TimeScale);
        Assert.True(run.RunUntil(() => !heroImage.Enabled, 120), "the hero's image was never hidden");
        var hiddenAt = hero.dieTicks;
        Assert.True(run.RunUntil(() => hero.isResurgence, 600), "the hero never revived");
        var revived = (run.HeroAt, run.World.Time.TimeScale);
        Assert.True(run.RunUntil(() => !hero.isResurgence, 600), "the revival never ended");
        run.Frames(2);

        Assert.Equal(("die", 0.001f, Vector2.Zero), dying);
        // Rounded because the product of speed and time scale may miss 1.5 by a float error.
        Assert.Equal((true, "idle", 1.5f), (deathEffect.Item1, deathEffect.Item2, MathF.Round(deathEffect.Item3, 3)));
        Assert.InRange(hiddenAt, 16, 50);
        Assert.Equal((new Vector2(0, revivalY), 1f), revived);
        // The hero runs on at 230 against the direction in which he died.
        Assert.Equal(right ? -230f : 230f, run.Body.Velocity.X);
        Assert.True(heroImage.Enabled);
        Assert.Equal(1, run.Play.countOfRevive);
        // The timer_start calls name challenge_fail too and are left out. The duration is taken
        // from the play, as it differs between the rows.
        Assert.Equal(
            [
                "first timer_end challenge_fail level=1, role=\"蓝鸟\", revive_time=1, coin_earned=0, radish_earned=2",
                $"second log challenge_fail level=1L, role=\"蓝鸟\", revive_time=1L, duration={run.Play.durationInChapter}L, coin_earned=0L, radish_earned=2L",
            ],
            run.Analytics.Calls.Where(c => c.Contains("challenge_fail", StringComparison.Ordinal) && !c.Contains("timer_start", StringComparison.Ordinal)));
    }
}
