/*
 * Runs the shipped play scene with a house-advert mediation whose pacing reads a clock that only
 * the test moves, and checks what an interstitial card does to the play. The scenario goes through
 * four spike deaths: before the first delay has passed, right after it, one second short of the
 * minimum interval, and with the interval complete. Frames move the play and ManualClock moves the
 * pacing, so the two advance independently, and the order of Advance calls and deaths decides
 * which death gets a card.
 */
using KivoGame;
using Skyhop.Engine.Audio;
using Skyhop.Engine.Core;
using Skyhop.Services;

namespace Skyhop.Game.Tests.Scenarios;

/// <summary>
/// Spike deaths on the shipped chapter 1 with the house adverts the game ships with, paced as
/// the build paces them, on a pacing clock the test moves.
/// </summary>
public sealed class PlayInterstitialTests : IDisposable
{
    private const string Unit = ShippedGame.AdUnitId;

    private readonly ManualClock clock = new(TimeSpan.FromHours(8));
    private readonly PlaySceneRun run;
    /// <summary>
    /// Set by the factory handed to PlaySceneRun, so it is null until that factory has run.
    /// </summary>
    private HouseAdMediation sdk = null!;
    private int loads;

    public PlayInterstitialTests()
    {
        run = new PlaySceneRun(adMediation: w =>
        {
            sdk = new HouseAdMediation(w, pacing: HouseAdPacing.Default, pacingClock: clock);
            // Hooked up before the mediation is handed over, so that the first load is counted
            // too.
            sdk.InterstitialLoaded += (_, _) => loads++;
            return sdk;
        });
    }

    public void Dispose() => run.Dispose();

    [Fact]
    public void The_card_after_a_spike_death_holds_the_play_still_and_the_play_goes_on_from_there_with_no_second_card_inside_the_cap()
    {
        var hero = run.Hero!;

        // No card in the first two minutes: a death then plays out as ever.
        Assert.True(run.RunUntil(() => loads == 1, 200), "the hero's advert never loaded");
        // Loaded is not yet ready: the clock has not moved, so the first delay is still running.
        Assert.False(sdk.IsInterstitialReady(Unit));
        DieOnSpikes(hero);
        run.Frames(2);
        Assert.Null(sdk.Card);
        Assert.True(run.RunUntil(() => !hero.isDie && !hero.isResurgence, 600), "the early death never ended");

        // Moves by exactly the first delay, so the boundary itself must already count as ready.
        clock.Advance(TimeSpan.FromSeconds(HouseAdPacing.DefaultFirstDelaySeconds));
        Assert.True(sdk.IsInterstitialReady(Unit));
        DieOnSpikes(hero);
        run.Frames(2);
        var card = sdk.Card ?? throw new Xunit.Sdk.XunitException("no card after the death");
        Assert.True(run.World.IsSuspended);
        // Taken with the card up, two frames after the death; it is the state that the later
        // snapshots are measured against.
        var stood = Snapshot(hero);
        var musicHeld = !MusicAudible();

        // The whole countdown and more: nothing of the play moves, the hero neither revives nor vanishes.
        Assert.True(run.RunUntil(() => card.CanClose, 400), "the card never let itself be closed");
        run.Frames(120);
        var held = Snapshot(hero);
        var storedMusic = StorageModule.Load<bool>(StorageKey.Music);

        run.Tap(Key.Escape);
        Assert.Null(sdk.Card);
        Assert.False(run.World.IsSuspended);
        var after = Snapshot(hero);

        // Held is a record, so this compares each field by value: a change in game time, place,
        // velocity, dying ticks or flags under the card fails here.
        Assert.Equal(stood, held);
        Assert.True(musicHeld, "the chapter music played on under the card");
        Assert.True(storedMusic, "the card wrote the music setting");
        Assert.True(MusicAudible(), "the chapter music did not come back");
        Assert.Equal((stood.Hero, true, false), (after.Hero, after.Dying, after.Reviving));
        // The tap plays frames of its own, so the dying count must have gone on, but only just:
        // from 5 it may reach 6 to 8.
        Assert.InRange(after.DieTicks, stood.DieTicks + 1, stood.DieTicks + 3);
        Assert.InRange(after.GameTime - stood.GameTime, 0, 0.001);
        Assert.True(run.RunUntil(() => hero.isResurgence, 200), "the hero never revived after the card");
        Assert.True(run.RunUntil(() => !hero.isResurgence, 600), "the revival never ended");
        Assert.Contains(run.Game.Messages(LogLevel.Info), m => m.StartsWith("Interstitial on screen: the game holds still at game time", StringComparison.Ordinal));
        Assert.Contains(run.Game.Messages(LogLevel.Info), m => m.StartsWith("Interstitial gone after ", StringComparison.Ordinal));

        // The next advert is loaded, but inside the cap a death brings no card.
        Assert.True(run.RunUntil(() => loads == 2, 200), "the next advert never loaded");
        // The clock has stood still since the card came up, so this leaves exactly one second of
        // the interval, however many frames have been played.
        clock.Advance(TimeSpan.FromSeconds(HouseAdPacing.DefaultMinIntervalSeconds - 1));
        DieOnSpikes(hero);
        run.Frames(2);
        Assert.Null(sdk.Card);
        Assert.False(run.World.IsSuspended);
        Assert.True(run.RunUntil(() => !hero.isDie && !hero.isResurgence, 600), "the death inside the cap never ended");

        clock.Advance(TimeSpan.FromSeconds(1));
        DieOnSpikes(hero);
        run.Frames(2);
        Assert.NotNull(sdk.Card);
    }

    private void DieOnSpikes(CharacterMoving hero)
    {
        // The caller must have waited for an earlier death and revival to end, or isDie would
        // still be true and the wait below would pass without a new death.
        run.PlaceHero(run.InStages(run.Tagged("spike")[0]));
        Assert.True(run.RunUntil(() => hero.isDie, 5), "the spike did not kill");
    }

    private Held Snapshot(CharacterMoving hero) =>
        new(run.World.Time.GameTime, run.HeroAt, run.Body.Velocity, hero.dieTicks, hero.isDie, hero.isResurgence, hero.heroImage!.Enabled);

    /// <summary>
    /// Counts any looping voice that is audible as the music, so one-shot sounds do not matter.
    /// </summary>
    private bool MusicAudible() =>
        ((NullAudioBackend)AudioSystem.For(run.World).Backend).Voices.Any(v => v.Looping && v.Audible);

    private sealed record Held(double GameTime, System.Numerics.Vector2 Hero, System.Numerics.Vector2 Velocity, int DieTicks, bool Dying, bool Reviving, bool HeroShown);
}
