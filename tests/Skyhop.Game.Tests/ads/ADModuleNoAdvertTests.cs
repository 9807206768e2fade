/*
 * Checks the outcomes when no advert can play, and what the facade needs before it offers one: a
 * ready source and a network. Each test builds its own FacadeWorld, since the device, network and
 * sources differ from case to case, and marks the starting state before making a request.
 * Checkpoint and short requests must answer with RESUME_GAME, whereas button presses only raise a
 * counter and send no notice.
 */
using System.Net.NetworkInformation;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Game.Tests.ads;

/// <summary>The game as shipped registers no ad source: every request must end at once and give the game back.</summary>
public sealed class ADModuleNoAdvertTests
{
    public static TheoryData<string, bool, bool> Requests => new()
    {
        // request, online, turnOnMusicAfterAd
        { "checkpoint", true, true },
        { "checkpoint", false, true },
        { "checkpoint", true, false },
        { "short", true, true },
        { "short", false, false },
    };

    [Fact]
    public void The_module_starts_with_no_presses_and_the_game_s_audio_module()
    {
        var world = new FacadeWorld();

        Assert.Same(world.Facade, ADModule.Instance);
        Assert.Equal(0, world.Facade.UIButtonClicked);
        Assert.Same(AudioModule.Instance, world.Facade.audioModule);
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void Without_a_source_a_request_resumes_the_game_at_once_with_only_the_music_asked_for(string request, bool online, bool turnOnMusicAfterAd)
    {
        var world = new FacadeWorld { Online = online };
        var checkpoint = new SceneObject("ckpt");
        world.Mark(music: false);

        if (request == "checkpoint")
        {
            // This holds in the online cases too, because no source has been armed.
            Assert.False(world.Facade.CanShowCkptAd());
            world.Facade.ShowSaveCkptAd(checkpoint, turnOnMusicAfterAd);
        }
        else
        {
            world.Facade.ShowShortAd(turnOnMusicAfterAd);
        }

        Assert.Equal([$"RESUME_GAME [] music {(turnOnMusicAfterAd ? "on" : "off")}"], world.Notices.Select(n => n.ToString()));
        Assert.Equal(["Info Network not connected."], world.FacadeLines);
        // The music is also read back from storage, so a change made only in the audio module
        // would not pass.
        Assert.Equal(turnOnMusicAfterAd, StorageModule.Load<bool>(StorageKey.Music));
    }

    [Fact]
    public void Without_a_source_button_presses_only_count_even_past_the_threshold()
    {
        var world = new FacadeWorld();
        // With a threshold of 2, five presses go past it more than once, yet the count must keep
        // climbing to 5 without starting over.
        NoticeModule.Instance.ButtonNum = 2;
        world.Mark();

        for (var press = 1; press <= 5; press++)
        {
            world.Facade.PlayButtonAd(true);
            Assert.Equal(press, world.Facade.UIButtonClicked);
        }

        // The game was not paused for a press, so no resume notice is expected, and no line about
        // the network either.
        Assert.Empty(world.Notices);
        Assert.Empty(world.FacadeLines);
        Assert.True(AudioModule.Instance.Music);
    }

    [Fact]
    public void Music_that_is_on_stays_on_whatever_the_caller_asks()
    {
        var world = new FacadeWorld();
        world.Mark(music: true);

        world.Facade.ShowShortAd(false);

        Assert.True(AudioModule.Instance.Music);
        Assert.Equal(["RESUME_GAME [] music on"], world.Notices.Select(n => n.ToString()));
    }

    /// <summary>
    /// One interface that is up is enough, even beside one that is down, but loopback does not
    /// count as a network.
    /// </summary>
    public static TheoryData<string, NetworkInterfaceState[], bool> Machines => new()
    {
        { "cable up", [new(NetworkInterfaceType.Ethernet, OperationalStatus.Up)], true },
        { "wireless up beside a cable down", [new(NetworkInterfaceType.Ethernet, OperationalStatus.Down), new(NetworkInterfaceType.Wireless80211, OperationalStatus.Up)], true },
        { "loopback only", [new(NetworkInterfaceType.Loopback, OperationalStatus.Up)], false },
        { "every interface down", [new(NetworkInterfaceType.Ethernet, OperationalStatus.Down)], false },
        { "no interfaces", [], false },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void A_ready_checkpoint_advert_can_be_shown_only_on_a_machine_with_a_network(string machine, NetworkInterfaceState[] interfaces, bool expected)
    {
        var world = new FacadeWorld { Interfaces = interfaces };
        // With a ready advert in place, only the interfaces can decide the answer.
        world.ArmReward();

        // Assert.True is used because it takes a message, which names the machine that failed.
        Assert.True(expected == world.Facade.CanShowCkptAd(), machine);
    }

    [Fact]
    public void A_world_that_knows_nothing_of_its_device_counts_as_offline()
    {
        // Both kinds of advert are armed and the threshold is 1, so the missing device is all that
        // can hold an advert back. The press must still be counted, and the empty journal shows
        // that no source was asked for anything.
        var world = new FacadeWorld(withDevice: false);
        world.ArmReward();
        world.ArmInsert();
        NoticeModule.Instance.ButtonNum = 1;
        world.Mark();

        Assert.False(world.Facade.CanShowCkptAd());
        world.Facade.PlayButtonAd(true);

        Assert.Equal(1, world.Facade.UIButtonClicked);
        Assert.Empty(world.Journal);
    }
}
