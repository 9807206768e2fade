using KivoGame;
using Skyhop.Engine.Core;

namespace Skyhop.Game.Tests.ads;

/// <summary>Every advert of the facade holds the game still while it plays, and none of them touches the player's music setting.</summary>
public sealed class ADModuleHoldTests
{
    private readonly FacadeWorld world = new();

    public static TheoryData<string> Paths => ["button press", "short advert", "checkpoint advert"];

    [Theory]
    [MemberData(nameof(Paths))]
    public void The_game_stands_still_from_the_start_of_the_advert_to_its_end_and_the_music_setting_is_never_written(string path)
    {
        var source = path == "checkpoint advert" ? world.ArmReward() : world.ArmInsert();
        NoticeModule.Instance.ButtonNum = 1;
        world.Mark(music: true);
        var writes = MusicWrites();

        Start(path);
        var during = (world.Game.World.IsSuspended, AudioModule.Instance.Music, StorageModule.Load<bool>(StorageKey.Music));
        source.Completes("k1");

        Assert.Equal((true, true, true), during);
        Assert.False(world.Game.World.IsSuspended);
        Assert.True(AudioModule.Instance.Music);
        Assert.Equal(writes, MusicWrites());
        Assert.Equal("RESUME_GAME [] music on", world.Notices[^1].ToString());
    }

    [Theory]
    // path, whether the game is told to resume after the advert
    [InlineData("button press", false)]
    [InlineData("short advert", false)]
    [InlineData("checkpoint advert", true)]
    public void A_game_paused_while_the_advert_played_stays_paused_unless_the_advert_paused_it(string path, bool resumed)
    {
        var source = path == "checkpoint advert" ? world.ArmReward() : world.ArmInsert();
        NoticeModule.Instance.ButtonNum = 1;
        world.Mark(music: true);

        // The press that brought the advert opened the pause page; a checkpoint's advert is
        // paused for by the bag, and that pause is the advert's to end.
        Start(path);
        world.Game.World.Time.TimeScale = 0;
        source.Completes("k1");

        Assert.Equal(resumed, world.Notices.Any(n => n.Id == NoticeID.RESUME_GAME));
        Assert.Equal(!resumed, world.Game.Messages(LogLevel.Info).Contains(ADModule.KeptPausedLine));
        Assert.False(world.Game.World.IsSuspended);
    }

    [Fact]
    public void A_second_advert_asked_for_before_the_first_ends_still_lets_the_game_go_when_the_rotation_answers()
    {
        var beta = world.ArmInsert();
        world.Mark(music: true);

        // The rotation keeps only the latest request's callback, so the first one is never answered.
        world.Facade.ShowShortAd(true);
        world.Facade.ShowShortAd(true);
        beta.Completes("k1");

        Assert.False(world.Game.World.IsSuspended);
    }

    private void Start(string path)
    {
        switch (path)
        {
            case "button press":
                world.Facade.PlayButtonAd(AudioModule.Instance.Music);
                break;
            case "short advert":
                world.Facade.ShowShortAd(AudioModule.Instance.Music);
                break;
            default:
                world.Facade.ShowSaveCkptAd(new SceneObject("adsCkpt"), AudioModule.Instance.Music);
                break;
        }
    }

    private int MusicWrites() => world.Game.Messages(LogLevel.Info).Count(m => m.StartsWith("music_switch: ", StringComparison.Ordinal));
}
