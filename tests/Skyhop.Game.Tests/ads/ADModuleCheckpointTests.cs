/*
 * Follows a checkpoint advert through the facade, from the request to the notices the game
 * receives. Each test arms a reward source, marks the starting music, calls ShowSaveCkptAd and
 * then lets the advert complete, fail or drop out. Notices shows what the game was told and the
 * music state at that moment, Journal what the source was asked to do, and FacadeLines what the
 * facade logged. Whatever the outcome, RESUME_GAME is the last notice.
 */
using KivoGame;
using Skyhop.Engine.Core;

namespace Skyhop.Game.Tests.ads;

public sealed class ADModuleCheckpointTests
{
    private readonly FacadeWorld world = new();
    private readonly SceneObject checkpoint = new("adsCkpt");

    /// <summary>
    /// The last case asks for no music while it is already on and still expects it on: false means
    /// leave the music alone, not switch it off.
    /// </summary>
    [Theory]
    [InlineData(false, true, "on")]
    [InlineData(false, false, "off")]
    [InlineData(true, false, "on")]
    public void A_watched_advert_saves_the_very_checkpoint_handed_in_then_resumes_with_the_music_asked_for(bool musicBefore, bool turnOnMusicAfterAd, string musicAfter)
    {
        var alpha = world.ArmReward();
        world.Mark(musicBefore);

        world.Facade.ShowSaveCkptAd(checkpoint, turnOnMusicAfterAd);

        // The advert is showing but has not ended, so nothing may be saved or resumed yet.
        Assert.Equal(["alpha show k1"], world.Journal);
        Assert.Empty(world.Notices);

        alpha.Completes("k1");

        // The save notice still carries the old music state and the resume notice the new one, so
        // the music must change between the two.
        Assert.Equal(
            [$"SAVE_CHECKPOINT_SUCCEEDED [SceneObject 'adsCkpt', 1] music {(musicBefore ? "on" : "off")}", $"RESUME_GAME [] music {musicAfter}"],
            world.Notices.Select(n => n.ToString()));
        var saved = world.Notices[0].Args!;
        Assert.Same(checkpoint, saved[0]);
        Assert.Equal(1, Assert.IsType<int>(saved[1]));
        Assert.Empty(world.FacadeLines);
    }

    [Fact]
    public void A_failed_advert_leaves_the_checkpoint_unsaved_and_resumes_the_game()
    {
        var alpha = world.ArmReward();
        world.Mark(music: false);

        world.Facade.ShowSaveCkptAd(checkpoint, true);
        alpha.Fails("k1");

        Assert.Equal(["SAVE_CHECKPOINT_FAILED [] music off", "RESUME_GAME [] music on"], world.Notices.Select(n => n.ToString()));
        // The text above prints null arguments as [], so null itself is checked separately.
        Assert.Null(world.Notices[0].Args);
        Assert.Empty(world.FacadeLines);
        Assert.Equal(["alpha show k1", "alpha load k1"], world.Journal);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Offline_or_with_no_ready_advert_only_the_game_resumes(bool online, bool ready)
    {
        world.ArmReward(ready);
        world.Online = online;
        world.Mark(music: false);

        Assert.False(world.Facade.CanShowCkptAd());
        world.Facade.ShowSaveCkptAd(checkpoint, true);

        Assert.Equal(["RESUME_GAME [] music on"], world.Notices.Select(n => n.ToString()));
        // The same line is expected when the machine is online but no advert is ready.
        Assert.Equal(["Info Network not connected."], world.FacadeLines);
        Assert.Empty(world.Journal);
    }

    [Fact]
    public void An_advert_gone_between_the_check_and_the_show_takes_the_no_advert_path()
    {
        var alpha = world.ArmReward();

        // The first draw happens once the candidates are judged ready; the advert vanishes right after it.
        AdOnlineModule.Instance.Draw = () =>
        {
            FacadeWorld.Ready(alpha, false);
            return 0f;
        };
        world.Mark(music: false);

        world.Facade.ShowSaveCkptAd(checkpoint, false);

        Assert.Equal(["RESUME_GAME [] music off"], world.Notices.Select(n => n.ToString()));
        Assert.Equal(["Info Network not connected."], world.FacadeLines);
        Assert.Empty(world.Journal);
    }

    [Fact]
    public void An_advert_whose_source_drops_out_before_the_show_fails_at_once_and_still_resumes()
    {
        var module = AdOnlineModule.Instance;
        world.ArmReward();

        // The second draw, the one whose advert is shown, loses the entry's source.
        var draws = 0;
        module.Draw = () =>
        {
            // The count rises before the comparison, so the first draw leaves the source in place
            // and only the second removes it.
            if (++draws == 2)
            {
                module.IDlist[0].adp = null;
            }

            return 0f;
        };
        world.Mark(music: false);

        world.Facade.ShowSaveCkptAd(checkpoint, true);

        // Unlike an advert lost before the show, this one also reports a failed save.
        Assert.Equal(["SAVE_CHECKPOINT_FAILED [] music off", "RESUME_GAME [] music on"], world.Notices.Select(n => n.ToString()));
        Assert.Contains("AdOnlineModule ShowAdID: no source can show ID 0", world.Game.Errors);
        Assert.Empty(world.Journal);
    }
}
