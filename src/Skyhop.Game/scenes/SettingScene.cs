using Skyhop.Engine.UI;
using static KivoGame.ScreenButtons;

namespace KivoGame;

/// <summary>
/// The settings screen: the music and effects switches, each shown as one button of a pair in
/// the same place, the way to the about screen and back home. A switch is saved the moment it
/// is pressed.
/// </summary>
public class SettingScene : MenuScreen
{
    public Button? closeBtn;
    public Button? bgmBtn;
    public Button? bgmDisabledBtn;
    public Button? soundEffectBtn;
    public Button? soundEffectDisabledBtn;
    public Button? aboutUsBtn;

    public bool isBGMOn;
    public bool isSoundEffectOn;

    public override void OnHostStart()
    {
        TakeModules();

        Bind(closeBtn, CloseAction);
        Bind(aboutUsBtn, AboutUs);
        Bind(bgmBtn, ToogleBGMAction);
        Bind(bgmDisabledBtn, ToogleBGMAction);
        Bind(soundEffectBtn, ToogleSoundEffectAction);
        Bind(soundEffectDisabledBtn, ToogleSoundEffectAction);

        isBGMOn = Audio.Music;
        isSoundEffectOn = Audio.Audio;
        ShowToggle(bgmBtn, bgmDisabledBtn, isBGMOn);
        ShowToggle(soundEffectBtn, soundEffectDisabledBtn, isSoundEffectOn);
    }

    public void CloseAction() => ClickAndLoad(MenuScenes.Entry);

    public void AboutUs() => ClickAndLoad(MenuScenes.About);

    public void ToogleBGMAction()
    {
        CommonButton();
        isBGMOn = Flip(isBGMOn, on => Audio.Music = on, bgmBtn, bgmDisabledBtn);
    }

    public void ToogleSoundEffectAction()
    {
        CommonButton();
        isSoundEffectOn = Flip(isSoundEffectOn, on => Audio.Audio = on, soundEffectBtn, soundEffectDisabledBtn);
    }
}
