/*
 * Drives the periodic readiness check of the rotation modules by running frames of a headless
 * host. A check asks the module for a choice; finding none, it asks the resolved keys to load, and
 * it sends the state notice only when the answer differs from the one before. Sources are
 * registered before the key file is handed over, because names are resolved while that file is
 * read. The last test takes AdOnlineInsertModule through files, choice, showing and completion
 * without the timer.
 */
using KivoFramework;
using KivoGame;

namespace Skyhop.Game.Tests.ads;

public sealed class AdRotationCheckTests
{
    /// <summary>
    /// Counted in frames at 60 per second: 120 × 60 = 7200, the period between two checks.
    /// </summary>
    private const int Seconds120 = 7200;
    private const int OneSecond = 60;

    private readonly RotationWorld world = new();

    [Fact]
    public void The_first_check_comes_after_the_start_delay_and_one_period_and_then_every_period()
    {
        var alpha = world.Source("alpha");
        world.Strategy(new short[,] { { 1, 1, 0, 0, 0, 0 } });
        world.Keys("alpha||app1||k1|||ghost||app9||g1|||alpha||app1||k2");
        world.Mark();

        // One period alone is not enough, because the start delay runs first.
        world.Game.Host.RunFrames(Seconds120);
        Assert.Empty(world.Journal);

        // No ad is ready: the check asks every resolved key to load, in list order.
        world.Game.Host.RunFrames(OneSecond);
        Assert.Equal(["alpha load k1", "alpha load k2"], world.Journal);
        Assert.Equal(0, world.AdStateChanges);
        Assert.False(world.Module.loaded);

        // The state goes from none ready to ready, which sends one notice and no load request. The
        // next check finds the same state and stays quiet; clearing the keys then flips it back,
        // for a second notice and two more loads.
        alpha.ReadyKeys.Add("k1");
        world.Game.Host.RunFrames(Seconds120);
        Assert.Equal(1, world.AdStateChanges);
        Assert.True(world.Module.loaded);
        Assert.Equal(2, world.Journal.Count);

        world.Game.Host.RunFrames(Seconds120);
        Assert.Equal(1, world.AdStateChanges);

        alpha.ReadyKeys.Clear();
        world.Game.Host.RunFrames(Seconds120);
        Assert.Equal(2, world.AdStateChanges);
        Assert.False(world.Module.loaded);
        Assert.Equal(4, world.Journal.Count);
    }

    [Fact]
    public void Without_a_source_every_check_loads_nothing_and_never_sends_the_notice()
    {
        world.Strategy(new short[,] { { 1, 1, 0, 0, 0, 0 }, { 2, 1, 0, 0, 0, 1 } });
        world.Keys("alpha||app1||k1||k2");
        world.Mark();

        // 21,660 frames hold three checks, each about half a second after a multiple of 7200.
        world.Game.Host.RunFrames((3 * Seconds120) + OneSecond);

        Assert.True(world.Module.inited);
        Assert.Equal(-1, world.Module.ReadyID());
        Assert.Equal(0, world.AdStateChanges);

        // Three checks and the question above, each finding no ad.
        Assert.Equal(4, world.Infos.Count(line => line == "AdOnlineModule 选中-1"));
    }

    [Fact]
    public void Until_both_files_have_arrived_the_check_does_nothing()
    {
        var alpha = world.Source("alpha");
        alpha.ReadyKeys.Add("k1");
        world.Keys("alpha||app1||k1");
        world.Mark();

        world.Game.Host.RunFrames(Seconds120 + OneSecond);

        Assert.Empty(world.Journal);
        // Not even the line for "no choice" appears, so the check stops before it asks for an ad.
        Assert.Empty(world.Infos);
        Assert.Equal(0, world.AdStateChanges);
    }

    [Fact]
    public void Disabling_the_host_stops_the_check_and_enabling_it_starts_over_with_the_start_delay()
    {
        world.Source("alpha");
        world.Strategy(new short[,] { { 1, 1, 0, 0, 0, 0 } });
        world.Keys("alpha||app1||k1");
        world.Mark();

        // Deactivating the host object drops the task, so activating it again begins a new wait
        // instead of resuming the old one.
        world.Module.sceneObject.SetActive(false);
        Assert.Null(world.Module.checkTask);
        world.Game.Host.RunFrames(2 * Seconds120);
        Assert.Empty(world.Journal);

        world.Module.sceneObject.SetActive(true);
        Assert.NotNull(world.Module.checkTask);
        // 7229 frames stay quiet and two more bring the check, which puts the start delay at about
        // 30 frames, half a second, on top of the 7200 of the period.
        world.Game.Host.RunFrames(Seconds120 + 29);
        Assert.Empty(world.Journal);
        world.Game.Host.RunFrames(2);
        Assert.Equal(["alpha load k1"], world.Journal);
    }

    [Fact]
    public void The_insert_module_drives_insert_sources_and_logs_under_its_own_name()
    {
        var module = AdOnlineInsertModule.Instance;
        var journal = new List<string>();
        var source = new FakeAdSource("alpha", journal);
        module.AddSource("alpha", source);
        world.Mark();

        module.OnStrategy(true, Tools.ToData(new short[,] { { 1, 1, 0, 0, 0, 0 } }));
        module.OnKeys(true, Tools.ToData("alpha||app1||k1|||ghost||app9||g1"));
        // Made ready only after both files are in, so the first load request belongs to
        // initialisation; the second one in the journal follows the completed advert.
        source.ReadyKeys.Add("k1");
        var id = module.ReadyID();
        var outcomes = new List<bool>();
        module.ShowAdID(id, AdOnlineInsertModule.Reason.ShortAd, outcomes.Add);
        source.Completes("k1");

        Assert.Equal([true], outcomes);
        Assert.Equal(["alpha bind alpha", "alpha init app1", "alpha insert load k1", "alpha insert show k1", "alpha insert load k1"], journal);
        // The ghost key has no source yet still gets its ID line and its place in the list; only
        // the error log tells it apart.
        Assert.Equal(["AdOnlineInsertModule(1,False,False,0,0)", "AdOnlineInsertModule ID:(alpha,k1)", "AdOnlineInsertModule ID:(ghost,g1)", "AdOnlineInsertModule0检测 合格",
            "Advert: ShortAd advert 'alpha' shown, outside a play", "Advert: ShortAd advert 'alpha' closed, watched to the end, outside a play"], world.Infos);
        Assert.Equal(["AdOnlineInsertModule 未解析AdNameghost"], world.Errors);
    }
}
