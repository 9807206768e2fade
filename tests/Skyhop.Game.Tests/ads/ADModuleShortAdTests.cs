/*
 * Exercises short adverts through the facade, both ShowShortAd called directly and PlayButtonAd,
 * which counts presses and starts an advert once the count reaches NoticeModule's ButtonNum. A
 * test arms a fake insert source, beta with key k1, sets the starting music through Mark, acts,
 * and then reads the records: Journal for calls to the source, Notices for RESUME_GAME and
 * FacadeLines for the facade's log. An advert stays open until the test ends it through beta, so
 * assertions placed before that point see the state while it is showing.
 */
using KivoGame;

namespace Skyhop.Game.Tests.ads;

public sealed class ADModuleShortAdTests
{
    private readonly FacadeWorld world = new();

    /// <summary>
    /// Music ends on when it was on before or when the flag asks for it: false/true gives on,
    /// false/false gives off, true/false gives on. The first two rows differ only in the advert's
    /// outcome and must agree.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, "on")]
    [InlineData(false, false, true, "on")]
    [InlineData(true, false, false, "off")]
    [InlineData(false, true, false, "on")]
    public void A_short_advert_closes_with_one_line_and_resumes_the_game_whatever_its_outcome(bool completed, bool musicBefore, bool turnOnMusicAfterAd, string musicAfter)
    {
        var beta = world.ArmInsert();
        world.Mark(musicBefore);

        world.Facade.ShowShortAd(turnOnMusicAfterAd);

        // While the advert is open only the show call may have happened; the close line and the
        // resume notice have to wait for the source's report.
        Assert.Equal(["beta insert show k1"], world.Journal);
        Assert.Empty(world.Notices);
        Assert.Empty(world.FacadeLines);

        beta.Reports("beta", "k1", completed);

        Assert.Equal(["Info close call back for short video"], world.FacadeLines);
        Assert.Equal([$"RESUME_GAME [] music {musicAfter}"], world.Notices.Select(n => n.ToString()));
        Assert.Equal(musicAfter == "on", StorageModule.Load<bool>(StorageKey.Music));
    }

    /// <summary>
    /// Offline with a ready advert and online without one take the same path, down to the same
    /// "Network not connected." line, and the game must still get its resume notice.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Offline_or_with_no_ready_short_advert_the_game_resumes_at_once(bool online, bool ready)
    {
        world.ArmInsert(ready);
        world.Online = online;
        world.Mark(music: false);

        world.Facade.ShowShortAd(true);

        Assert.Equal(["RESUME_GAME [] music on"], world.Notices.Select(n => n.ToString()));
        Assert.Equal(["Info Network not connected."], world.FacadeLines);
        Assert.Empty(world.Journal);
    }

    [Fact]
    public void With_the_default_threshold_the_hundredth_press_starts_an_advert_and_the_count_begins_again()
    {
        var beta = world.ArmInsert();
        world.Mark(music: true);
        Assert.Equal(100, NoticeModule.Instance.ButtonNum);

        var shownAt = new List<int>();
        // 250 presses against a threshold of 100 give adverts at 100 and 200 and leave 50 on the
        // count.
        for (var press = 1; press <= 250; press++)
        {
            world.Facade.PlayButtonAd(true);
            // Remove is true only when this press opened an advert, and it takes the line out so
            // that the next advert is noticed separately.
            if (world.Journal.Remove("beta insert show k1"))
            {
                // The advert holds the game and its sound; the player's music setting stays on,
                // so quitting during the advert loses nothing.
                shownAt.Add(press);
                // The count is back at zero as soon as the advert starts, not when it closes.
                Assert.Equal(0, world.Facade.UIButtonClicked);
                Assert.True(world.Game.World.IsSuspended);
                Assert.True(AudioModule.Instance.Music);
                Assert.True(StorageModule.Load<bool>(StorageKey.Music));
                beta.Completes("k1");
                Assert.False(world.Game.World.IsSuspended);
                Assert.True(AudioModule.Instance.Music);
            }
        }

        Assert.Equal([100, 200], shownAt);
        Assert.Equal(50, world.Facade.UIButtonClicked);
        Assert.Equal(["RESUME_GAME [] music on", "RESUME_GAME [] music on"], world.Notices.Select(n => n.ToString()));
        Assert.Equal(["Info close call back for short video", "Info close call back for short video"], world.FacadeLines);
    }

    /// <summary>
    /// The first press already lifts the count to 1, which meets a threshold of 1, 0 or -3, so no
    /// press is left waiting.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-3)]
    public void With_a_threshold_of_one_or_less_every_press_starts_an_advert(int buttonNum)
    {
        var beta = world.ArmInsert();
        NoticeModule.Instance.ButtonNum = buttonNum;
        world.Mark(music: false);

        for (var press = 1; press <= 3; press++)
        {
            world.Facade.PlayButtonAd(false);
            Assert.Equal(0, world.Facade.UIButtonClicked);
            beta.Completes("k1");
        }

        // Only the show lines are counted, because a completed advert can be followed by a load
        // line for the same key.
        Assert.Equal(3, world.Journal.Count(j => j == "beta insert show k1"));
        Assert.Equal(["RESUME_GAME [] music off", "RESUME_GAME [] music off", "RESUME_GAME [] music off"], world.Notices.Select(n => n.ToString()));
    }

    [Theory]
    [InlineData("offline")]
    [InlineData("no ready advert")]
    public void At_the_threshold_with_nothing_to_show_the_count_keeps_growing_until_an_advert_can_start(string cause)
    {
        var beta = world.ArmInsert(ready: cause != "no ready advert");
        world.Online = cause != "offline";
        NoticeModule.Instance.ButtonNum = 3;
        world.Mark(music: true);

        // With a threshold of 3, presses 3, 4 and 5 are all due but find no advert. They must stay
        // silent, with no notice or log line, since the game was never interrupted, and the count
        // must reach 5 rather than reset.
        for (var press = 1; press <= 5; press++)
        {
            world.Facade.PlayButtonAd(true);
        }

        Assert.Equal(5, world.Facade.UIButtonClicked);
        Assert.Empty(world.Journal);
        Assert.Empty(world.Notices);
        Assert.Empty(world.FacadeLines);
        Assert.True(AudioModule.Instance.Music);

        world.Online = true;
        FacadeWorld.Ready(beta, true);
        // The sixth press is past the threshold, so it starts the advert at once instead of
        // waiting for another three presses.
        world.Facade.PlayButtonAd(true);

        Assert.Equal(0, world.Facade.UIButtonClicked);
        Assert.Equal(["beta insert show k1"], world.Journal);
    }

    /// <summary>
    /// Music was on before the press, so both rows expect it on, even where the flag is false.
    /// </summary>
    [Theory]
    [InlineData(true, "on")]
    [InlineData(false, "on")]
    public void A_press_whose_advert_is_gone_by_the_second_draw_leaves_the_music_as_the_player_set_it(bool turnOnMusicAfterAd, string musicAfter)
    {
        var beta = world.ArmInsert();
        NoticeModule.Instance.ButtonNum = 1;

        // The press's own draw finds the advert; it is gone before the short advert draws again.
        var draws = 0;
        // The draw is made after the candidate has passed its readiness test, so taking readiness
        // away here still lets the press's own choice succeed. The choice made inside the short
        // advert then finds nothing.
        AdOnlineInsertModule.Instance.Draw = () =>
        {
            if (++draws == 1)
            {
                FacadeWorld.Ready(beta, false);
            }

            return 0f;
        };
        world.Mark(music: true);

        world.Facade.PlayButtonAd(turnOnMusicAfterAd);

        // The press had already committed to an advert, so the count is zero although none opened,
        // and the resume notice still has to be sent.
        Assert.Equal(0, world.Facade.UIButtonClicked);
        Assert.Equal([$"RESUME_GAME [] music {musicAfter}"], world.Notices.Select(n => n.ToString()));
        Assert.Equal(["Info Network not connected."], world.FacadeLines);
        Assert.Empty(world.Journal);
        Assert.True(StorageModule.Load<bool>(StorageKey.Music));
        Assert.False(world.Game.World.IsSuspended);
    }

    [Fact]
    public void The_press_count_stops_at_its_top_instead_of_wrapping_below_the_threshold()
    {
        // One more increment from here would wrap to a negative number and hold adverts back for
        // billions of presses. No advert is armed, so this press cannot reset the count either.
        world.Facade.UIButtonClicked = int.MaxValue;

        world.Facade.PlayButtonAd(true);

        Assert.Equal(int.MaxValue, world.Facade.UIButtonClicked);
    }
}
