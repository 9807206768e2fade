using System.Globalization;
using Skyhop.Engine.UI;
using static KivoGame.ScreenButtons;

namespace KivoGame;

/// <summary>
/// The play options screen, reached from the settings: the running timer in play, and the
/// assists, the game's speed (100 % down to 50 % in steps of 10, then back) and an invincible
/// hero. Each button shows its current choice and moves to the next when pressed; every change
/// is saved at once. The note under the assists says what an assisted play gives up.
/// </summary>
public class PlayOptionsScene : MenuScreen
{
    public const string OnTerm = "options.on";
    public const string OffTerm = "options.off";

    public Button? closeBtn;
    public Button? timerBtn;
    public Text? timerText;
    public Button? speedBtn;
    public Text? speedText;
    public Button? invincibleBtn;
    public Text? invincibleText;

    private PlayOptionsModule Options => PlayOptionsModule.Instance;

    public override void OnHostStart()
    {
        TakeModules();
        Bind(closeBtn, CloseAction);
        Bind(timerBtn, ToggleTimer);
        Bind(speedBtn, NextSpeed);
        Bind(invincibleBtn, ToggleInvincible);
        ShowChoices();
    }

    public void CloseAction() => ClickAndLoad(MenuScenes.Setting);

    public void ToggleTimer()
    {
        CommonButton();
        Options.SetShowTimer(!Options.ShowTimer);
        ShowChoices();
    }

    public void NextSpeed()
    {
        CommonButton();
        Options.NextGameSpeed();
        ShowChoices();
    }

    public void ToggleInvincible()
    {
        CommonButton();
        Options.SetInvincible(!Options.Invincible);
        ShowChoices();
    }

    public void ShowChoices()
    {
        ShowTerm(timerText, Options.ShowTimer ? OnTerm : OffTerm);
        SetText(speedText, Options.GameSpeed.ToString(CultureInfo.InvariantCulture) + " %");
        ShowTerm(invincibleText, Options.Invincible ? OnTerm : OffTerm);
    }
}
