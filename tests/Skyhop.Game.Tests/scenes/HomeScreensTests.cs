/*
 * Drives the home, settings, play options, board and about screens through MenuWorld and checks
 * what their buttons do. StartScreen takes a screen's class name and a space-separated list of
 * button names, Click presses one, and SoundsOf returns the sounds played meanwhile. A scene
 * change is read after one more frame. Switches, storage and the press counter are reached through
 * static members, so counts are compared with a value taken just before the press.
 */
using KivoGame;

namespace Skyhop.Game.Tests.scenes;

public sealed class HomeScreensTests : IDisposable
{
    private const string HomeButtons = "startGameBtn chooseChapterBtn shopBtn settingBtn rankBtn oneKeyBtn";
    private const string SettingButtons = "closeBtn bgmBtn bgmDisabledBtn soundEffectBtn soundEffectDisabledBtn aboutUsBtn playOptionsBtn";
    private const string PlayOptionsButtons = "closeBtn timerBtn speedBtn invincibleBtn";

    private readonly MenuWorld menus = new();

    public void Dispose() => menus.Dispose();

    [Fact]
    public void The_home_screen_lets_time_run_plays_the_menu_music_shows_the_board_button_and_hides_the_group_button()
    {
        // Time starts stopped, so the scale of 1 expected below has to come from the screen.
        menus.World.Time.TimeScale = 0f;

        var sounds = menus.SoundsOf(() => menus.StartScreen(nameof(EntryScene), HomeButtons));

        Assert.Equal(1f, menus.World.Time.TimeScale);
        Assert.Equal(["UIBGM"], sounds);
        // A + after a name means shown, a - means hidden.
        Assert.Equal("startGameBtn+ rankBtn+ oneKeyBtn-", menus.Shown("startGameBtn rankBtn oneKeyBtn"));
    }

    /// <summary>
    /// The about screen's close button is the one row that clicks and changes scene without
    /// counting.
    /// </summary>
    [Theory]
    // screen, its buttons, button pressed, scene loaded ("" for none), whether the press counts toward the short advert
    [InlineData(nameof(EntryScene), HomeButtons, "startGameBtn", "loading", true)]
    [InlineData(nameof(EntryScene), HomeButtons, "chooseChapterBtn", "Chapter", true)]
    [InlineData(nameof(EntryScene), HomeButtons, "shopBtn", "shop", true)]
    [InlineData(nameof(EntryScene), HomeButtons, "settingBtn", "setting", true)]
    [InlineData(nameof(EntryScene), HomeButtons, "rankBtn", "board", true)]
    [InlineData(nameof(SettingScene), SettingButtons, "closeBtn", "entry", true)]
    [InlineData(nameof(SettingScene), SettingButtons, "aboutUsBtn", "about", true)]
    [InlineData(nameof(SettingScene), SettingButtons, "playOptionsBtn", "options", true)]
    [InlineData(nameof(PlayOptionsScene), PlayOptionsButtons, "closeBtn", "setting", true)]
    [InlineData(nameof(BoardScene), "closeBtn", "closeBtn", "entry", true)]
    [InlineData(nameof(AboutScene), "closeBtn", "closeBtn", "entry", false)]
    public void Each_button_clicks_and_goes_to_its_scene(string screen, string buttons, string pressed, string scene, bool counted)
    {
        menus.StartScreen(screen, buttons);
        var sceneBefore = menus.Scene;
        var before = ADModule.Instance.UIButtonClicked;

        var sounds = menus.SoundsOf(() => menus.Click(pressed));
        menus.Host.RunFrame();

        Assert.Equal(["ButtonClick"], sounds);
        Assert.Equal(scene == "" ? sceneBefore : scene, menus.Scene);
        Assert.Equal(before + (counted ? 1 : 0), ADModule.Instance.UIButtonClicked);
    }

    [Theory]
    // toggle pressed, starting switch, its pair
    [InlineData("bgmDisabledBtn", false, "bgmBtn bgmDisabledBtn")]
    [InlineData("bgmBtn", true, "bgmBtn bgmDisabledBtn")]
    [InlineData("soundEffectDisabledBtn", false, "soundEffectBtn soundEffectDisabledBtn")]
    [InlineData("soundEffectBtn", true, "soundEffectBtn soundEffectDisabledBtn")]
    public void A_settings_toggle_shows_the_switch_flips_and_saves_it_and_counts_the_press(string pressed, bool startsOn, string pair)
    {
        // The pair's name tells which switch is under test. It is set before the screen starts,
        // because the button shown at the start depends on it.
        var music = pair.StartsWith("bgm", StringComparison.Ordinal);
        if (music)
        {
            AudioModule.Instance.Music = startsOn;
        }
        else
        {
            AudioModule.Instance.Audio = startsOn;
        }

        menus.StartScreen(nameof(SettingScene), SettingButtons);
        var atStart = menus.Shown(pair);
        var before = ADModule.Instance.UIButtonClicked;

        menus.Click(pressed);

        // The first name of the pair stands for on, the second for off, and just one of them is
        // shown. Starting off, bgmBtn- bgmDisabledBtn+ becomes bgmBtn+ bgmDisabledBtn- after the
        // press.
        var names = pair.Split(' ');
        Assert.Equal(startsOn ? $"{names[0]}+ {names[1]}-" : $"{names[0]}- {names[1]}+", atStart);
        Assert.Equal(startsOn ? $"{names[0]}- {names[1]}+" : $"{names[0]}+ {names[1]}-", menus.Shown(pair));
        Assert.Equal(!startsOn, music ? AudioModule.Instance.Music : AudioModule.Instance.Audio);
        // The flip must reach storage as well as the running module, or it would be lost at the
        // next start.
        Assert.Equal(!startsOn, StorageModule.Load<bool>(music ? StorageKey.Music : StorageKey.Audio));
        Assert.Equal(before + 1, ADModule.Instance.UIButtonClicked);
    }
}
