using System.Collections;
using System.Globalization;
using Skyhop.Engine.Animation;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;
using static KivoGame.ScreenButtons;

namespace KivoGame;

/// <summary>
/// The play screen: starts the chapter's play, runs the pause page with its music and effects
/// toggles, and shows the chapter's result, the success page or, after the last chapter, the
/// final page whose way on to the chapter select appears only after a few real seconds.
/// Every way out of the pause page resumes the game first, so the next scene starts with time
/// running. A checkpoint saved in this play does not carry over to the next, so while the play
/// holds one the pause page's home and restart ask once before they give it up.
/// </summary>
public class PlayScene : KivoBehaviour
{
    public const string LastChapter = "6";
    public const string EntryScene = MenuScenes.Entry;
    public const string ChapterScene = MenuScenes.Chapter;
    public const string SucceedState = "Gameover";
    public const string AllSucceedState = "GameOver";
    public const string AllSucceedChild = "GameOver";

    // Both waits of the final page are real seconds, so a slowed or stopped game does not hold them up.
    private const float AllSucceedRevealSeconds = 2f;

    public SceneObject? menuPage;
    public Button? menuBtn;
    public Button? resumeBtn;
    public Button? backToHomeBtn;
    public Button? backToStartPageBtn;
    public Button? bgmBtn;
    public Button? bgmDisabledBtn;
    public Button? soundBtn;
    public Button? soundDisabledBtn;
    public SceneObject? succeedPage;
    public SceneObject? allSucceedPageParent;
    public SceneObject? allSucceedPage;
    public Button? ChaptersButton;
    public Button? backToStartWhenSucceedBtn;
    public Button? nextChapterBtn;
    public Text? chapterText;
    public Text? scoreNumText;

    /// <summary>The question over the pause page: leave and lose the saved checkpoint, or stay.</summary>
    public SceneObject? leaveConfirmPage;
    public Button? leaveBtn;
    public Button? stayBtn;

    /// <summary>Practice only: plants a flag where the hero stands (also the flag key).</summary>
    public Button? flagBtn;

    public PlayControlModule? playControlModule;
    public BagModule? bagModule;
    public AudioModule? audioModule;
    public ADModule? adModule;
    public bool isBGMOn;
    public bool isSoundEffectOn;

    private Animator? succeedAnimator;

    // The way out the question is about, until it is answered.
    private Action? pendingLeave;

    public override void OnHostStart()
    {
        NoticeUI.Broadcast(NoticeID.LOAD_GAME, null);

        Bind(menuBtn, PauseAction);
        Bind(resumeBtn, ResumeAction);
        Bind(backToStartPageBtn, () => AskBeforeLeaving(BackToStartAction));
        Bind(backToStartWhenSucceedBtn, BackToStartAction);
        Bind(nextChapterBtn, NextChapterAction);
        Bind(backToHomeBtn, () => AskBeforeLeaving(BackToHomeAction));
        Bind(leaveBtn, LeaveAction);
        Bind(stayBtn, StayAction);
        Bind(bgmBtn, ToogleBGMAction);
        Bind(bgmDisabledBtn, ToogleBGMAction);
        Bind(soundBtn, ToogleSoundEffectAction);
        Bind(soundDisabledBtn, ToogleSoundEffectAction);
        Bind(ChaptersButton, LoadChaptersScene);
        Bind(flagBtn, SetFlagAction);
        var practice = PracticeSession.Of(sceneObject.World);
        flagBtn?.SceneObject.SetActive(practice is not null);
        practice?.PlayStarted();

        playControlModule = PlayControlModule.Instance;
        bagModule = BagModule.Instance;
        audioModule = AudioModule.Instance;
        adModule = ADModule.Instance;

        NoticeUI.RegisterNotice(NoticeID.CHAPTER_SUCC, ShowSucceedPage);

        succeedAnimator = succeedPage?.GetComponent<Animator>();

        isBGMOn = audioModule.Music;
        isSoundEffectOn = audioModule.Audio;
        ShowToggle(bgmBtn, bgmDisabledBtn, isBGMOn);
        ShowToggle(soundBtn, soundDisabledBtn, isSoundEffectOn);

        audioModule.Sound_Custom("Chapter0" + playControlModule.GetCurrentChapter() + "BGM");
    }

    public override void OnHostDisable()
    {
        base.OnHostDisable();
        NoticeUI.UnRegisterNotice(NoticeID.CHAPTER_SUCC, ShowSucceedPage);
    }

    public void PauseAction()
    {
        CommonButton();
        NoticeUI.Broadcast(NoticeID.PAUSE_GAME, null);
        menuPage?.SetActive(true);
    }

    public void ResumeAction()
    {
        CommonButton();
        CloseLeaveQuestion();
        NoticeUI.Broadcast(NoticeID.RESUME_GAME, null);
        menuPage?.SetActive(false);
    }

    /// <summary>The pause page's home and restart: at once, unless that gives up a checkpoint saved in this play; then the question first.</summary>
    public void AskBeforeLeaving(Action leave)
    {
        if (!Play.HasSavedCheckpoint || leaveConfirmPage is null)
        {
            leave();
            return;
        }

        CommonButton();
        pendingLeave = leave;
        leaveConfirmPage.SetActive(true);
        SetPauseButtonsInteractable(false);
    }

    /// <summary>The question's answer: leave all the same.</summary>
    public void LeaveAction()
    {
        var leave = pendingLeave;
        CloseLeaveQuestion();
        leave?.Invoke();
    }

    /// <summary>The question's answer: stay on the pause page with the checkpoint.</summary>
    public void StayAction()
    {
        CommonButton();
        CloseLeaveQuestion();
    }

    public void BackToStartAction()
    {
        CommonButton();
        NoticeUI.Broadcast(NoticeID.RESUME_GAME, null);
        Play.StartLoadingGame();
    }

    public void NextChapterAction()
    {
        CommonButton();
        Play.SetNextChapter();
        NoticeUI.Broadcast(NoticeID.RESUME_GAME, null);
        Play.StartLoadingGame();
    }

    public void SetFlagAction() => PracticeSession.Of(sceneObject.World)?.SetFlag();

    public void BackToHomeAction()
    {
        CommonButton();
        NoticeUI.Broadcast(NoticeID.RESUME_GAME, null);

        // Practice ends where it began, on the chapter select, and keeps nothing.
        if (PracticeSession.Of(sceneObject.World) is { } practice)
        {
            practice.Leave();
            return;
        }

        sceneObject.World.Scenes.LoadScene(EntryScene);

        var coins = (bagModule ??= BagModule.Instance).totalNumCoins;
        AnalyticsChannel.First?.UserSet(new Dictionary<string, object> { [AnalyticsEvents.LatestCoin] = coins });
        AnalyticsChannel.Second?.SetUserProperty(AnalyticsEvents.LatestCoin, coins.ToString(CultureInfo.InvariantCulture));
    }

    public void ToogleBGMAction()
    {
        CommonButton();
        isBGMOn = Flip(isBGMOn, on => Audio.Music = on, bgmBtn, bgmDisabledBtn);
        Log.Info("isBGMOn: " + isBGMOn);
    }

    public void ToogleSoundEffectAction()
    {
        CommonButton();
        isSoundEffectOn = Flip(isSoundEffectOn, on => Audio.Audio = on, soundBtn, soundDisabledBtn);
    }

    public void LoadChaptersScene() => sceneObject.World.Scenes.LoadScene(ChapterScene);

    public void ShowSucceedPage(NoticeID noticeId, object?[]? objects)
    {
        if (PracticeSession.Of(sceneObject.World) is { } practice)
        {
            practice.Leave();
            return;
        }

        var chapter = Play.GetCurrentChapter();
        var score = (bagModule ??= BagModule.Instance).score.ToString(CultureInfo.InvariantCulture);
        if (chapter == LastChapter)
        {
            allSucceedPageParent?.SetActive(true);
            allSucceedPage?.SetActive(true);
            SetText(scoreNumText, score);
            succeedAnimator?.Play(AllSucceedState);
            StartTask(PostAllSucceedAction());
            return;
        }

        SetText(chapterText, "CHAPTER " + chapter);
        SetText(scoreNumText, score);
        succeedPage?.SetActive(true);
        succeedAnimator?.Play(SucceedState);
    }

    private PlayControlModule Play => playControlModule ??= PlayControlModule.Instance;

    private void CloseLeaveQuestion()
    {
        pendingLeave = null;
        leaveConfirmPage?.SetActive(false);
        SetPauseButtonsInteractable(true);
    }

    // While the question is up only its two answers take presses, and the keys' focus moves between them.
    private void SetPauseButtonsInteractable(bool interactable)
    {
        foreach (var button in (Button?[])[resumeBtn, backToHomeBtn, backToStartPageBtn, bgmBtn, bgmDisabledBtn, soundBtn, soundDisabledBtn])
        {
            if (button is not null)
            {
                button.interactable = interactable;
            }
        }
    }

    private AudioModule Audio => audioModule ??= AudioModule.Instance;

    private IEnumerator PostAllSucceedAction()
    {
        yield return new WaitForSecondsRealtime(AllSucceedRevealSeconds);
        if (allSucceedPageParent is not null && FindChild(allSucceedPageParent, AllSucceedChild) is { } gameOver)
        {
            gameOver.SetActive(true);
        }
        else
        {
            Log.Warning($"PlayScene: the final page has no child \"{AllSucceedChild}\" to show");
        }

        allSucceedPage?.SetActive(false);
        StartTask(PostPostAllSucceedAction());
    }

    private IEnumerator PostPostAllSucceedAction()
    {
        yield return new WaitForSecondsRealtime(AllSucceedRevealSeconds);
        ChaptersButton?.SceneObject.SetActive(true);
    }

    private void CommonButton() => ScreenButtons.Click(Audio, adModule ??= ADModule.Instance);
}
