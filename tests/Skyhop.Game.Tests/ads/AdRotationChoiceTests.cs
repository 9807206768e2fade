/*
 * Checks which ad ReadyID picks from strategy rows, whose columns are group, weight, same-source
 * rule, same-ad rule, minimum interval in seconds and ad ID. Groups are tried in ascending order,
 * and the first one with an eligible candidate settles the choice by a weighted draw from 0 up to
 * 1. The ID is a position in IDlist, and -1 means no choice. The constructor loads the keys and
 * makes all three ads ready, and a test then supplies the strategy. ShowAdID sets the last ad and
 * source that the two repeat rules compare against.
 */
using KivoGame;

namespace Skyhop.Game.Tests.ads;

public sealed class AdRotationChoiceTests
{
    // IDs: alpha/k1 0, alpha/k2 1, beta/k3 2.
    private const string Keys = "alpha||app1||k1||k2|||beta||app2||k3";

    private readonly RotationWorld world = new();
    private readonly FakeAdSource alpha;
    private readonly FakeAdSource beta;

    /// <summary>
    /// Sources come before the keys, because a key is tied to its source when the key text is read.
    /// With every ad ready, a refusal comes from the rule under test unless the test takes
    /// readiness away.
    /// </summary>
    public AdRotationChoiceTests()
    {
        alpha = world.Source("alpha");
        beta = world.Source("beta");
        world.Keys(Keys);
        alpha.ReadyKeys.UnionWith(["k1", "k2"]);
        beta.ReadyKeys.Add("k3");
    }

    /// <summary>
    /// The interval is met at equality: 29 seconds of 30 is refused, 30 is accepted. Zero or a
    /// negative LastTime switches the rule off, so 10 seconds is enough there.
    /// </summary>
    public static TheoryData<int, int, string> Intervals => new()
    {
        // seconds since the ad last ended, LastTime, verdict
        { 10, 30, "检测 LastTime 不合格" },
        { 29, 30, "检测 LastTime 不合格" },
        { 30, 30, "检测 合格" },
        { 31, 30, "检测 合格" },
        { 10, 0, "检测 合格" },
        { 10, -5, "检测 合格" },
    };

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(0.999f)]
    public void The_first_group_with_an_eligible_candidate_decides_whatever_the_weights_of_later_groups(float draw)
    {
        // Group 1 stands second in the grid but is tried first. Ad 2 is its only candidate, so
        // neither the draw nor the weights of 100 in group 2 matter.
        world.Strategy(new short[,] { { 2, 100, 0, 0, 0, 0 }, { 1, 1, 0, 0, 0, 2 }, { 2, 100, 0, 0, 0, 1 } });
        world.Draws(draw);

        Assert.Equal(2, world.Module.ReadyID());

        // With k3 gone group 1 has nobody eligible, and group 2 splits evenly between ads 0 and 1,
        // so either is right depending on the draw.
        beta.ReadyKeys.Clear();
        world.Mark();
        Assert.Contains(world.Module.ReadyID(), new[] { 0, 1 });
        Assert.Equal("AdOnlineModule2检测 ReadyAd 不合格", world.Infos.First());
    }

    [Fact]
    public void Weights_one_and_three_share_the_picks_one_to_three_over_evenly_spread_draws()
    {
        // The weights add up to 4, so ad 0 should get a quarter: 1000 of the 4000 picks.
        world.Strategy(new short[,] { { 1, 1, 0, 0, 0, 0 }, { 1, 3, 0, 0, 0, 2 } });
        const int draws = 4000;
        var picks = new Dictionary<int, int> { [0] = 0, [2] = 0 };

        for (var i = 0; i < draws; i++)
        {
            // Each draw sits in the middle of its slot, so the values never touch 0 or 1.
            world.Draws((i + 0.5f) / draws);
            // Only 0 and 2 have entries, so any other ID, -1 included, throws here.
            picks[world.Module.ReadyID()]++;
        }

        // Evenly spread draws leave only rounding at the boundary between the two shares.
        Assert.InRange(picks[0], 999, 1001);
        Assert.Equal(draws, picks[0] + picks[2]);
    }

    [Fact]
    public void Weights_one_and_three_share_random_picks_about_one_to_three()
    {
        world.Strategy(new short[,] { { 1, 1, 0, 0, 0, 0 }, { 1, 3, 0, 0, 0, 2 } });
        // A fixed seed makes the picks the same on each run, so the tolerance below cannot fail by
        // chance from one run to the next.
        var random = new Random(20261222);
        world.Module.Draw = random.NextSingle;
        const int draws = 8000;

        var first = 0;
        for (var i = 0; i < draws; i++)
        {
            first += world.Module.ReadyID() == 0 ? 1 : 0;
        }

        // One in four expected; 0.03 is more than six standard deviations at this count.
        Assert.InRange(first / (double)draws, 0.22, 0.28);
    }

    [Fact]
    public void Candidates_whose_weights_are_all_zero_or_less_give_way_to_the_next_group()
    {
        // Ads 0 and 1 are ready and pass the rules, but weights of 0 and -4 leave group 1 nothing
        // to draw from, so group 2 has to answer.
        world.Strategy(new short[,] { { 1, 0, 0, 0, 0, 0 }, { 1, -4, 0, 0, 0, 1 }, { 2, 1, 0, 0, 0, 2 } });

        for (var draw = 0f; draw < 1f; draw += 0.125f)
        {
            world.Draws(draw);
            Assert.Equal(2, world.Module.ReadyID());
        }
    }

    [Fact]
    public void A_candidate_with_the_same_ad_rule_is_never_chosen_twice_in_a_row()
    {
        // By weight alone ad 0 would win about 1000 draws in 1001. The same-ad rule shuts out
        // whichever ad was shown last, so the two must alternate.
        world.Strategy(new short[,] { { 1, 1000, 0, 1, 0, 0 }, { 1, 1, 0, 1, 0, 2 } });
        world.Module.Draw = new Random(7).NextSingle;

        // No ad has ID -1, so the first pick is free.
        var last = -1;
        for (var i = 0; i < 50; i++)
        {
            var id = world.Module.ReadyID();
            Assert.NotEqual(last, id);
            world.Module.ShowAdID(id, AdOnlineModule.Reason.CkpSave, _ => { });
            (id == 0 ? alpha : beta).Completes(id == 0 ? "k1" : "k3");
            last = id;
        }
    }

    [Fact]
    public void A_candidate_with_the_same_source_rule_does_not_follow_an_ad_of_its_source_even_one_that_failed()
    {
        // Ads 0 and 1 both belong to alpha. Ad 0 is shown and fails, yet alpha still counts as the
        // last source, so ad 1 is refused and group 2 supplies ad 2.
        world.Strategy(new short[,] { { 1, 1, 1, 0, 0, 1 }, { 2, 1, 0, 0, 0, 2 } });
        world.Module.ShowAdID(0, AdOnlineModule.Reason.CkpSave, _ => { });
        alpha.Fails("k1");
        world.Mark();

        Assert.Equal(2, world.Module.ReadyID());
        Assert.Equal(["AdOnlineModule1检测 LasdSDK 不合格", "AdOnlineModule2检测 合格"], world.Infos);

        // Showing beta's ad is enough to make beta the last source, and alpha's ad 1 is allowed
        // again before ad 2 has ended.
        world.Module.ShowAdID(2, AdOnlineModule.Reason.CkpSave, _ => { });
        Assert.Equal(1, world.Module.ReadyID());
    }

    [Theory]
    [MemberData(nameof(Intervals))]
    public void The_minimum_interval_counts_from_when_the_ad_last_ended(int secondsAgo, int lastTime, string verdict)
    {
        world.Strategy(new short[,] { { 1, 1, 0, 0, (short)lastTime, 0 } });
        // Setting the end time directly, in UTC, replaces playing an ad and waiting.
        world.Module.IDlist[0].lastplayed = DateTime.UtcNow.AddSeconds(-secondsAgo);
        world.Mark();

        var id = world.Module.ReadyID();

        Assert.Equal("AdOnlineModule0" + verdict, world.Infos.First());
        Assert.Equal(verdict == "检测 合格" ? 0 : -1, id);
    }

    [Fact]
    public void Each_candidate_test_logs_one_line_and_no_choice_logs_the_minus_one_line()
    {
        // Every row fails for its own reason: IDs 7 and -1 lie outside the three-entry list and
        // count as not ready instead of throwing, ad 1 is not ready, ad 0 has the source shown
        // last, and ad 2 ended less than 600 seconds ago.
        world.Strategy(new short[,]
        {
            { 1, 1, 0, 0, 0, 7 },
            { 1, 1, 0, 0, 0, -1 },
            { 1, 1, 0, 1, 0, 1 },
            { 2, 1, 1, 0, 0, 0 },
            { 3, 1, 0, 0, 600, 2 },
        });
        world.Module.IDlist[2].lastplayed = DateTime.UtcNow;
        alpha.ReadyKeys.Remove("k2");
        // Shown before Mark, so the lines this logs stay out of the list compared below.
        world.Module.ShowAdID(0, AdOnlineModule.Reason.CkpSave, _ => { });
        world.Mark();

        Assert.Equal(-1, world.Module.ReadyID());
        Assert.Equal(
            [
                "AdOnlineModule7检测 ReadyAd 不合格",
                "AdOnlineModule-1检测 ReadyAd 不合格",
                "AdOnlineModule1检测 ReadyAd 不合格",
                "AdOnlineModule0检测 LasdSDK 不合格",
                "AdOnlineModule2检测 LastTime 不合格",
                "AdOnlineModule 选中-1",
            ],
            world.Infos);
    }

    [Fact]
    public void Before_any_strategy_there_is_no_choice()
    {
        // The constructor has already given the shared world its keys, so a new one is needed to
        // have neither file read.
        var fresh = new RotationWorld();
        fresh.Mark();

        Assert.Equal(-1, fresh.Module.ReadyID());
        Assert.Equal(["AdOnlineModule 选中-1"], fresh.Infos);
    }
}
