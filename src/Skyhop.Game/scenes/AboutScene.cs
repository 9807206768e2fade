using Skyhop.Engine.UI;
using static KivoGame.ScreenButtons;

namespace KivoGame;

/// <summary>The about screen: its one button goes home with a click that does not count toward the short advert.</summary>
public class AboutScene : MenuScreen
{
    public Button? closeBtn;

    public override void OnHostStart()
    {
        audioModule = AudioModule.Instance;
        Bind(closeBtn, CloseAction);
    }

    public void CloseAction()
    {
        Audio.Sound_Custom(ClickSound);
        sceneObject.World.Scenes.LoadScene(MenuScenes.Entry);
    }
}
