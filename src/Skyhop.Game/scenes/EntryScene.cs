using Skyhop.Engine.UI;
using static KivoGame.ScreenButtons;

namespace KivoGame;

/// <summary>
/// The home screen: play the current chapter, or go to the chapter select, the shop or the
/// settings. Time runs again here whatever screen came before, a paused play scene included.
/// The rank button opens the board; the community-group button stays hidden on the desktop.
/// </summary>
public class EntryScene : MenuScreen
{
    public Button? startGameBtn;
    public Button? chooseChapterBtn;
    public Button? shopBtn;
    public Button? settingBtn;
    public Button? rankBtn;
    public Button? oneKeyBtn;

    public GameCenterModule? gameCenterModule;

    public override void OnHostStart()
    {
        sceneObject.World.Time.TimeScale = 1f;
        TakeModules();
        gameCenterModule = GameCenterModule.Instance;

        Bind(startGameBtn, StartGameAction);
        Bind(chooseChapterBtn, ChooseChapterAction);
        Bind(shopBtn, GoToShopAction);
        Bind(settingBtn, GoToSettingAction);
        Bind(rankBtn, ShowRankingBoard);

        Audio.Sound_Custom("UIBGM");
        oneKeyBtn?.SceneObject.SetActive(false);
    }

    public void StartGameAction()
    {
        CommonButton();
        PlayControlModule.Instance.StartLoadingGame();
    }

    public void ChooseChapterAction() => ClickAndLoad(MenuScenes.Chapter);

    public void GoToShopAction() => ClickAndLoad(MenuScenes.Shop);

    public void GoToSettingAction() => ClickAndLoad(MenuScenes.Setting);

    public void ShowRankingBoard() => ClickAndLoad(MenuScenes.Board);
}
