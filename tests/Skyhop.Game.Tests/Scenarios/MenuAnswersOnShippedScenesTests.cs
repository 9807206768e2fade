/*
 * Drives the shipped menu scenes by key, click and button press and checks the focus, the refusal
 * cues and the scene that follows. Each test builds its own ShippedGame and writes any save it
 * needs before Start loads the screen, then sends input and reads scene objects by name. The two
 * tests of the opening end in AssertCoverLiftsAndGoes, which takes over when the play scene has
 * become active.
 */
using System.Numerics;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace Skyhop.Game.Tests.Scenarios;

/// <summary>How the shipped screens answer the player: the focus a menu key starts on, refusals, the chosen hero, the opening's end.</summary>
public sealed class MenuAnswersOnShippedScenesTests
{
    public static TheoryData<string, Key, string> FirstKeys => new()
    {
        // screen, first menu key, the button it focuses
        { "entry", Key.Down, "PlayButton" },
        { "entry", Key.Right, "PlayButton" },
        { "shop", Key.Up, "ChooseButton" },
        { "Chapter", Key.Down, "CardButton" },
    };

    [Theory]
    [MemberData(nameof(FirstKeys))]
    public void The_first_menu_key_focuses_the_screen_s_main_button(string screen, Key key, string focused)
    {
        using var game = new ShippedGame();
        game.Start(screen);

        game.Tap(key);

        Assert.Equal(focused, game.Pointers.Focused?.Name);
        // Chapter 2 has a CardButton too, so the name alone does not tell which card has the
        // focus; the parent does.
        if (screen == "Chapter")
        {
            Assert.Equal("Chapter1", game.Pointers.Focused!.Transform.Parent!.SceneObject.Name);
        }
    }

    [Theory]
    // keys from the back button; the left arrow is parked off screen on hero 1, the only thing to its right
    [InlineData(Key.Right)]
    [InlineData(Key.Right, Key.Right)]
    [InlineData(Key.Down, Key.Up, Key.Up, Key.Right)]
    public void The_shop_s_parked_arrow_is_never_focused(params Key[] keys)
    {
        using var game = new ShippedGame();
        game.Start("shop");
        game.Pointers.SetFocus(game.Named("BackButton").GetComponent<Button>());
        game.Frames(1);

        foreach (var key in keys)
        {
            game.Tap(key);
            // Checked after each key, so a focus that only passes over the parked arrow fails as
            // well.
            Assert.NotEqual("LeftButton", game.Pointers.Focused?.Name);
        }
    }

    [Fact]
    public void With_the_right_arrow_focused_stepping_to_the_last_hero_parks_it_and_the_focus_leaves_it()
    {
        using var game = new ShippedGame();
        game.Start("shop");
        game.Pointers.SetFocus(game.Named("RightButton").GetComponent<Button>());
        // On a fresh save the shop opens on hero 1, so five steps reach hero 6, the last.
        for (var i = 0; i < 5; i++)
        {
            game.Tap(Key.Enter);
        }

        Assert.Equal(new Vector2(10000, 10000), game.Named("RightButton").GetComponent<RectTransform>()!.anchoredPosition);
        Assert.Null(game.Pointers.Focused);
    }

    [Theory]
    [InlineData("1")]
    [InlineData("3")]
    [InlineData("6")]
    public void Every_chapter_card_shows_the_chosen_hero(string hero)
    {
        using var game = new ShippedGame();
        StorageModule.Save(StorageKey.CurrentHero, hero);
        game.Start("Chapter");

        var shown = Enumerable.Range(1, 6).Select(n => ShippedGame.Below(game.Named("Chapter" + n), "Hero").GetComponent<Image>()!.sprite!.Path);

        // The slash after the number ends the folder name, so "hero1/" would not accept a path
        // under "hero10/".
        Assert.All(shown, path => Assert.StartsWith($"art/heroes/hero{hero}/", path, StringComparison.Ordinal));
        Assert.Empty(game.UnexpectedErrors);
    }

    [Fact]
    public void A_click_on_a_locked_chapter_shakes_its_lock_and_shows_what_opens_it_without_counting_a_press()
    {
        using var game = new ShippedGame();
        game.Start("Chapter");
        var group = game.Named("Chapter2");
        // The click goes in as raw pointer events, so it needs the card's place on the screen.
        var card = ShippedGame.Below(group, "CardButton").GetComponent<RectTransform>()!.ScreenRect.Center;
        var pressesBefore = ADModule.Instance.UIButtonClicked;

        // Events are booked for the coming frame: from frame N the pointer goes down at N+1, two
        // frames run, and it goes up at N+3.
        game.Game.Host.At(game.World.Time.FrameCount + 1, InputEvent.PointerDown(card));
        game.Frames(2);
        game.Game.Host.At(game.World.Time.FrameCount + 1, InputEvent.PointerUp(card));
        game.Frames(2);

        Assert.True(ShippedGame.Below(group, "lockIcon").GetComponent<RefusalCue>()!.IsPlaying);
        Assert.True(ShippedGame.Below(group, "lockHint").ActiveSelf);
        // The counter sits on a shared instance, so it is compared with its value before the click
        // and not with zero.
        Assert.Equal(pressesBefore, ADModule.Instance.UIButtonClicked);
        Assert.Equal("Chapter", game.Scene);
    }

    [Fact]
    public void With_too_few_coins_the_price_shakes_red()
    {
        using var game = new ShippedGame();
        StorageModule.Save(StorageKey.TotalCoins, 0);
        game.Start("shop");
        // Hero 1 is already owned, so the refusal needs a step to one that has a price.
        game.Press("RightButton");

        game.Press("ChooseButton");

        Assert.True(game.Named("Cost").GetComponent<RefusalCue>()!.IsPlaying);
        Assert.Equal(RefusalCue.RefusedColor, game.Named("costText").GetComponent<Text>()!.color);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    public void A_press_skips_the_opening_into_the_play_scene(Key key)
    {
        using var game = new ShippedGame();
        game.Start("OP");

        game.Tap(key);

        // The film runs about 330 frames by itself, so arriving within 50 shows that the key ended
        // it.
        Assert.True(game.RunUntilScene("playscene1", 50), $"{key} did not skip the film");
        AssertCoverLiftsAndGoes(game);
    }

    [Fact]
    public void The_opening_fades_into_the_play_scene_once_the_hero_has_left_the_picture()
    {
        using var game = new ShippedGame();
        game.Start("OP");

        // The hero leaves the picture five and a half seconds in; the film ends there, before its leaf has landed.
        Assert.False(game.RunUntilScene("playscene1", 5 * 60), "the film ended before the hero had left");
        // With the 300 frames already run, this allows up to frame 390, about a second past the
        // hero's exit.
        Assert.True(game.RunUntilScene("playscene1", 90), "the film did not end when the hero had left");
        AssertCoverLiftsAndGoes(game);
    }

    /// <summary>
    /// Has to be called as soon as the play scene is active: the cover must still be up at that
    /// moment and gone 60 frames later.
    /// </summary>
    private static void AssertCoverLiftsAndGoes(ShippedGame game)
    {
        Assert.NotNull(game.World.Find("FadeCanvas"));
        game.Frames(60);
        Assert.Null(game.World.Find("FadeCanvas"));
    }
}
