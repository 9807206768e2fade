/*
 * Drives the bag with broadcast notices and direct calls, and checks radish, coins, score, hero
 * purchases and what reaches storage. The test framework makes a new instance per case, so each
 * case has its own play world, and the constructor subscribes to the checkpoint and pause notices
 * so that the bag's replies end up as text in one list. A test sets up counters or stored values,
 * triggers the bag, and compares that list, the counters or the storage. Disposing the play world
 * ends the case.
 */
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using static KivoGame.BagModule;

namespace Skyhop.Game.Tests.gameplay;

public sealed class BagTests : IDisposable
{
    private readonly PlayWorld play = new();
    private readonly List<string> heard = [];

    public BagTests()
    {
        // Formats a notice as its name and arguments, with null arguments shown as "[]", so one
        // comparison covers which notices came, with what, and in which order.
        foreach (var id in (NoticeID[])[NoticeID.SAVE_CHECKPOINT_SUCCEEDED, NoticeID.SAVE_CHECKPOINT_FAILED, NoticeID.PAUSE_GAME, NoticeID.RESUME_GAME])
        {
            NoticeUI.RegisterNotice(id, (notice, args) => heard.Add($"{notice} [{string.Join(", ", args ?? [])}]"));
        }
    }

    public void Dispose() => play.Dispose();

    private BagModule Bag => play.Bag;

    /// <summary>
    /// The cases sit on both sides of the price: 2 is refused and stays 2, exactly 3 is accepted
    /// and leaves 0, and 5 leaves 2.
    /// </summary>
    [Theory]
    [InlineData(2, false, 2)]
    [InlineData(3, true, 0)]
    [InlineData(5, true, 2)]
    public void A_radish_checkpoint_costs_3_radish_and_is_refused_below_that(int radish, bool saved, int left)
    {
        Bag.numRadish = radish;
        var ckpt = new SceneObject("ckpt");

        PlayWorld.Broadcast(NoticeID.SAVE_CHECKPOINT, true, ckpt);

        Assert.Equal([saved ? "SAVE_CHECKPOINT_SUCCEEDED [SceneObject 'ckpt', 0]" : "SAVE_CHECKPOINT_FAILED [SceneObject 'ckpt']"], heard);
        Assert.Equal(left, Bag.numRadish);
    }

    [Fact]
    public void An_advert_checkpoint_pauses_and_with_no_advert_the_game_resumes_with_its_music_setting_never_written()
    {
        AudioModule.Instance.Music = true;
        Bag.numRadish = 5;
        // Counted after Music is set, so a log line from that assignment is not taken for a write
        // made by the advert path.
        var writes = MusicWrites();

        PlayWorld.Broadcast(NoticeID.SAVE_CHECKPOINT, false, new SceneObject("ckpt"));

        // The whole list is compared, so this also proves that neither a success nor a failure
        // notice was sent.
        Assert.Equal(["PAUSE_GAME []", "RESUME_GAME []"], heard);
        Assert.True(AudioModule.Instance.Music);
        Assert.Equal(writes, MusicWrites());
        Assert.Equal(5, Bag.numRadish);
    }

    [Fact]
    public void Pickups_raise_the_play_and_the_total_and_a_new_play_clears_only_the_play()
    {
        Bag.totalNumCoins = 40;

        // A pickup of either kind adds 100 to the score; a coin also raises the play's count and
        // the total, here 40 to 41. The tuples copy the values before the next notice changes
        // them.
        PlayWorld.Broadcast(NoticeID.UPDATE_NUM_COINS);
        var afterCoin = (Bag.score, Bag.numCoins, Bag.totalNumCoins, Bag.numRadish);
        PlayWorld.Broadcast(NoticeID.UPDATE_NUM_RADISH);
        var afterRadish = (Bag.score, Bag.numCoins, Bag.totalNumCoins, Bag.numRadish);
        PlayWorld.Broadcast(NoticeID.LOAD_GAME);

        Assert.Equal((100, 1, 41, 0), afterCoin);
        Assert.Equal((200, 1, 41, 1), afterRadish);
        Assert.Equal((0, 0, 41, 0), (Bag.score, Bag.numCoins, Bag.totalNumCoins, Bag.numRadish));
        // Pickups change the total in memory; storage is written at a checkpoint or chapter end,
        // as the saving test below shows.
        Assert.False(StorageModule.Has(StorageKey.TotalCoins));
    }

    [Theory]
    [InlineData(null, 250, 250)]
    [InlineData(100, 250, 250)]
    [InlineData(900, 250, 900)]
    public void The_best_score_follows_the_play_even_for_a_chapter_without_one_yet(int? stored, int played, int best)
    {
        play.Play.currentChapter = "7";
        // A null case leaves the dictionary without an entry for chapter 7, which AddScore must
        // cope with.
        if (stored is { } s)
        {
            Bag.highestScoreOfChapter["7"] = s;
        }

        Bag.AddScore(played);

        Assert.Equal(best, Bag.highestScoreOfChapter["7"]);
    }

    [Theory]
    [InlineData("checkpoint saved")]
    [InlineData("chapter completed")]
    public void A_saved_checkpoint_and_a_completed_chapter_write_the_totals_and_report_the_chapters_best(string moment)
    {
        play.Play.currentChapter = "3";
        // 300 here plus 100 for the coin gives the 400 expected in storage and in the log line.
        Bag.AddScore(300);
        PlayWorld.Broadcast(NoticeID.UPDATE_NUM_COINS);

        if (moment == "checkpoint saved")
        {
            PlayWorld.Broadcast(NoticeID.UPDATE_CHECKPOINT, 900f, "StageCheck_1", 0);
        }
        else
        {
            PlayWorld.Broadcast(NoticeID.CHAPTER_SUCC);
        }

        Assert.Equal(1, StorageModule.Load<int>(StorageKey.TotalCoins));
        Assert.Equal(400, StorageModule.Load<Dictionary<string, int>>(StorageKey.ScoresPerChapter)["3"]);
        Assert.Single(play.Game.Messages(LogLevel.Info), m => m == " ### report score ###: id: Chapter3 score : 400");
    }

    [Fact]
    public void On_a_first_run_only_the_first_hero_is_owned_and_a_purchase_stores_the_map()
    {
        // Taken before any purchase; its last value shows that reading the default ownership does
        // not store it.
        var firstRun = (Bag.CountPurchasedCharNum(), Bag.GetPurchaseType("1"), Bag.GetPurchaseType("6"), StorageModule.Has(StorageKey.Heros));

        Bag.SetPurchaseType("4", PurchaseType.purchased);
        Bag.totalNumCoins = 500;
        Bag.DecreaseTotalCoins(200);

        Assert.Equal((1, PurchaseType.purchased, PurchaseType.notHave, false), firstRun);
        Assert.Equal(2, StorageModule.Load<Dictionary<string, PurchaseType>>(StorageKey.Heros).Values.Count(t => t == PurchaseType.purchased));
        Assert.Equal(300, StorageModule.Load<int>(StorageKey.TotalCoins));
        Assert.Equal(PurchaseType.notHave, Bag.GetPurchaseType("9"));
    }

    [Fact]
    public void Stored_values_of_the_wrong_type_are_logged_kept_aside_and_the_defaults_are_used()
    {
        // Both values are stored before this test first touches the bag, which then has to read
        // text where it wants a number and a number where it wants a map.
        StorageModule.Save(StorageKey.TotalCoins, "many");
        StorageModule.Save(StorageKey.Heros, 3);

        Assert.Equal((0, 1), (Bag.GetTotalCoins(), Bag.CountPurchasedCharNum()));
        Assert.Equal(2, play.Game.Errors.Count(e => e.Contains("(BagModule reads it as another type: ", StringComparison.Ordinal)));
        var prefs = play.Game.World.Registry.Get<Prefs>();
        Assert.True(prefs.HasKey("TotalCoins.bad") && prefs.HasKey("Heros.bad"));
    }

    private int MusicWrites() => play.Game.Messages(LogLevel.Info).Count(m => m.StartsWith("music_switch: ", StringComparison.Ordinal));
}
