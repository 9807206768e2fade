/*
 * Drives the house advert mediation through a headless world, frame by frame, and checks the
 * events it raises, the card it puts up and the caps that hold adverts back. Each test builds its
 * own MediationWorld, asks the Sdk to load and show, runs frames so that the answers can arrive,
 * then compares the recorded event texts in order. The world's constructor normally records the
 * first event, initialised, and a load records the second, so many checks skip two. Real time
 * moves with the frames, while the caps count on a ManualClock that moves only when a test
 * advances it.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace Skyhop.Services.Tests.Ads;

public sealed class HouseAdMediationTests
{
    private const string Unit = MediationWorld.Unit;

    [Theory]
    [InlineData(HouseAdFill.House, "loaded 5e8d2c47a1f09b36 house/house_card_0", true)]
    [InlineData(HouseAdFill.None, "load failed 5e8d2c47a1f09b36 204 No fill", false)]
    public void A_load_answers_after_a_second_and_a_half_of_real_time_even_with_the_game_almost_stopped(HouseAdFill fill, string answer, bool ready)
    {
        var ads = new MediationWorld(fill);
        // The time scale is nearly zero, so a delay counted in game time would need far more than
        // the 200 frames allowed.
        ads.World.Time.TimeScale = 0.001f;
        var asked = ads.World.Time.RealTimeSinceStartup;

        // Two requests for the same unit before the first is answered must give one answer; the
        // exact list below would show a second.
        ads.Sdk.LoadInterstitial(Unit);
        ads.Sdk.LoadInterstitial(Unit);
        Assert.True(ads.Host.RunUntil(() => ads.Events.Count > 1, 200));

        var waited = ads.World.Time.RealTimeSinceStartup - asked;
        Assert.InRange(waited, 1.5, 1.5 + (2.0 / 60));
        Assert.Equal(["initialised house adverts, " + (ready ? "filled" : "no fill") + ", SDK key set", answer], ads.Plain);
        Assert.Equal(ready, ads.Sdk.IsInterstitialReady(Unit));
        // The world sets an SDK key; the event may say that one is set, but its text must stay out
        // of the log.
        Assert.DoesNotContain(ads.Lines.Entries, e => e.Message.Contains("secret-key", StringComparison.Ordinal));
    }

    [Fact]
    public void Asking_before_the_start_or_for_no_unit_fails_in_a_later_frame_never_inside_the_call()
    {
        var ads = new MediationWorld(initialize: false);

        ads.Sdk.LoadInterstitial(Unit);
        // The load above was refused before this start, so its failure stays the first event even
        // though the start has been made by the time the frame runs.
        ads.Sdk.Initialize();
        Assert.Empty(ads.Events);
        ads.Host.RunFrame();
        ads.Sdk.LoadInterstitial("");
        ads.Sdk.ShowInterstitial(Unit);
        Assert.Equal(2, ads.Events.Count);
        ads.Host.RunFrame();

        Assert.Equal(
            [$"load failed {Unit} {AdError.NotInitialized} The SDK is not initialised", "initialised house adverts, filled, no SDK key", $"load failed  {AdError.InvalidAdUnit} The ad unit id is empty", $"display failed {Unit} {AdError.NotReady}"],
            ads.Plain);
    }

    [Fact]
    public void A_shown_advert_is_displayed_once_and_a_second_show_fails_while_it_is_up()
    {
        var ads = new MediationWorld();
        ads.LoadReady();

        ads.Sdk.ShowInterstitial(Unit);
        Assert.NotNull(ads.Sdk.Card);
        Assert.False(ads.Sdk.IsInterstitialReady(Unit));
        ads.Sdk.ShowInterstitial(Unit);
        ads.Host.RunFrame();

        Assert.Equal(["displayed 5e8d2c47a1f09b36 house_card_0", $"display failed {Unit} {AdError.AlreadyShowing}"], ads.Plain.Skip(2));
        Assert.Same(ads.World.Scenes.PersistentScene, ads.Sdk.Card!.SceneObject.Scene);
    }

    /// <summary>
    /// Each name except button is parsed as a Key further down, so a new entry must match a member
    /// of that enum.
    /// </summary>
    public static TheoryData<string> CloseWays => ["button", "Escape", "Space", "Enter"];

    [Theory]
    [MemberData(nameof(CloseWays))]
    public void The_card_takes_all_input_counts_down_five_real_seconds_and_then_closes(string way)
    {
        var ads = new MediationWorld();
        var game = new SceneObject("game");
        game.AddComponent<Canvas>();
        game.AddComponent<RectTransform>().StretchToParent();
        game.AddComponent<Image>();
        var gameButton = game.AddComponent<Button>();
        // The game side is one button over the whole window that also takes keys, so a press or
        // tap that gets past the card raises gamePresses.
        game.AddComponent<KeyToPointer>();
        var gamePresses = 0;
        gameButton.onClick.AddListener(() => gamePresses++);
        ads.LoadReady();
        ads.World.Time.TimeScale = 0.001f;

        ads.Sdk.ShowInterstitial(Unit);
        var card = ads.Sdk.Card!;
        ads.Host.RunFrame();
        Assert.Equal("5", card.Countdown.text);

        // Before the countdown ends nothing closes it and nothing reaches the game; where the
        // close button will be, the poster still lies, so both taps are clicks on the advert.
        ads.Press(Key.Escape);
        ads.Press(Key.Space);
        // This offset maps to window pixel (270 + 226, 480 - 440) = (496, 40), near the top right
        // corner.
        ads.Tap(MediationWorld.Screen(new Vector2(226, 440)));
        ads.Tap(MediationWorld.Screen(Vector2.Zero));
        Assert.False(card.CanClose);
        Assert.Equal(0, gamePresses);

        Assert.True(ads.Host.RunUntil(() => card.CanClose, 400));
        Assert.InRange(ads.World.Time.RealTimeSinceStartup, 5, 5 + 2.5 + (10.0 / 60));
        Assert.Equal("", card.Countdown.text);
        if (way == "button")
        {
            ads.Tap(MediationWorld.Screen(new Vector2(226, 440)));
        }
        else
        {
            ads.Press(Enum.Parse<Key>(way));
        }

        ads.Host.RunFrame();
        // Only the two early taps count as clicks; the tap on the close button must add no third.
        Assert.Equal(["displayed", "clicked", "clicked", "hidden"], ads.Plain.Skip(2).Select(e => e.Split(' ')[0]));
        Assert.Null(ads.Sdk.Card);
        Assert.True(card.SceneObject.IsDestroyed);
        Assert.False(ads.World.Input.KeysCaptured);
        Assert.Null(ads.Pointers.Modal);

        // The game has its input back, and the key that closed the card did not press it.
        Assert.Equal(0, gamePresses);
        ads.Tap(MediationWorld.Screen(Vector2.Zero));
        Assert.Equal(1, gamePresses);
    }

    [Fact]
    public void Posters_are_taken_in_turn_and_a_failing_handler_does_not_keep_the_event_from_the_others()
    {
        var ads = new MediationWorld();
        // Registered after the world's own recorder and before the counter, so the counter reaches
        // four only if the throw is caught for each handler separately.
        ads.Sdk.InterstitialLoaded += (_, _) => throw new InvalidOperationException("broken handler");
        var late = 0;
        ads.Sdk.InterstitialLoaded += (_, _) => late++;

        foreach (var _ in Enumerable.Range(0, 4))
        {
            ads.LoadReady();
            ads.Sdk.ShowInterstitial(Unit);
            ads.Host.RunFrame();
            ads.Sdk.Card!.Close();
            ads.Host.RunFrame();
        }

        // Three posters over four rounds: the fourth load starts again at house_card_0.
        Assert.Equal(["house_card_0", "house_card_1", "house_card_2", "house_card_0"], ads.Plain.Where(e => e.StartsWith("loaded", StringComparison.Ordinal)).Select(e => e.Split('/')[1]));
        Assert.Equal(4, late);
        Assert.Equal(4, ads.Lines.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("broken handler", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_card_destroyed_from_outside_counts_as_closed_and_the_next_advert_can_show()
    {
        var ads = new MediationWorld();
        ads.LoadReady();
        ads.Sdk.ShowInterstitial(Unit);
        ads.World.Destroy(ads.Sdk.Card!.SceneObject);
        // Close is not called here, so the mediation must notice the destroyed card by itself,
        // within two frames, and still give back the keys.
        ads.Host.RunFrames(2);

        Assert.Null(ads.Sdk.Card);
        Assert.False(ads.World.Input.KeysCaptured);
        Assert.Equal(["displayed", "hidden"], ads.Plain.Skip(2).Select(e => e.Split(' ')[0]));
        ads.LoadReady();
        ads.Sdk.ShowInterstitial(Unit);
        Assert.NotNull(ads.Sdk.Card);
    }

    [Theory]
    // first delay, min interval, seconds waited after the start, seconds since the last card closed (none: no card yet), ready
    [InlineData(120, 180, 0, null, false)]
    [InlineData(120, 180, 119.9, null, false)]
    [InlineData(120, 180, 120, null, true)]
    [InlineData(120, 180, 120, 0.0, false)]
    [InlineData(120, 180, 120, 179.9, false)]
    [InlineData(120, 180, 120, 180.0, true)]
    [InlineData(0, 30, 0, 29.0, false)]
    [InlineData(0, 0, 0, null, true)]
    [InlineData(0, 0, 0, 0.0, true)]
    public void A_loaded_advert_is_ready_only_once_the_caps_let_it_show(double firstDelay, double interval, double waited, double? sinceClose, bool ready)
    {
        // The pacing takes the interval first, the opposite order to the rows above.
        var ads = new MediationWorld(pacing: new HouseAdPacing(interval, firstDelay));
        ads.Clock.Advance(waited);
        if (sinceClose is { } closedFor)
        {
            // With 120, 180, 120 and 179.9, the card comes up at 120 and closes without the clock
            // moving, and 179.9 seconds later is still short of 180; at exactly 180 the advert is
            // ready.
            LoadAndShow(ads).Close();
            ads.Host.RunFrame();
            ads.Clock.Advance(closedFor);
        }

        Load(ads);

        Assert.Equal(ready, ads.Sdk.IsInterstitialReady(Unit));
        Assert.Equal(!ready, ads.Sdk.IsCapped);
    }

    [Fact]
    public void A_show_while_capped_fails_to_display_and_the_advert_waits_loaded_for_the_cap_to_end()
    {
        var ads = new MediationWorld(pacing: HouseAdPacing.Default);
        Load(ads);

        ads.Sdk.ShowInterstitial(Unit);
        ads.Host.RunFrame();
        ads.Clock.Advance(HouseAdPacing.DefaultFirstDelaySeconds);
        // Read before the second show, which uses the advert up. No second load is made: the
        // advert refused earlier must still be there.
        var readyAfterCap = ads.Sdk.IsInterstitialReady(Unit);
        ads.Sdk.ShowInterstitial(Unit);
        ads.Host.RunFrame();

        Assert.NotNull(ads.Sdk.Card);
        Assert.True(readyAfterCap);
        Assert.Equal([$"display failed {Unit} {AdError.FrequencyCapped}", "displayed 5e8d2c47a1f09b36 house_card_0"], ads.Plain.Skip(2));
    }

    /// <summary>
    /// Waits for a new loaded event instead of readiness, because a capped advert loads without
    /// becoming ready.
    /// </summary>
    private static void Load(MediationWorld ads)
    {
        var loads = ads.Plain.Count(e => e.StartsWith("loaded", StringComparison.Ordinal));
        ads.Sdk.LoadInterstitial(Unit);
        Assert.True(ads.Host.RunUntil(() => ads.Plain.Count(e => e.StartsWith("loaded", StringComparison.Ordinal)) > loads, 200));
    }

    private static HouseAdCard LoadAndShow(MediationWorld ads)
    {
        Load(ads);
        ads.Sdk.ShowInterstitial(Unit);
        ads.Host.RunFrame();
        return ads.Sdk.Card ?? throw new Xunit.Sdk.XunitException("no card came up");
    }
}
