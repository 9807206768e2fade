/*
 * Checks how the hero loads, shows, retries and reports interstitial adverts. StartHero subscribes
 * the hero to the SDK and asks for the first load. Most tests then raise the SDK's events by hand
 * through ScriptedMediation and compare the calls it received, the hero's state and the analytics
 * reports, whose order and sequence ids tie each step to one load. The last three tests put
 * HouseAdMediation in its place, where refusals and adverts arrive as frames run. Waits are
 * measured in game time, while the load durations in reports come from a clock that the test
 * moves.
 */
using System.Text.RegularExpressions;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Services;

namespace Skyhop.Game.Tests.gameplay;

[Collection(AllocationCountCollection.Name)]
public sealed partial class InterstitialTests
{
    private const string Unit = InterstitialWorld.Unit;
    private static readonly AdError NoFill = new(AdError.NoFill, "No fill");

    /// <summary>
    /// Matches the lower-case form with hyphens that Guid.ToString() gives by default.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$")]
    private static partial Regex GuidText();

    /// <summary>
    /// F is a refused load and L a successful one, with one expected wait for each F. The nth
    /// refusal in a row waits 2^n seconds up to 64, so FFF gives 2, 4, 8, and in FFFLF the L clears
    /// the count and the last F waits 2 again.
    /// </summary>
    [Theory]
    [InlineData("FFF", new double[] { 2, 4, 8 })]
    [InlineData("FFFLF", new double[] { 2, 4, 8, 2 })]
    [InlineData("FFFFFFFFF", new double[] { 2, 4, 8, 16, 32, 64, 64, 64, 64 })]
    public void Failed_loads_back_off_doubling_up_to_64_seconds_and_a_success_starts_again_at_2(string outcomes, double[] waits)
    {
        var ads = new InterstitialWorld();
        // Shows that the wait follows game time: one timed in unscaled seconds would measure 8
        // here instead of 2.
        ads.World.Time.TimeScale = 4;
        var seen = new List<double>();

        var hero = ads.StartHero();
        foreach (var outcome in outcomes)
        {
            if (outcome == 'L')
            {
                ads.Scripted.Loaded();
                Assert.Equal(0, hero.retryAttempt);
                continue;
            }

            ads.Scripted.LoadFailed(NoFill);

            // Game time runs four times as fast here; the load comes in the first frame after the wait.
            var waited = ads.GameSecondsUntilLoad(ads.Scripted.Loads + 1);
            // The load can come a frame late, which is 4 / 60 = 0.07 game seconds at this speed;
            // rounding to the nearest quarter turns 2.07 back into 2.
            seen.Add(Math.Round(waited * 4) / 4);
        }

        Assert.Equal(waits, seen);
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("display failed")]
    [InlineData("hero gone")]
    public void From_the_display_to_the_end_of_the_advert_the_game_is_held_still_once_however_often_it_is_displayed(string end)
    {
        var ads = new InterstitialWorld();
        var hero = ads.StartHero();
        ads.Scripted.Loaded();

        // Displayed twice but ended once: if holds were counted, one would be left over and the
        // game would stay suspended.
        ads.Scripted.Displayed();
        ads.Scripted.Displayed();
        var held = (ads.World.IsSuspended, hero.IsHeldByInterstitial);
        switch (end)
        {
            case "hidden":
                ads.Scripted.Hidden();
                break;
            case "display failed":
                ads.Scripted.DisplayFailed(new AdError(AdError.AlreadyShowing, "Another advert is on screen"));
                break;
            default:
                // No closing event reaches this hero, so its own removal has to lift the hold.
                // Unlike the SDK events, the removal is given a frame before the check.
                ads.World.Destroy(hero.sceneObject);
                ads.Host.RunFrame();
                break;
        }

        Assert.Equal((true, true), held);
        Assert.False(ads.World.IsSuspended);
        Assert.False(hero.IsHeldByInterstitial);
    }

    [Fact]
    public void A_death_with_no_advert_loaded_shows_and_reports_nothing()
    {
        var ads = new InterstitialWorld();
        var hero = ads.StartHero();
        // Starting the hero has already reported load_begin, so the check is that the count does
        // not grow.
        var before = ads.Reports.All.Count;

        hero.ShowAd();
        ads.Host.RunFrames(3);

        Assert.Equal([$"load {Unit}"], ads.Scripted.Calls);
        Assert.Equal(before, ads.Reports.All.Count);
    }

    [Fact]
    public void Every_report_of_one_advert_carries_its_load_s_sequence_id_and_the_next_load_a_new_one()
    {
        var ads = new InterstitialWorld();
        var hero = ads.StartHero();
        // Kept now because closing the advert starts the next load, which replaces adSeq.
        var first = hero.adSeq!;
        ads.Clock.Advance(TimeSpan.FromMilliseconds(1250));
        ads.Scripted.Loaded();
        ads.Scripted.Ready = true;

        hero.ShowAd();
        ads.Scripted.Displayed();
        ads.Scripted.Clicked();
        ads.Scripted.Hidden();
        var second = hero.adSeq!;

        Assert.Matches(GuidText(), first);
        Assert.Matches(GuidText(), second);
        Assert.NotEqual(first, second);
        // One click is reported twice, as click and as conversion, and closing the advert begins
        // the next load without a frame being run.
        Assert.Equal(
            [$"load_begin {first}", $"load_end {first}", $"to_show {first}", $"show {first}", $"click {first}", $"conversion {first}", $"close {first}", $"load_begin {second}"],
            ads.Reports.Steps);
        Assert.Equal([$"load {Unit}", $"show {Unit}", $"load {Unit}"], ads.Scripted.Calls);
        Assert.All(ads.Reports.All, r => Assert.Equal((Unit, AdType.Interstitial, AdPlatform.Mediation, (IReadOnlyDictionary<string, object>?)null), (r.Unit, r.Type, r.Platform, r.Properties)));

        // 1.25 s in ticks of 100 ns; the places without a location or entrance report them empty.
        Assert.Equal("12500000 True 0 ''", ads.Reports.All[1].Details);
        // Skipping two and taking five picks to_show, show, click, conversion and close, leaving
        // out the load reports on either side.
        Assert.All(ads.Reports.All.Skip(2).Take(5), r => Assert.Equal("'' ''", r.Details));
    }

    [Fact]
    public void Errors_are_reported_with_their_code_message_and_record_and_a_failed_show_loads_again_at_once()
    {
        var ads = new InterstitialWorld();
        var hero = ads.StartHero();
        var seq = hero.adSeq!;
        // The test makes its own error objects because it checks below that the reports carry
        // these very instances, not merely equal ones.
        var loadError = new AdError(AdError.NoFill, "No fill");
        var showError = new AdError(AdError.NotReady, "No advert is loaded for this ad unit");

        ads.Clock.Advance(TimeSpan.FromSeconds(3));
        ads.Scripted.LoadFailed(loadError);
        ads.Scripted.DisplayFailed(showError);

        var (end, failed, next) = (ads.Reports.All[1], ads.Reports.All[2], ads.Reports.All[3]);
        Assert.Equal(("load_end", seq, "30000000 False 204 'No fill'"), (end.Op, end.Seq, end.Details));
        Assert.Equal(("show_failed", seq, "'' '' -24 'No advert is loaded for this ad unit'"), (failed.Op, failed.Seq, failed.Details));
        Assert.Same(loadError, Assert.Single(end.Properties!, p => p.Key == "errorInfo").Value);
        Assert.Same(showError, Assert.Single(failed.Properties!, p => p.Key == "errorInfo").Value);
        Assert.Equal("load_begin", next.Op);
        Assert.NotEqual(seq, next.Seq);
        // No frame has run, so the second load cannot be the retry waiting on the refusal; the
        // failed show asked for it directly. The attempt count stays at 1, from the refused load
        // alone.
        Assert.Equal(2, ads.Scripted.Loads);
        Assert.Equal(1, hero.retryAttempt);
    }

    [Fact]
    public void A_hero_that_is_gone_no_longer_hears_the_sdk_and_its_pending_retry_is_dropped()
    {
        var ads = new InterstitialWorld();
        var earlier = ads.StartHero("earlier");
        ads.Scripted.LoadFailed(NoFill);
        ads.World.Destroy(earlier.sceneObject);
        ads.Host.RunFrame();
        Assert.Equal([0, 0, 0, 0, 0, 0], ads.Scripted.HandlerCounts);

        // Starts while the earlier hero's 2-second retry would still be pending, so a retry that
        // outlived its hero would add a fourth load during the 5 seconds run below.
        var later = ads.StartHero("later");
        Assert.Equal([1, 1, 1, 1, 1, 1], ads.Scripted.HandlerCounts);
        ads.Scripted.Loaded();
        ads.Scripted.Hidden();
        ads.Host.RunFrames(5 * 60);

        // The earlier hero's retry would have loaded at 2 s; only the later hero asked.
        Assert.Equal(3, ads.Scripted.Loads);
        Assert.Equal(["load_begin", "load_end", "load_begin", "load_end", "close", "load_begin"], ads.Reports.All.Select(r => r.Op));
        // Reports 0 and 1 belong to the earlier hero. The later one's load_begin is report 2, and
        // its load_end and close must carry the same id.
        Assert.All(ads.Reports.All.Skip(3).Take(2), r => Assert.Equal(ads.Reports.All[2].Seq, r.Seq));
        Assert.Equal(0, later.retryAttempt);
    }

    [Fact]
    public void Starting_twice_subscribes_and_loads_once_and_a_world_without_an_sdk_only_says_so()
    {
        var ads = new InterstitialWorld();
        var hero = ads.StartHero();
        hero.InitializeInterstitialAds();
        Assert.Equal([1, 1, 1, 1, 1, 1], ads.Scripted.HandlerCounts);
        Assert.Equal(1, ads.Scripted.Loads);

        var bare = new InterstitialWorld(withSdk: false);
        var alone = bare.StartHero();
        alone.ShowAd();
        alone.RemoveInterstitialHandlers();
        bare.Host.RunFrames(3);

        // Starting, showing and removing handlers must all work without an SDK, and together they
        // log the line just once. The filter keeps other info messages out of the comparison.
        Assert.Equal([CharacterMoving.NoMediationLine], bare.Game.Messages(LogLevel.Info).Where(m => m.StartsWith("Interstitials", StringComparison.Ordinal)));
        Assert.Empty(bare.Reports.All);
        Assert.Null(alone.adSeq);
    }

    /// <summary>
    /// Two ways to have every load refused: an SDK that was never initialized, although it has
    /// house adverts, and an initialized one with nothing to fill.
    /// </summary>
    [Theory]
    [InlineData(false, HouseAdFill.House)]
    [InlineData(true, HouseAdFill.None)]
    public void Without_analytics_the_hero_s_retries_of_refused_loads_make_no_garbage_once_warm(bool initialized, HouseAdFill fill)
    {
        var ads = new InterstitialWorld(w => new HouseAdMediation(w, fill), withAnalytics: false);
        var sdk = ads.World.Registry.Get<IAdMediation>();
        if (initialized)
        {
            sdk.Initialize();
            ads.Host.RunFrame();
        }

        var refused = 0;
        sdk.InterstitialLoadFailed += (_, _) => refused++;
        var hero = ads.StartHero();

        // The first refusal and its retry size what the later ones need.
        Assert.True(ads.Host.RunUntil(() => refused == 2, 600));
        // Created before the first reading, because making the delegate allocates and would be
        // counted against the hero.
        Func<bool> fifth = () => refused == 5;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        // From the second refusal to the fifth the waits are 4 + 8 + 16 = 28 seconds, well inside
        // the 60 allowed.
        var ran = ads.Host.RunUntil(fifth, 60 * 60);

        // Read before the asserts, so that whatever they allocate stays out of the figure.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Assert.True(ran);
        Assert.Equal(5, hero.retryAttempt);
        // Without analytics no sequence id is made, which also spares a new string for each load.
        Assert.Null(hero.adSeq);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void With_adverts_off_every_load_fails_with_no_fill_and_the_hero_tries_again_2_seconds_later()
    {
        var ads = new InterstitialWorld(w => new HouseAdMediation(w, HouseAdFill.None));
        ads.World.Registry.Get<IAdMediation>().Initialize();
        ads.Host.RunFrame();
        var hero = ads.StartHero();

        Assert.True(ads.Host.RunUntil(() => ads.Reports.All.Count(r => r.Op == "load_begin") == 2, 600));

        var (begin, end, retry) = (ads.Reports.All[0], ads.Reports.All[1], ads.Reports.All[2]);
        Assert.Equal(("load_end", begin.Seq), (end.Op, end.Seq));
        Assert.EndsWith("False 204 'No fill'", end.Details);
        Assert.Equal(new AdError(AdError.NoFill, "No fill"), end.Properties!["errorInfo"]);
        Assert.NotEqual(begin.Seq, retry.Seq);
        // Allows 1.5 seconds until the refusal and 2 until the retry, with four frames of slack,
        // so about 3.5 to 3.57.
        Assert.InRange(ads.World.Time.GameTime, 1.5 + 2, 1.5 + 2 + (4.0 / 60));
        // The retried load has brought no advert yet, so showing must add nothing to the three
        // reports.
        hero.ShowAd();
        ads.Host.RunFrame();
        Assert.Equal(3, ads.Reports.All.Count);
    }

    [Fact]
    public void A_house_advert_goes_from_load_to_close_and_the_next_one_is_loaded()
    {
        var ads = new InterstitialWorld(w => new HouseAdMediation(w, pacing: HouseAdPacing.Unpaced));
        var sdk = (HouseAdMediation)ads.World.Registry.Get<IAdMediation>();
        sdk.Initialize();
        ads.Host.RunFrame();
        var hero = ads.StartHero();
        Assert.True(ads.Host.RunUntil(() => sdk.IsInterstitialReady(Unit), 200));
        // Has to be read before the card is closed, since closing begins the next load under a new
        // id.
        var seq = hero.adSeq;

        hero.ShowAd();
        ads.Host.RunFrame();
        sdk.Card!.Close();
        ads.Host.RunFrame();

        Assert.Equal(["load_begin", "load_end", "to_show", "show", "close", "load_begin"], ads.Reports.All.Select(r => r.Op));
        Assert.All(ads.Reports.All.Take(5), r => Assert.Equal(seq, r.Seq));
        Assert.NotEqual(seq, hero.adSeq);
    }
}
