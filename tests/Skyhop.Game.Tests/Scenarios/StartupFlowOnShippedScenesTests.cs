/*
 * Runs the shipped game from its logo scene and checks which scene follows and what the save holds
 * then. A fresh install goes through the film scene OP to playscene1, while a returning player's
 * save leads to entry. The tests share the frame limits below and pass a Prefs object from one
 * ShippedGame to the next to stand for a restart. StorageModule is static and works on the save of
 * the game in play, so a ShippedGame must exist before it is called.
 */
using KivoFramework;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Game.Tests.Scenarios;

/// <summary>The first scene of the shipped game to the scene after it, on a fresh install and on a returning player's save.</summary>
public sealed class StartupFlowOnShippedScenesTests
{
    // Two logos of 2.6 s each, then the pre-load step; the film runs 7.4 s. Frames are 1/60 s.
    private const int LogoFrames = 6 * 60;
    /// <summary>
    /// Both limits are upper bounds, since RunUntilScene stops as soon as the scene comes. The
    /// logos need 2 x 2.6 x 60 = 312 of 360 frames, the film 7.4 x 60 = 444 of 540.
    /// </summary>
    private const int FilmFrames = 9 * 60;

    [Fact]
    public void A_fresh_install_writes_the_defaults_shows_the_film_once_and_then_plays_chapter_one()
    {
        using var game = new ShippedGame();
        game.Start("logo");

        // The logo scene has written the first-run defaults in its first frame.
        Assert.All(
            (StorageKey[])[StorageKey.Audio, StorageKey.Music, StorageKey.TotalCoins, StorageKey.CurrentChapter, StorageKey.CurrentHero,
                StorageKey.IsOldPlayer, StorageKey.ProgressPerChapter, StorageKey.ScoresPerChapter, StorageKey.HasFinishChapter],
            key => Assert.True(StorageModule.Has(key), $"{key} was not written"));
        // Written, but still false: the flag turns true only on the way to the film, as checked
        // once OP is active.
        Assert.False(StorageModule.Load<bool>(StorageKey.IsOldPlayer));
        Assert.Equal(10, StorageModule.Load<Dictionary<string, int>>(StorageKey.HasFinishChapter).Count);

        Assert.True(game.RunUntilScene("OP", LogoFrames), $"the logos never handed over; the scene is '{game.Scene}'");
        Assert.True(StorageModule.Load<bool>(StorageKey.IsOldPlayer));

        // The shipped datasheet was read and its package loaded while the logos ran.
        Assert.Contains("版本校对完成", game.Game.Messages(LogLevel.Info));
        Assert.Contains(game.Game.Messages(LogLevel.Info), m => m.StartsWith("check assetbundle: data ok.", StringComparison.Ordinal));

        // Leaving the logo scene started the SDK, whose key stays out of the log.
        Assert.True(game.Game.Host.RunUntil(() => game.Game.Lines.Entries.Any(e => e.Message.Contains("initiali", StringComparison.OrdinalIgnoreCase)), 5));
        // Checked only after the SDK has logged its start, because before that the key could not
        // have shown up. Entries of every level are searched.
        Assert.DoesNotContain(game.Game.Lines.Entries, e => e.Message.Contains(ShippedGame.SdkKey, StringComparison.Ordinal));

        Assert.True(game.RunUntilScene("playscene1", FilmFrames), $"the film never ended; the scene is '{game.Scene}'");
        Assert.Equal("1", PlayControlModule.Instance.currentChapter);
        Assert.Empty(game.UnexpectedErrors);
    }

    [Fact]
    public void A_second_start_on_the_same_save_goes_home_and_leaves_the_save_alone()
    {
        // Declared before the second game and so disposed after it; both games play on this one
        // save.
        using var prefs = Prefs.InMemory();
        using (var first = new ShippedGame(prefs: prefs))
        {
            first.Start("logo");
            // Reaching OP is enough, for the returning-player flag is true by then.
            Assert.True(first.RunUntilScene("OP", LogoFrames));
            // First-run defaults written again by the second start would replace this total.
            StorageModule.Save(StorageKey.TotalCoins, 321);
        }

        using var second = new ShippedGame(prefs: prefs);
        second.Start("logo");
        Assert.True(second.RunUntilScene("entry", LogoFrames), $"a returning player saw '{second.Scene}'");
        Assert.Equal(321, StorageModule.Load<int>(StorageKey.TotalCoins));
        Assert.Empty(second.UnexpectedErrors);
    }

    [Theory]
    [InlineData("absent")]
    [InlineData("false")]
    [InlineData("not Base64")]
    [InlineData("a number, not text")]
    [InlineData("a stream of an int")]
    [InlineData("a stream cut short")]
    public void A_damaged_returning_player_flag_on_a_stored_save_keeps_the_save_and_goes_home(string flag)
    {
        var folder = Directory.CreateTempSubdirectory("skyhop-save-").FullName;
        var path = Path.Combine(folder, "prefs.db");
        try
        {
            // The game starts no scene here, so no first-run defaults are written; it is built
            // only to let StorageModule write into these prefs.
            using (var prefs = Prefs.Open(path))
            using (new ShippedGame(prefs: prefs))
            {
                WriteReturningSave(prefs, flag);
            }

            List<string> before;
            using (var prefs = Prefs.Open(path))
            {
                // Taken before the game is built, so that anything the run changes shows up as a
                // difference. The flag is left out because the run is expected to repair it.
                before = Values(prefs, except: "IsOldPlayer");
                using var game = new ShippedGame(prefs: prefs);
                game.Start("logo");
                Assert.True(game.RunUntilScene("entry", LogoFrames), $"a returning player with the flag {flag} saw '{game.Scene}'");
            }

            // Opening the file anew checks what reached the disk, not what the last run held in
            // memory.
            using (var reopened = Prefs.Open(path))
            using (new ShippedGame(prefs: reopened))
            {
                // Every value the save held is still there as it was; the run may only have added its own.
                Assert.Empty(before.Except(Values(reopened, except: "IsOldPlayer")));
                Assert.Equal((500, "3", 3011.5f), (StorageModule.Load<int>(StorageKey.TotalCoins), StorageModule.Load<string>(StorageKey.CurrentChapter),
                    StorageModule.Load<Dictionary<string, float>>(StorageKey.ProgressPerChapter)["2"]));
                Assert.True(StorageModule.Load<bool>(StorageKey.IsOldPlayer));
            }
        }
        finally
        {
            // The usings inside the try have closed the file by now, which Windows requires before
            // it can be deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    // A player well into the game: 500 coins, a second hero, chapter 1 done and chapter 3 chosen.
    private static void WriteReturningSave(Prefs prefs, string flag)
    {
        StorageModule.Save(StorageKey.Audio, true);
        StorageModule.Save(StorageKey.Music, false);
        StorageModule.Save(StorageKey.TotalCoins, 500);
        StorageModule.Save(StorageKey.CurrentChapter, "3");
        StorageModule.Save(StorageKey.CurrentHero, "2");
        StorageModule.Save(StorageKey.Heros, new Dictionary<string, BagModule.PurchaseType> { ["1"] = BagModule.PurchaseType.purchased, ["2"] = BagModule.PurchaseType.purchased });
        StorageModule.Save(StorageKey.ProgressPerChapter, new Dictionary<string, float> { ["1"] = 6023f, ["2"] = 3011.5f });
        StorageModule.Save(StorageKey.ScoresPerChapter, new Dictionary<string, int> { ["1"] = 5359, ["2"] = 2100 });
        StorageModule.Save(StorageKey.HasFinishChapter, new Dictionary<string, int> { ["1"] = 1 });
        // An intact stored true, which the "not Base64" case spoils with a leading #, a character
        // outside the Base64 alphabet.
        var stream = Convert.ToBase64String(Tools.ToData(true));
        // "absent" has no case on purpose of the data: nothing is written, so the key is missing.
        switch (flag)
        {
            case "false":
                // Readable, and the same value a fresh install has, so only the rest of the save
                // tells that the player is returning.
                StorageModule.Save(StorageKey.IsOldPlayer, false);
                break;
            case "not Base64":
                prefs.SetString("IsOldPlayer", "#" + stream);
                break;
            case "a number, not text":
                prefs.SetInt("IsOldPlayer", 1);
                break;
            case "a stream of an int":
                // Decodes well but holds an int where a bool is read.
                StorageModule.Save(StorageKey.IsOldPlayer, 1);
                break;
            case "a stream cut short":
                // Twelve bytes make 16 Base64 characters without padding, so the text decodes and
                // the failure comes only when the stream is read.
                prefs.SetString("IsOldPlayer", Convert.ToBase64String(Tools.ToData(true).AsSpan(0, 12)));
                break;
        }
    }

    /// <summary>
    /// Gives each entry as key=value, so a changed value counts as a missing entry in the Except
    /// above. Keys that begin with the excepted name plus the backup suffix are dropped too, and
    /// "(number)" is the fallback for a value not held as text.
    /// </summary>
    private static List<string> Values(Prefs prefs, string except) =>
        [.. prefs.Keys.Where(k => k != except && !k.StartsWith(except + StorageModule.BackupSuffix, StringComparison.Ordinal)).Select(k => k + "=" + prefs.GetString(k, "(number)"))];
}
