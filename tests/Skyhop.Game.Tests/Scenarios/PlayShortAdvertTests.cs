using System.Diagnostics;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.UI;
using Skyhop.Game.Tests.ads;

namespace Skyhop.Game.Tests.Scenarios;

/// <summary>Short adverts on the shipped play screen, brought by a press or a run of deaths, with every press at the advert threshold and the machine online.</summary>
public sealed class PlayShortAdvertTests : IDisposable
{
    private readonly PlaySceneRun run = new();
    private readonly List<string> journal = [];
    private readonly FakeAdSource beta;

    public PlayShortAdvertTests()
    {
        run.World.Registry.Set(new DeviceInfo(interfaces: () => FacadeWorld.OnCable));

        // The shipped rotation files come first (they are read in the background), so the test's
        // source is not read over by them.
        var clock = Stopwatch.StartNew();
        var rotation = AdOnlineInsertModule.Instance;
        while (!(rotation.strategyloaded && rotation.keysloaded))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the shipped rotation files never came");
            run.Frames(1);
            Thread.Sleep(1);
        }

        beta = FacadeWorld.ArmInsertRotation(journal);
        FacadeWorld.Ready(beta, true);
        NoticeModule.Instance.ButtonNum = 1;
        journal.Clear();
    }

    public void Dispose() => run.Dispose();

    [Fact]
    public void The_advert_of_the_pause_press_holds_the_play_and_its_end_leaves_the_pause_page_and_the_pause_standing()
    {
        var page = run.Named("MenuPage");
        Click("PauseButton");
        Assert.Equal(["beta insert show k1"], journal);
        Assert.True(run.World.IsSuspended);
        var heroAt = run.HeroAt;

        // Nothing reaches the screen while the advert plays: the resume button stays unpressed.
        Click("ResumeButton");
        run.Frames(30);
        var underAdvert = (run.HeroAt, page.ActiveSelf, journal.Count);
        beta.Completes("k1");
        run.Frames(30);
        var afterAdvert = (run.World.IsSuspended, run.World.Time.TimeScale, run.Play.pauseFlag, page.ActiveSelf, run.HeroAt);

        // The player's own resume ends the pause; its press brings an advert of its own, held as the first.
        Click("ResumeButton");
        var resumedUnderAdvert = (run.World.IsSuspended, run.World.Time.TimeScale);
        beta.Completes("k1");
        run.Frames(10);

        Assert.Equal((heroAt, true, 1), underAdvert);
        Assert.Equal((false, 0f, true, true, heroAt), afterAdvert);
        Assert.Equal((true, 1f), resumedUnderAdvert);
        Assert.Equal((false, 1f, false, false), (run.World.IsSuspended, run.World.Time.TimeScale, run.Play.pauseFlag, page.ActiveSelf));
        Assert.NotEqual(heroAt, run.HeroAt);
        Assert.True(StorageModule.Load<bool>(StorageKey.Music));
        Assert.Contains(ADModule.KeptPausedLine, run.Game.Messages(LogLevel.Info));
    }

    [Fact]
    public void The_advert_after_a_run_of_deaths_holds_the_dying_hero_until_it_ends()
    {
        var hero = run.Hero!;
        NoticeModule.Instance.FailedNum = 0;
        hero.consecutiveDieNum = 1;

        run.PlaceHero(run.InStages(run.Tagged("spike")[0]));
        Assert.True(run.RunUntil(() => hero.isDie && run.World.IsSuspended, 5), "no advert held the death");
        var ticks = hero.dieTicks;
        run.Frames(200);
        var held = (hero.dieTicks, hero.isDie, hero.isResurgence, journal.Count(j => j == "beta insert show k1"));
        beta.Completes("k1");

        Assert.Equal((ticks, true, false, 1), held);
        Assert.True(run.RunUntil(() => hero.isResurgence, 200), "the hero never revived after the advert");
        Assert.True(StorageModule.Load<bool>(StorageKey.Music));
    }

    private void Click(string button)
    {
        var at = run.Named(button).GetComponent<RectTransform>()!.ScreenRect.Center;
        run.Host.At(run.World.Time.FrameCount + 1, InputEvent.PointerDown(at)).At(run.World.Time.FrameCount + 2, InputEvent.PointerUp(at));
        run.Frames(3);
    }
}
