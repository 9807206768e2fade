using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace KivoGame;

/// <summary>
/// The one door through which the game asks for adverts besides the in-play interstitials:
/// the rewarded advert that saves an advert checkpoint, and the short advert played after a
/// run of button presses or deaths. The adverts themselves come from the two rotation modules.
/// While an advert plays the game stands still under it, its sound held, as a phone's full-screen
/// advert suspends the game; the player's music switch is never touched for it. After every
/// advert, and at once whenever none can be started, the music is given back as the caller asked
/// and <see cref="NoticeID.RESUME_GAME"/> tells the game to go on, unless the player paused it.
/// </summary>
public sealed class ADModule : BaseModule
{
    public const string NoAdvertLine = "Network not connected.";
    public const string ShortAdClosedLine = "close call back for short video";
    public const string KeptPausedLine = "ADModule: the game was paused by the player during the short advert; it stays paused";

    public AudioModule? audioModule;

    /// <summary>Presses counted since the run began or since the last short advert the presses started.</summary>
    public int UIButtonClicked;

    // The game held still while an advert plays; one hold however many requests, since the
    // rotation answers only the latest of them.
    private IDisposable? advertHold;

    public static ADModule Instance => Get<ADModule>();

    public override void Notify(RootModule.ModuleEvent ev, int data)
    {
        if (ev == RootModule.ModuleEvent.InitModule)
        {
            Init();
        }
    }

    /// <summary>Whether an advert checkpoint can be saved by watching a rewarded advert now.</summary>
    public bool CanShowCkptAd() => IsNetworkConnected() && AdOnlineModule.Instance.ReadyID() >= 0;

    /// <summary>
    /// Plays a rewarded advert for the checkpoint <paramref name="ckptObj"/>; the caller has
    /// paused the game and silenced the music, which comes back afterwards only when
    /// <paramref name="turnOnMusicAfterAd"/> says so.
    /// </summary>
    public void ShowSaveCkptAd(SceneObject ckptObj, bool turnOnMusicAfterAd)
    {
        if (!CanShowCkptAd())
        {
            NoAdvert(turnOnMusicAfterAd);
            return;
        }

        // A fresh draw: the advert found ready a moment ago need not be the one shown.
        var rotation = AdOnlineModule.Instance;
        var id = rotation.ReadyID();
        if (id < 0)
        {
            NoAdvert(turnOnMusicAfterAd);
            return;
        }

        HoldGame();
        ShowCkptAd(rotation, id, ckptObj, turnOnMusicAfterAd);
    }

    // Apart from the checks above: the answer's closure is made only for an advert really shown,
    // not at every touch of a checkpoint whose advert is refused.
    private void ShowCkptAd(AdOnlineModule rotation, int id, SceneObject ckptObj, bool turnOnMusicAfterAd)
    {
        rotation.ShowAdID(id, AdOnlineModule.Reason.CkpSave, completed =>
        {
            LetGoOfGame();
            if (completed)
            {
                NoticeUI.Broadcast(NoticeID.SAVE_CHECKPOINT_SUCCEEDED, [ckptObj, 1]);
            }
            else
            {
                NoticeUI.Broadcast(NoticeID.SAVE_CHECKPOINT_FAILED, null);
            }

            RestoreMusic(turnOnMusicAfterAd);
            NoticeUI.Broadcast(NoticeID.RESUME_GAME, null);
        });
    }

    /// <summary>Counts one button press and plays a short advert once the presses reach the remote threshold.</summary>
    public void PlayButtonAd(bool turnOnMusicAfterAd)
    {
        // Without adverts the count only grows; held at the top it cannot wrap round below the threshold.
        if (UIButtonClicked < int.MaxValue)
        {
            UIButtonClicked++;
        }

        if (UIButtonClicked < NoticeModule.Instance.ButtonNum)
        {
            return;
        }

        // The count stays at the threshold when nothing can be shown, so the next press tries again.
        var id = AdOnlineInsertModule.Instance.ReadyID();
        if (!IsNetworkConnected() || id < 0)
        {
            return;
        }

        UIButtonClicked = 0;
        ShowShortAd(turnOnMusicAfterAd);
    }

    /// <summary>Plays a short advert now if one is ready; the music comes back afterwards as <paramref name="turnOnMusicAfterAd"/> says.</summary>
    public void ShowShortAd(bool turnOnMusicAfterAd)
    {
        var rotation = AdOnlineInsertModule.Instance;
        var id = rotation.ReadyID();
        if (id < 0 || !IsNetworkConnected())
        {
            RestoreMusic(turnOnMusicAfterAd);
            ResumeUnlessPaused();
            Log.Info(NoAdvertLine);
            return;
        }

        HoldGame();
        rotation.ShowAdID(id, AdOnlineInsertModule.Reason.ShortAd, _ =>
        {
            LetGoOfGame();
            Log.Info(ShortAdClosedLine);
            RestoreMusic(turnOnMusicAfterAd);
            ResumeUnlessPaused();
        });
    }

    /// <summary>No scene offers a rewarded advert of its own.</summary>
    public bool ReadyReward(string scene) => false;

    private AudioModule Audio => audioModule ??= AudioModule.Instance;

    // A world without device facts cannot say it is online, and adverts then wait.
    private static bool IsNetworkConnected() =>
        World.Current?.Registry.Find<DeviceInfo>() is { } device && device.InternetReachability != NetworkReachability.NotReachable;

    private void Init()
    {
        UIButtonClicked = 0;
        audioModule = AudioModule.Instance;
    }

    private void NoAdvert(bool turnOnMusicAfterAd)
    {
        RestoreMusic(turnOnMusicAfterAd);
        NoticeUI.Broadcast(NoticeID.RESUME_GAME, null);
        Log.Info(NoAdvertLine);
    }

    // Music that is on stays on; music that is off comes on only when the caller asked. The
    // switch is the player's setting, so it is written only when it really changes.
    private void RestoreMusic(bool turnOnMusicAfterAd)
    {
        if (turnOnMusicAfterAd && !Audio.Music)
        {
            Audio.Music = true;
        }
    }

    // A short advert pauses nothing of its own, so a game that stands paused after it was paused
    // by the player meanwhile (the pause page opened by the very press that brought the advert)
    // and must not run on under the pause page.
    private static void ResumeUnlessPaused()
    {
        if (World.Current?.Time.TimeScale == 0)
        {
            Log.Info(KeptPausedLine);
            return;
        }

        NoticeUI.Broadcast(NoticeID.RESUME_GAME, null);
    }

    private void HoldGame() => advertHold ??= World.Current?.Suspend();

    private void LetGoOfGame()
    {
        advertHold?.Dispose();
        advertHold = null;
    }
}
