using Skyhop.Engine.UI;
using static KivoGame.ScreenButtons;

namespace KivoGame;

/// <summary>
/// The settings screen: the music and effects switches, each shown as one button of a pair in
/// the same place, with a volume slider beside each; the language and window-or-fullscreen
/// choices; whether the best run's ghost is shown; the keys of jump, pause and the practice flag (see
/// <see cref="RebindPanel"/>); the ways to the play options, to the about screen and back home.
/// Every change is in effect and saved the moment it is made.
/// </summary>
public class SettingScene : MenuScreen
{
    public const string LanguageTermPrefix = "settings.language.";
    public const string WindowTerm = "settings.display.window";
    public const string FullscreenTerm = "settings.display.fullscreen";

    public Button? closeBtn;
    public Button? bgmBtn;
    public Button? bgmDisabledBtn;
    public Button? soundEffectBtn;
    public Button? soundEffectDisabledBtn;
    public Button? aboutUsBtn;
    public Button? playOptionsBtn;

    public Slider? musicSlider;
    public Slider? soundSlider;
    public Button? languageBtn;
    public Text? languageText;
    public Button? displayBtn;
    public Text? displayText;
    public Button? ghostBtn;
    public Text? ghostText;

    public Button? jumpKeyBtn;
    public Text? jumpKeyText;
    public Button? jumpPadBtn;
    public Text? jumpPadText;
    public Button? pauseKeyBtn;
    public Text? pauseKeyText;
    public Button? pausePadBtn;
    public Text? pausePadText;
    public Button? flagKeyBtn;
    public Text? flagKeyText;
    public Button? flagPadBtn;
    public Text? flagPadText;
    public Button? resetBtn;
    public Text? bindNote;

    public bool isBGMOn;
    public bool isSoundEffectOn;

    private RebindPanel? rebind;

    private SettingsModule Settings => SettingsModule.Instance;

    /// <summary>The rebinding under way, or null; the screen's keys are the panel's until it ends.</summary>
    public RebindPanel? Rebind => rebind;

    public override void OnHostStart()
    {
        TakeModules();

        Bind(closeBtn, CloseAction);
        Bind(aboutUsBtn, AboutUs);
        Bind(playOptionsBtn, PlayOptions);
        Bind(bgmBtn, ToogleBGMAction);
        Bind(bgmDisabledBtn, ToogleBGMAction);
        Bind(soundEffectBtn, ToogleSoundEffectAction);
        Bind(soundEffectDisabledBtn, ToogleSoundEffectAction);
        Bind(languageBtn, NextLanguage);
        Bind(displayBtn, ToggleDisplay);
        Bind(ghostBtn, ToggleGhost);

        isBGMOn = Audio.Music;
        isSoundEffectOn = Audio.Audio;
        ShowToggle(bgmBtn, bgmDisabledBtn, isBGMOn);
        ShowToggle(soundEffectBtn, soundEffectDisabledBtn, isSoundEffectOn);

        BindSlider(musicSlider, Audio.MusicVolume, v => Audio.MusicVolume = v);
        BindSlider(soundSlider, Audio.EffectsVolume, v => Audio.EffectsVolume = v);

        rebind = new RebindPanel(CommonButton, Settings, sceneObject.World.Input);
        rebind.Bind(BindingSlot.JumpKeys, jumpKeyBtn, jumpKeyText);
        rebind.Bind(BindingSlot.JumpButton, jumpPadBtn, jumpPadText);
        rebind.Bind(BindingSlot.PauseKeys, pauseKeyBtn, pauseKeyText);
        rebind.Bind(BindingSlot.PauseButton, pausePadBtn, pausePadText);
        rebind.Bind(BindingSlot.FlagKeys, flagKeyBtn, flagKeyText);
        rebind.Bind(BindingSlot.FlagButton, flagPadBtn, flagPadText);
        rebind.Note = bindNote;
        Bind(resetBtn, ResetControls);
        ShowChoices();
    }

    public void OnFrame() => rebind?.Poll();

    public override void OnHostDestroy() => rebind?.Cancel();

    public void CloseAction() => ClickAndLoad(MenuScenes.Entry);

    public void AboutUs() => ClickAndLoad(MenuScenes.About);

    public void PlayOptions() => ClickAndLoad(MenuScenes.PlayOptions);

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

    /// <summary>The next language of the list, at once: every label of the screen speaks it before the next frame.</summary>
    public void NextLanguage()
    {
        CommonButton();
        Settings.SetLanguage(Settings.Language.Next());
        ShowChoices();
    }

    public void ToggleDisplay()
    {
        CommonButton();
        Settings.SetFullscreen(!Settings.Fullscreen);
        ShowChoices();
    }

    public void ToggleGhost()
    {
        CommonButton();
        GhostSetting.Shown = !GhostSetting.Shown;
        ShowChoices();
    }

    public void ResetControls()
    {
        CommonButton();
        rebind?.Cancel();
        Settings.ResetBindings();
        ShowChoices();
    }

    /// <summary>Writes the current choices into their buttons, in the language spoken now.</summary>
    public void ShowChoices()
    {
        ShowTerm(languageText, Settings.Language.Term());
        ShowTerm(displayText, Settings.Fullscreen ? FullscreenTerm : WindowTerm);
        ShowTerm(ghostText, GhostSetting.Term);
        rebind?.ShowKeys();
    }

    private static void BindSlider(Slider? slider, int percent, Action<int> apply)
    {
        if (slider is null)
        {
            return;
        }

        slider.Value = percent / (float)VolumeSettings.Full;
        slider.ValueChanged += v => apply((int)MathF.Round(v * VolumeSettings.Full));
    }
}
