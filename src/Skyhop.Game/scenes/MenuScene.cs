using Skyhop.Engine.UI;

namespace KivoGame;

/// <summary>
/// A small pause menu with only a resume and a home button. The page itself is left to
/// whoever opened it; going home does not resume the game.
/// </summary>
public class MenuScene : KivoBehaviour
{
    public Button? resumeBtn;
    public Button? backToHomeBtn;
    public AudioModule? audioModule;
    public ADModule? adModule;

    public override void OnHostStart()
    {
        audioModule = AudioModule.Instance;
        adModule = ADModule.Instance;
        resumeBtn?.onClick.AddListener(ResumeAction);
        backToHomeBtn?.onClick.AddListener(BackToHomeAction);
    }

    public void ResumeAction()
    {
        CommonButton();
        NoticeUI.Broadcast(NoticeID.RESUME_GAME, null);
    }

    public void BackToHomeAction()
    {
        CommonButton();
        sceneObject.World.Scenes.LoadScene(PlayScene.EntryScene);
    }

    private void CommonButton() => ScreenButtons.Click(audioModule ??= AudioModule.Instance, adModule ??= ADModule.Instance);
}
