/*
 * Runs the shipped menu screens on prepared saves and checks both what they show and what they
 * write back. Tests that need a certain state store it through StorageModule or Seed before Start,
 * then press buttons or keys, wait for scene changes with RunUntilScene and compare labels, active
 * flags and stored values. HeroTwoPrice reads the price from the shipped table, so the shop tests
 * keep working when that price changes.
 */
using System.Numerics;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace Skyhop.Game.Tests.Scenarios;

/// <summary>The shipped menu screens driven as a keyboard player drives them, on saves of the states that matter.</summary>
public sealed class MenuScreensOnShippedScenesTests
{
    /// <summary>
    /// The last two rows sit on either side of the unlocking limit: at 0.5 of the tower chapter 2
    /// is open and shows 0%, at 0.49 it stays locked. A finished chapter shows its badge in place
    /// of 100%.
    /// </summary>
    public static TheoryData<string, float, int, string> ChapterSaves => new()
    {
        // what the save holds, chapter 1's best height as a share of the tower, chapter 1 finished, then per chapter: L locked, B badge, or its percentage
        { "a fresh install", 0f, 0, "0% L L L L L" },
        { "chapter 1 finished", 1f, 1, "B 0% L L L L" },
        { "chapter 1 exactly half done", 0.5f, 0, "50% 0% L L L L" },
        { "chapter 1 just under half", 0.49f, 0, "49% L L L L L" },
    };

    /// <summary>
    /// The save argument only names the row in the failure message; share and finished make the
    /// state.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChapterSaves))]
    public void The_chapter_select_locks_badges_and_counts_by_the_save(string save, float share, int finished, string expected)
    {
        using var game = new ShippedGame();
        Seed(share, finished);
        game.Start("Chapter");

        // The query is lazy, so the assert inside it runs when string.Join walks the chapters. It
        // is walked twice, as the failure message is built even when the check passes.
        var shown = Enumerable.Range(1, 6).Select(n =>
        {
            var group = game.Named("Chapter" + n);
            var locked = ShippedGame.Below(group, "lockIcon").ActiveSelf;
            // Works both ways: a locked card must not be clickable and an open one must be.
            Assert.Equal(locked, !group.GetComponentInChildren<Button>()!.interactable);
            // The lock is looked at first, then the badge, and the percentage is read only when
            // neither shows.
            return locked ? "L" : ShippedGame.Below(group, "finishBadge").ActiveSelf ? "B" : game.TextOf(ShippedGame.Below(group, "chapterProgress"));
        });

        Assert.True(expected == string.Join(" ", shown), $"{save}: expected {expected}, shown {string.Join(" ", shown)}");
        Assert.Empty(game.UnexpectedErrors);
    }

    [Fact]
    public void An_open_chapter_starts_through_the_loading_screen_and_escape_goes_home()
    {
        using var game = new ShippedGame();
        // Finishing chapter 1 is what opens chapter 2, the card pressed below.
        Seed(1f, 1);
        game.Start("Chapter");

        game.Press("CardButton", under: "Chapter2");
        Assert.Equal("2", StorageModule.Load<string>(StorageKey.CurrentChapter));
        Assert.True(game.RunUntilScene("playscene1", 30), $"the chapter did not start; the scene is '{game.Scene}'");
        Assert.Contains("GMDBG: Loading scene: playscene1..", game.Game.Messages(LogLevel.Info));

        game.Start("Chapter");
        game.Tap(Key.Escape);
        Assert.True(game.RunUntilScene("entry", 10), $"Esc left the chapter select for '{game.Scene}'");
    }

    [Fact]
    public void The_shop_opens_on_the_chosen_hero_and_buys_one_that_costs_exactly_the_coins()
    {
        using var game = new ShippedGame();
        var price = HeroTwoPrice();
        // Exactly the price is the smallest sum that must be accepted, and it has to leave 0
        // coins.
        StorageModule.Save(StorageKey.TotalCoins, price);
        game.Start("shop");

        Assert.Equal("Character01", ShownHero(game));
        Assert.Equal("CHOSEN", game.TextOf(game.Named("costText")));
        Assert.False(game.Named("costCoin").ActiveSelf);
        // Hero 1 has nothing to its left, so the left arrow is parked far off the screen.
        Assert.Equal(new Vector2(10000, 10000), game.Named("LeftButton").GetComponent<RectTransform>()!.anchoredPosition);

        // The price of hero 2 shows with the coin beside it.
        game.Press("RightButton");
        Assert.Equal("Character02", ShownHero(game));
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), game.TextOf(game.Named("costText")));
        Assert.True(game.Named("costCoin").ActiveSelf);

        // One press does it all: it takes the coins, marks hero 2 as purchased, makes it the
        // current hero, reports the purchase and starts the game.
        game.Press("ChooseButton");
        Assert.Equal(0, StorageModule.Load<int>(StorageKey.TotalCoins));
        Assert.Equal(BagModule.PurchaseType.purchased, BagModule.Instance.GetPurchaseType("2"));
        Assert.Equal("2", StorageModule.Load<string>(StorageKey.CurrentHero));
        Assert.Contains($"first track buy_role role=\"红鸟\", role_cost={price}", game.Analytics.Calls);
        Assert.True(game.RunUntilScene("playscene1", 30), $"the purchase did not start the game; the scene is '{game.Scene}'");
        Assert.StartsWith("art/heroes/hero2/", PlayControlModule.Instance.currentHeroObj!.GetComponentInChildren<Image>()!.sprite!.Path, StringComparison.Ordinal);
    }

    [Fact]
    public void With_too_few_coins_the_choose_button_does_nothing()
    {
        using var game = new ShippedGame();
        // One coin short is the closest case that must be refused.
        var coins = HeroTwoPrice() - 1;
        StorageModule.Save(StorageKey.TotalCoins, coins);
        game.Start("shop");
        game.Press("RightButton");

        game.Press("ChooseButton");
        // Gives a wrongly started scene change a few frames to show before the scene name is
        // checked.
        game.Frames(5);

        Assert.Equal("shop", game.Scene);
        Assert.Equal(coins, StorageModule.Load<int>(StorageKey.TotalCoins));
        Assert.Equal("1", PlayControlModule.Instance.currentHeroID);
        Assert.DoesNotContain(game.Analytics.Calls, c => c.Contains("buy_role", StringComparison.Ordinal));
    }

    /// <summary>
    /// Labels are compared exactly, so the space before GOT is part of the expected English text.
    /// </summary>
    [Theory]
    [InlineData("zh-Hant", "已選", "已獲得")]
    [InlineData("zh-Hans", "已选", "已获得")]
    [InlineData("en", "CHOSEN", " GOT")]
    public void The_shop_labels_a_chosen_and_an_owned_hero_in_the_system_language(string language, string chosen, string owned)
    {
        using var game = new ShippedGame(language);
        // Heroes 1 and 2 are owned and 3 to 6 are not. No current hero is saved, so hero 1 is the
        // chosen one and hero 2, one step to the right, is owned but not chosen.
        var heroes = Enumerable.Range(1, 6).ToDictionary(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture), n => n <= 2 ? BagModule.PurchaseType.purchased : BagModule.PurchaseType.notHave);
        StorageModule.Save(StorageKey.Heros, heroes);
        game.Start("shop");

        Assert.Equal(chosen, game.TextOf(game.Named("costText")));
        game.Press("RightButton");
        Assert.Equal(owned, game.TextOf(game.Named("costText")));
        Assert.False(game.Named("costCoin").ActiveSelf);
    }

    [Fact]
    public void Settings_toggles_persist_and_the_screen_reopens_as_they_were_left()
    {
        using var game = new ShippedGame();
        game.Start("setting");
        Assert.True(game.Named("MusicOnButton").ActiveSelf);

        // An On button is the one shown while its setting is on, so pressing it turns the setting
        // off and stores false; pressing MusicOffButton further down stores true.
        game.Press("MusicOnButton");
        game.Press("SoundOnButton");
        Assert.False(StorageModule.Load<bool>(StorageKey.Music));
        Assert.False(StorageModule.Load<bool>(StorageKey.Audio));

        game.Press("BackButton");
        Assert.True(game.RunUntilScene("entry", 10));
        game.Start("setting");
        // One sign for each button in the order listed, plus for shown: "-+-+" means that music
        // and sound both reopened as off.
        Assert.Equal("-+-+", string.Concat(
            new[] { "MusicOnButton", "MusicOffButton", "SoundOnButton", "SoundOffButton" }.Select(n => game.Named(n).ActiveSelf ? "+" : "-")));

        game.Press("MusicOffButton");
        Assert.True(StorageModule.Load<bool>(StorageKey.Music));
    }

    [Fact]
    public void The_home_screen_moves_its_focus_with_the_arrow_keys_shows_the_board_and_hides_community()
    {
        using var game = new ShippedGame();
        game.Start("entry");
        Assert.True(game.Named("RankButton").ActiveSelf);
        Assert.False(game.Named("GroupButton").ActiveSelf);

        // From the play button, down goes to the chapters button, and Enter opens the chapter select.
        game.Pointers.SetFocus(game.Named("PlayButton").GetComponent<Button>());
        game.Tap(Key.Down);
        Assert.Equal("ChaptersButton", game.Pointers.Focused?.Name);
        game.Tap(Key.Enter);
        Assert.True(game.RunUntilScene("Chapter", 10), $"Enter on the focused button went to '{game.Scene}'");
    }

    [Fact]
    public void Labels_show_their_keys_until_the_translations_arrive_and_then_follow_the_system_language()
    {
        using var game = new ShippedGame("zh-Hans");
        game.Start("entry");
        // The same Text object is read again after the datasheets have loaded, so the label must
        // change in place, without the scene being reloaded.
        var play = game.Named("PlayButton").GetComponentInChildren<Text>()!;
        Assert.Equal("home.play", play.text);

        // Until this run has finished there are no translations to look up, which is why the key
        // itself was shown above.
        AppVersionModule.Instance.StartVersion(PackageCheckType.MUST_LOCAL, PackageFileFrom.LOCAL);
        Assert.True(game.Game.Host.RunUntil(() => AppVersionModule.Instance.finish, 120), "the shipped datasheet run never finished");

        Assert.Equal("开始游戏", play.text);
        Assert.Equal("选择关卡", game.Named("ChaptersButton").GetComponentInChildren<Text>()!.text);
    }

    [Theory]
    [InlineData("1")]
    [InlineData("3")]
    public void The_play_scene_shows_the_far_layer_of_the_chapter_being_played(string chapter)
    {
        using var game = new ShippedGame();
        StorageModule.Save(StorageKey.CurrentChapter, chapter);
        game.Start("playscene1");

        // The saved chapter id is part of the sprite's path: "3" expects art/bg/ch3/far_layer.
        Assert.Equal($"art/bg/ch{chapter}/far_layer", game.Named("FarLayer").GetComponent<Image>()!.sprite!.Path);
    }

    /// <summary>
    /// Joins the names of all active children, so two heroes shown at once would give
    /// "Character01,Character02" and fail the comparison.
    /// </summary>
    private static string ShownHero(ShippedGame game) =>
        string.Join(",", game.Named("characterContainer").Transform.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name));

    /// <summary>
    /// Writes full tables for the keys "0" to "9", all zero but chapter 1. The share is turned into
    /// a height, so 0.5 stores half of ChapterHeight. Call it before Start, so that the screen
    /// opens on this save.
    /// </summary>
    private static void Seed(float share, int finished)
    {
        var heights = Enumerable.Range(0, 10).ToDictionary(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture), _ => 0f);
        heights["1"] = share * PlayControlModule.ChapterHeight;
        StorageModule.Save(StorageKey.ProgressPerChapter, heights);
        var done = Enumerable.Range(0, 10).ToDictionary(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture), _ => 0);
        done["1"] = finished;
        StorageModule.Save(StorageKey.HasFinishChapter, done);
    }

    /// <summary>What the shipped heroes table asks for hero 2.</summary>
    private static int HeroTwoPrice()
    {
        // Loads its own copy of the table. The cost is stored as text, so a missing hero 2 or a
        // cost that is no whole number throws here and fails the calling test.
        var heroes = new HerosConfTable();
        heroes.Load();
        return int.Parse(heroes.Find_HeroID("2")!.Cost, System.Globalization.CultureInfo.InvariantCulture);
    }
}
