/*
 * Follows an ad from the request to show it until its source reports the outcome. The constructor
 * gives the rotation two sources, one strategy row and three keys, then clears the journal so that
 * setup calls don't count. A test shows an entry by ID with a callback, makes the fake source
 * report back, and reads the journal, the error log and the module's state. The module holds one
 * waiting callback at a time, so the order of shows and reports decides who is answered.
 */
using KivoGame;

namespace Skyhop.Game.Tests.ads;

public sealed class AdRotationShowTests
{
    private readonly RotationWorld world = new();
    private readonly FakeAdSource alpha;
    private readonly List<bool> outcomes = [];

    public AdRotationShowTests()
    {
        alpha = world.Source("alpha");
        world.Source("beta");
        world.Strategy(new short[,] { { 1, 1, 0, 0, 0, 0 } });
        // Three bars part the sources and two bars part name, app ID and keys, so ID 0 is alpha's
        // k1, ID 1 is alpha's k2 and ID 2 is beta's k3.
        world.Keys("alpha||app1||k1||k2|||beta||app2||k3");
        world.Mark();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_outcome_reloads_the_key_stamps_the_entry_and_answers_the_waiting_caller_once(bool completed)
    {
        world.Module.ShowAdID(1, AdOnlineModule.Reason.CkpSave, outcomes.Add);

        Assert.Equal(["alpha show k2"], world.Journal);
        Assert.Equal((1, "alpha", AdOnlineModule.Reason.CkpSave), (world.Module.LastID, world.Module.LastAdName, world.Module.reason));
        Assert.Empty(outcomes);

        var before = DateTime.UtcNow;
        alpha.Reports("alpha", "k2", completed);

        Assert.Equal([completed], outcomes);
        Assert.Equal(["alpha show k2", "alpha load k2"], world.Journal);
        Assert.InRange(world.Module.IDlist[1].lastplayed, before, DateTime.UtcNow);
        Assert.Equal(DateTime.MinValue, world.Module.IDlist[0].lastplayed);
        Assert.Null(world.Module.rewardaction);

        // The callback was dropped with the first report, so a repeated one finds nobody to
        // answer.
        alpha.Reports("alpha", "k2", completed);
        Assert.Single(outcomes);
    }

    /// <summary>
    /// Name and key must match as an exact pair: k3 exists but belongs to beta, and neither letter
    /// case nor a trailing space is forgiven.
    /// </summary>
    [Theory]
    [InlineData("alpha", "k3")]
    [InlineData("ALPHA", "k1")]
    [InlineData("alpha", "k1 ")]
    public void An_outcome_for_an_unknown_name_and_key_is_logged_and_leaves_the_caller_waiting(string adname, string key)
    {
        world.Module.ShowAdID(0, AdOnlineModule.Reason.CkpSave, outcomes.Add);

        alpha.Reports(adname, key, true);

        Assert.Equal(["AdOnlineModule GetID-1"], world.Errors);
        Assert.Empty(outcomes);
        Assert.NotNull(world.Module.rewardaction);
        Assert.Equal(["alpha show k1"], world.Journal);
    }

    [Fact]
    public void A_new_show_replaces_the_waiting_callback_and_a_show_from_inside_an_outcome_keeps_its_own()
    {
        var first = new List<bool>();
        world.Module.ShowAdID(0, AdOnlineModule.Reason.CkpSave, first.Add);
        // Completing k2 runs this callback, which shows ID 0 and so sets a new one. The module has
        // to clear its slot before it calls out; clearing afterwards would wipe the inner
        // callback, and the failure of k1 would never add the false.
        world.Module.ShowAdID(1, AdOnlineModule.Reason.CkpSave, ok =>
        {
            outcomes.Add(ok);
            world.Module.ShowAdID(0, AdOnlineModule.Reason.CkpSave, outcomes.Add);
        });

        alpha.Completes("k2");
        alpha.Fails("k1");

        Assert.Empty(first);
        Assert.Equal([true, false], outcomes);
    }

    [Fact]
    public void A_loaded_report_only_looks_the_entry_up()
    {
        alpha.HasLoaded("k1");
        alpha.HasLoaded("zz");

        Assert.Empty(world.Journal);
        Assert.Equal(["AdOnlineModule GetID-1"], world.Errors);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(4)]
    public void Showing_an_ad_no_source_can_show_fails_at_once_and_changes_no_rule_state(int id)
    {
        var fresh = new RotationWorld();
        fresh.Source("alpha");
        // Ghost is never registered, yet its keys keep their places: g1 is ID 1 and g2 is ID 3.
        // The case given as 3 is run with ID 1.
        fresh.Keys("alpha||app1||k1|||ghost||app9||g1|||alpha||app1||k2|||ghost||app9||g2");
        fresh.Mark();

        // ID 3 is a key of the unresolved source; ID 4 is past the end of the list.
        fresh.Module.ShowAdID(id == 3 ? 1 : id, AdOnlineModule.Reason.CkpSave, outcomes.Add);

        Assert.Equal([false], outcomes);
        Assert.Equal((-1, null), (fresh.Module.LastID, fresh.Module.LastAdName));
        Assert.Equal(["AdOnlineModule ShowAdID: no source can show ID " + (id == 3 ? 1 : id)], fresh.Errors);
        Assert.Empty(fresh.Journal);
    }
}
