/*
 * Builds a MenuScene host linked to two buttons in a ScreenWorld, then presses each button and
 * watches the broadcast notices, the active scene and the advert click counter. The constructor
 * runs before each test, so every press meets a newly started page.
 */
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace Skyhop.Game.Tests.scenes;

public sealed class MenuSceneTests : IDisposable
{
    private readonly ScreenWorld screen = new();
    private readonly Button resume;
    private readonly Button home;
    private readonly SceneObject page;

    public MenuSceneTests()
    {
        var host = screen.Play.Game.InactiveHost(nameof(MenuScene), "menu");
        page = host.SceneObject;
        resume = new SceneObject("resume").AddComponent<Button>();
        home = new SceneObject("home").AddComponent<Button>();
        // Names and objects are paired by position, and both lists are filled while the host is
        // inactive, so the links exist when activation starts the logic.
        host.objectnames = ["resumeBtn", "backToHomeBtn"];
        host.objects = [resume, home];
        host.SceneObject.SetActive(true);
        screen.Host.RunFrame();
    }

    public void Dispose() => screen.Dispose();

    [Fact]
    public void Resume_only_resumes_and_leaves_the_page_to_whoever_opened_it()
    {
        var before = ADModule.Instance.UIButtonClicked;

        resume.onClick.Invoke();
        screen.Host.RunFrame();

        Assert.Equal(["RESUME_GAME"], screen.Notices);
        // The page is still shown after resuming; hiding it is left to the listener of the notice.
        Assert.True(page.ActiveSelf);
        Assert.Equal(before + 1, ADModule.Instance.UIButtonClicked);
    }

    [Fact]
    public void Home_goes_to_the_home_screen_without_resuming()
    {
        home.onClick.Invoke();
        screen.Host.RunFrame();

        // The recorder listens for RESUME_GAME, so an empty list proves that going home did not
        // send it.
        Assert.Empty(screen.Notices);
        Assert.Equal("entry", screen.World.Scenes.ActiveScene.Name);
    }
}
