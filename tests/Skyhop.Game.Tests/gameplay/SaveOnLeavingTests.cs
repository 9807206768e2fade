/*
 * Collects two coins by notice, ends the play in one of several ways and then checks in
 * StorageModule whether the coin total and the chapter's score were written.
 */
using KivoGame;

namespace Skyhop.Game.Tests.gameplay;

/// <summary>Coins and best scores picked up after the last checkpoint reach storage however the play ends.</summary>
public sealed class SaveOnLeavingTests : IDisposable
{
    private readonly PlayWorld play = new();

    public void Dispose() => play.Dispose();

    public static TheoryData<string, bool> Endings => new()
    {
        { "chapter completed", true },
        { "play scene left", true },
        { "game quit", true },
        { "menu scene left", false },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void What_a_play_gathered_is_written_when_it_ends(string ending, bool written)
    {
        play.World.Scenes.LoadNow(ending == "menu scene left" ? "entry" : "playscene1");
        play.Play.currentChapter = "2";
        // Modules come into being when first asked for, so the bag has to exist before the coins
        // are broadcast, or nothing would count them.
        _ = play.Bag;
        PlayWorld.Broadcast(NoticeID.UPDATE_NUM_COINS);
        PlayWorld.Broadcast(NoticeID.UPDATE_NUM_COINS);

        switch (ending)
        {
            case "chapter completed":
                PlayWorld.Broadcast(NoticeID.CHAPTER_SUCC);
                break;
            case "game quit":
                play.World.Quit();
                break;
            default:
                // The frame run after the request lets the scene change take place; going from
                // entry to playscene1 shows that leaving another scene writes nothing.
                play.World.Scenes.LoadScene(ending == "menu scene left" ? "playscene1" : "entry");
                play.Game.Host.RunFrame();
                break;
        }

        Assert.Equal(written, StorageModule.Has(StorageKey.TotalCoins));
        if (written)
        {
            Assert.Equal(2, StorageModule.Load<int>(StorageKey.TotalCoins));
            // Two coins at 100 points each, kept under the current chapter's key.
            Assert.Equal(200, StorageModule.Load<Dictionary<string, int>>(StorageKey.ScoresPerChapter)["2"]);
        }
    }
}
