using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Game.Tests.flow;

/// <summary>The first scene of the shipped game to the scene after it, on a fresh install and on a returning player's save.</summary>
public sealed class StartupFlowOnShippedScenesTests
{
    // Two logos of 2.6 s each, then the pre-load step; the film runs 7.4 s. Frames are 1/60 s.
    private const int LogoFrames = 6 * 60;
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
        Assert.False(StorageModule.Load<bool>(StorageKey.IsOldPlayer));
        Assert.Equal(10, StorageModule.Load<Dictionary<string, int>>(StorageKey.HasFinishChapter).Count);

        Assert.True(game.RunUntilScene("OP", LogoFrames), $"the logos never handed over; the scene is '{game.Scene}'");
        Assert.True(StorageModule.Load<bool>(StorageKey.IsOldPlayer));

        // The shipped datasheet was read and its package loaded while the logos ran.
        Assert.Contains("版本校对完成", game.Game.Messages(LogLevel.Info));
        Assert.Contains(game.Game.Messages(LogLevel.Info), m => m.StartsWith("check assetbundle: data ok.", StringComparison.Ordinal));

        // Leaving the logo scene started the SDK, whose key stays out of the log.
        Assert.True(game.Game.Host.RunUntil(() => game.Game.Lines.Entries.Any(e => e.Message.Contains("initiali", StringComparison.OrdinalIgnoreCase)), 5));
        Assert.DoesNotContain(game.Game.Lines.Entries, e => e.Message.Contains(ShippedGame.SdkKey, StringComparison.Ordinal));

        Assert.True(game.RunUntilScene("playscene1", FilmFrames), $"the film never ended; the scene is '{game.Scene}'");
        Assert.Equal("1", PlayControlModule.Instance.currentChapter);
        Assert.Empty(game.UnexpectedErrors);
    }

    [Fact]
    public void A_second_start_on_the_same_save_goes_home_and_leaves_the_save_alone()
    {
        using var prefs = Prefs.InMemory();
        using (var first = new ShippedGame(prefs: prefs))
        {
            first.Start("logo");
            Assert.True(first.RunUntilScene("OP", LogoFrames));
            StorageModule.Save(StorageKey.TotalCoins, 321);
        }

        using var second = new ShippedGame(prefs: prefs);
        second.Start("logo");
        Assert.True(second.RunUntilScene("entry", LogoFrames), $"a returning player saw '{second.Scene}'");
        Assert.Equal(321, StorageModule.Load<int>(StorageKey.TotalCoins));
        Assert.Empty(second.UnexpectedErrors);
    }
}
