/*
 * Kills the hero on the first spike and compares the info log lines that have a given prefix with
 * their full expected text. Both tests read the hero's height once he is dead and build the
 * expected line from it, so the logged height is tied to where he really was.
 */
using System.Globalization;
using Skyhop.Engine.Core;

namespace Skyhop.Game.Tests.Scenarios;

/// <summary>What the log says of a death and the revival after it on the shipped chapter 1, for a player's bug report.</summary>
public sealed class PlayLogTests : IDisposable
{
    private readonly PlaySceneRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void A_spike_death_and_its_revival_are_one_line_each_with_the_chapter_and_the_height()
    {
        var spike = run.Tagged("spike")[0];
        var at = run.InStages(spike);
        var hero = run.Hero!;
        run.PlaceHero(at);
        Assert.True(run.RunUntil(() => hero.isDie, 5), "the spike did not kill");
        // Must be read before the revival, which moves him to -75. Rounded to whole units and
        // written independently of the machine's culture.
        var diedAt = MathF.Round(run.HeroAt.Y).ToString("0", CultureInfo.InvariantCulture);
        Assert.True(run.RunUntil(() => hero.isResurgence, 600), "the hero never revived");

        // The whole filtered list is compared, so an extra line or a swapped order fails as well.
        var lines = run.Game.Messages(LogLevel.Info).Where(m => m.StartsWith("Death:", StringComparison.Ordinal) || m.StartsWith("Revival:", StringComparison.Ordinal));
        Assert.Equal(
            [
                $"Death: chapter 1, height {diedAt}, on '{spike.Name}' (death 1 of this play)",
                "Revival: chapter 1, height -75, at the last saved checkpoint",
            ],
            lines);
    }

    [Fact]
    public void An_interstitial_at_a_death_and_its_close_are_one_line_each_with_the_chapter_and_the_height()
    {
        // The advert has to be loaded and ready before the death, as that is the moment it is
        // shown.
        run.Mediation.Loaded();
        run.Mediation.Ready = true;
        var hero = run.Hero!;
        run.PlaceHero(run.InStages(run.Tagged("spike")[0]));
        Assert.True(run.RunUntil(() => hero.isDie, 5), "the spike did not kill");
        var diedAt = MathF.Round(run.HeroAt.Y).ToString("0", CultureInfo.InvariantCulture);
        run.Mediation.Hidden();

        Assert.Equal(
            [$"Advert: interstitial shown at a death, chapter 1, height {diedAt}", $"Advert: interstitial closed, chapter 1, height {diedAt}"],
            run.Game.Messages(LogLevel.Info).Where(m => m.StartsWith("Advert:", StringComparison.Ordinal)));
    }
}
