/*
 * Runs the PlayScene logic on the widgets of a ScreenWorld and checks what its buttons, toggles
 * and chapter success pages do. Each test first sets the chapter, switches or coins, then calls
 * StartPlayScreen, then clicks widgets or broadcasts CHAPTER_SUCC. Results are read from the
 * recorded notices, the shown widgets, StorageModule and the active scene. Scene changes show up a
 * frame after the click, so tests run one more frame before they look at the scene.
 */
using KivoGame;

namespace Skyhop.Game.Tests.scenes;

public sealed class PlaySceneTests : IDisposable
{
    private readonly ScreenWorld screen = new();

    public void Dispose() => screen.Dispose();

    [Fact]
    public void Starting_the_screen_starts_the_play_and_the_chapters_music_and_shows_one_button_of_each_toggle()
    {
        screen.Play.Play.SetCurrentChapter("5");
        // The flag is raised and sound effects are switched off beforehand, so the checks can tell
        // a value set by the start from a default.
        screen.Play.Play.pauseFlag = true;
        AudioModule.Instance.Audio = false;

        screen.StartPlayScreen();

        Assert.Equal(["LOAD_GAME"], screen.Notices);
        Assert.False(screen.Play.Play.pauseFlag);
        // Chapter 5 picks the Chapter05BGM row of the sound table, whose clip is sounds/chapter5.
        Assert.Equal(["sounds/chapter5"], screen.Music);
        Assert.Equal("bgmBtn+ bgmDisabledBtn- soundBtn- soundDisabledBtn+ menuPage- succeedPage- ChaptersButton-", screen.Shown("bgmBtn bgmDisabledBtn soundBtn soundDisabledBtn menuPage succeedPage ChaptersButton"));
    }

    [Theory]
    // button, notices after the start, page shown, scene loaded next frame, chapter afterwards
    [InlineData("menuBtn", "PAUSE_GAME", true, "", "3")]
    [InlineData("resumeBtn", "PAUSE_GAME RESUME_GAME", false, "", "3")]
    [InlineData("backToStartPageBtn", "PAUSE_GAME RESUME_GAME", true, "loading", "3")]
    [InlineData("backToStartWhenSucceedBtn", "PAUSE_GAME RESUME_GAME", true, "loading", "3")]
    [InlineData("nextChapterBtn", "PAUSE_GAME RESUME_GAME", true, "loading", "4")]
    [InlineData("backToHomeBtn", "PAUSE_GAME RESUME_GAME", true, "entry", "3")]
    public void Each_button_sends_its_notices_and_leaves_for_its_scene_after_a_click_counted_toward_the_short_advert(
        string button, string notices, bool pageShown, string scene, string chapter)
    {
        screen.Play.Play.SetCurrentChapter("3");
        screen.StartPlayScreen();
        // Every row opens the menu first, which is why PAUSE_GAME leads each expected list and why
        // the other buttons start with the page shown.
        screen.Click("menuBtn");
        // Read after the menu click, so the count covers just the row's own button; the menuBtn
        // row therefore expects a difference of 0.
        var before = ADModule.Instance.UIButtonClicked;

        if (button != "menuBtn")
        {
            screen.Click(button);
        }

        // Page visibility is taken before the frame that changes the scene. Of these buttons just
        // resumeBtn hides the page; the ones that leave keep it up until the scene goes.
        var pageAfterClick = screen.Object("menuPage").ActiveSelf;
        screen.Host.RunFrame();

        // Skips the LOAD_GAME notice sent by the start.
        Assert.Equal(notices, string.Join(" ", screen.Notices.Skip(1)));
        Assert.Equal(pageShown, pageAfterClick);
        if (scene != "")
        {
            Assert.Equal(scene, screen.World.Scenes.ActiveScene.Name);
        }

        Assert.Equal(chapter, screen.Play.Play.currentChapter);
        Assert.Equal(before + (button == "menuBtn" ? 0 : 1), ADModule.Instance.UIButtonClicked);
        // The stored chapter must match the one in memory: nextChapterBtn turns 3 into 4 in both,
        // and the other rows leave 3.
        Assert.Equal(chapter, StorageModule.LoadDef(StorageKey.CurrentChapter, ""));
    }

    [Fact]
    public void Going_home_reports_the_coins_to_both_analytics_services()
    {
        screen.StartPlayScreen();
        // Set after the start, so the click has to report the total as it stands at that moment.
        BagModule.Instance.totalNumCoins = 1234;

        screen.Click("backToHomeBtn");

        // The same total reaches the first service as a bare number and the second as a quoted
        // string.
        Assert.Contains("first user_set latest_coin=1234", screen.Play.Analytics.Calls);
        Assert.Contains("second user_property latest_coin=\"1234\"", screen.Play.Analytics.Calls);
    }

    [Theory]
    // toggle pressed, starting switch, which pair
    [InlineData("bgmBtn", true, "bgmBtn bgmDisabledBtn")]
    [InlineData("bgmDisabledBtn", false, "bgmBtn bgmDisabledBtn")]
    [InlineData("soundBtn", true, "soundBtn soundDisabledBtn")]
    [InlineData("soundDisabledBtn", false, "soundBtn soundDisabledBtn")]
    public void A_toggle_flips_its_switch_persists_it_and_the_next_play_screen_starts_with_the_same_button(string pressed, bool startsOn, string pair)
    {
        var music = pair.StartsWith("bgm", StringComparison.Ordinal);
        if (music)
        {
            AudioModule.Instance.Music = startsOn;
        }
        else
        {
            AudioModule.Instance.Audio = startsOn;
        }

        screen.StartPlayScreen();
        screen.Click(pressed);
        var afterPress = screen.Shown(pair);
        // The default passed here is the starting value, so a switch that was not saved would read
        // back as startsOn and fail the check below.
        var stored = StorageModule.LoadDef(music ? StorageKey.Music : StorageKey.Audio, startsOn);

        // Loading the scene again and starting a new screen with fresh widgets shows that the
        // button state comes from the switch and not from the old widgets.
        screen.World.Scenes.LoadScene("playscene1");
        screen.Host.RunFrame();
        screen.StartPlayScreen();

        var names = pair.Split(' ');
        // Each pair lists the "on" button first: starting on, a press on bgmBtn gives "bgmBtn-
        // bgmDisabledBtn+".
        var expected = startsOn ? $"{names[0]}- {names[1]}+" : $"{names[0]}+ {names[1]}-";
        Assert.Equal(expected, afterPress);
        Assert.Equal(!startsOn, stored);
        Assert.Equal(expected, screen.Shown(pair));
    }

    [Fact]
    public void Finishing_chapter_5_shows_its_success_page_and_the_next_chapter_button_persists_6_and_reloads()
    {
        screen.Play.Play.SetCurrentChapter("5");
        screen.StartPlayScreen();
        BagModule.Instance.score = 87;

        NoticeUI.Broadcast(NoticeID.CHAPTER_SUCC, null);
        // Captured before the next click, because that click leads away from this page.
        var page = (screen.Shown("succeedPage allSucceedPageParent"), screen.Text("chapterText").text, screen.Text("scoreNumText").text);
        screen.Click("nextChapterBtn");
        screen.Host.RunFrame();

        Assert.Equal(("succeedPage+ allSucceedPageParent-", "CHAPTER 5", "87"), page);
        Assert.Equal("6", StorageModule.LoadDef(StorageKey.CurrentChapter, ""));
        Assert.Equal("loading", screen.World.Scenes.ActiveScene.Name);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Finishing_chapter_6_shows_the_final_page_and_its_chapters_button_only_after_about_4_real_seconds(float timeScale)
    {
        screen.Play.Play.SetCurrentChapter("6");
        screen.StartPlayScreen();
        BagModule.Instance.score = 60;
        // With a scale of 0 game time stands still, so the steps below pass only if the page waits
        // in real time.
        screen.World.Time.TimeScale = timeScale;
        const string parts = "allSucceedPageParent allSucceedPage GameOver ChaptersButton succeedPage";

        NoticeUI.Broadcast(NoticeID.CHAPTER_SUCC, null);
        var atOnce = screen.Shown(parts);
        // Samples fall on both sides of each step: 1.9 and 2.1 seconds around the change to
        // GameOver, then 3.9 and 4.2 seconds around the arrival of ChaptersButton.
        screen.RunSeconds(1.9f);
        var before2 = screen.Shown(parts);
        screen.RunSeconds(0.2f);
        var after2 = screen.Shown(parts);
        screen.RunSeconds(1.8f);
        var before4 = screen.Shown(parts);
        screen.RunSeconds(0.3f);

        Assert.Equal("allSucceedPageParent+ allSucceedPage+ GameOver- ChaptersButton- succeedPage-", atOnce);
        Assert.Equal(atOnce, before2);
        Assert.Equal("allSucceedPageParent+ allSucceedPage- GameOver+ ChaptersButton- succeedPage-", after2);
        Assert.Equal(after2, before4);
        Assert.Equal("allSucceedPageParent+ allSucceedPage- GameOver+ ChaptersButton+ succeedPage-", screen.Shown(parts));
        // The score is filled in for the final page too.
        Assert.Equal("60", screen.Text("scoreNumText").text);
    }

    [Fact]
    public void The_chapters_button_goes_to_chapter_select_without_a_click_or_an_advert_count()
    {
        screen.StartPlayScreen();
        var before = ADModule.Instance.UIButtonClicked;

        screen.Click("ChaptersButton");
        screen.Host.RunFrame();

        Assert.Equal("Chapter", screen.World.Scenes.ActiveScene.Name);
        Assert.Equal(before, ADModule.Instance.UIButtonClicked);
    }

    [Fact]
    public void A_chapter_completed_after_the_screen_is_disabled_does_not_reach_its_page()
    {
        screen.Play.Play.SetCurrentChapter("2");
        var host = screen.StartPlayScreen();

        // Deactivating the host must end its interest in CHAPTER_SUCC; otherwise the broadcast
        // would open the page and write the chapter text of a screen no longer in use.
        host.SceneObject.SetActive(false);
        NoticeUI.Broadcast(NoticeID.CHAPTER_SUCC, null);

        Assert.Equal("succeedPage-", screen.Shown("succeedPage"));
        Assert.Equal("", screen.Text("chapterText").text);
    }
}
