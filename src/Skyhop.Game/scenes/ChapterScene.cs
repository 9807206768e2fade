using System.Globalization;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;
using static KivoGame.ScreenButtons;

namespace KivoGame;

/// <summary>
/// The chapter select: six chapter groups, each showing its saved progress in whole percent,
/// or a badge once the chapter is finished. A chapter opens once the one before it is half
/// done; a locked chapter's button takes no presses: pressing it makes no click and counts
/// toward no advert, but its lock shakes with the refusal sound and a line under the card says
/// what opens it. Each card's little hero is the hero the player has chosen. The practice
/// switch under the cards makes the next chapter pressed a practice (see <see cref="PracticeSession"/>).
/// </summary>
public class ChapterScene : MenuScreen
{
    public const int ChapterCount = 6;

    // Half of the chapter before opens the next one.
    private const float UnlockProgress = 0.5f;

    // An unfinished chapter's progress is capped at 0.99, so only a finished one (1) lies above it.
    private const float FinishedAbove = 0.99f;

    /// <summary>The translated line that says what opens a locked chapter; "{0}" is the chapter before it.</summary>
    public const string LockedTerm = "chapter.locked";

    public const string PracticeOnTerm = "chapter.practice.on";
    public const string PracticeOffTerm = "chapter.practice.off";

    public Button? backBtn;
    public SceneObject? chapter1Group;
    public SceneObject? chapter2Group;
    public SceneObject? chapter3Group;
    public SceneObject? chapter4Group;
    public SceneObject? chapter5Group;
    public SceneObject? chapter6Group;
    public Button? practiceBtn;
    public Text? practiceText;

    /// <summary>Whether the next chapter pressed starts a practice.</summary>
    public bool practiceArmed;

    public PlayControlModule? playControlModule;

    private PlayControlModule Play => playControlModule ??= PlayControlModule.Instance;

    public override void OnHostStart()
    {
        playControlModule = PlayControlModule.Instance;
        TakeModules();

        Bind(backBtn, BackToHomeAction);
        Bind(practiceBtn, TogglePractice);
        ShowTerm(practiceText, PracticeOffTerm);
        var groups = Groups();
        for (var i = 0; i < groups.Length; i++)
        {
            var chapter = i + 1;
            Bind(ButtonOf(groups[i]), () => ChapterBtnAction(chapter));
        }

        for (var i = 0; i < groups.Length; i++)
        {
            ShowProgress(i + 1, groups[i]);
            ShowHero(groups[i]);
        }
    }

    public void BackToHomeAction() => ClickAndLoad(MenuScenes.Entry);

    public void ChapterBtnAction(int chapter)
    {
        CommonButton();
        if (practiceArmed)
        {
            // The chapter is chosen once the saves are put aside, so even the choice is not kept.
            PracticeSession.Begin(sceneObject.World, () =>
            {
                Play.SetCurrentChapter(Id(chapter));
                Play.StartLoadingGame();
            });
            return;
        }

        Play.SetCurrentChapter(Id(chapter));
        Play.StartLoadingGame();
    }

    public void TogglePractice()
    {
        CommonButton();
        practiceArmed = !practiceArmed;
        ShowTerm(practiceText, practiceArmed ? PracticeOnTerm : PracticeOffTerm);
    }

    private void ShowProgress(int chapter, SceneObject? group)
    {
        if (group is null)
        {
            Log.Error($"ChapterScene: chapter {chapter} has no group linked; it is not shown");
            return;
        }

        if (chapter > 1 && Play.GetSavedProgress(Id(chapter - 1)) < UnlockProgress)
        {
            FindChild(group, "lockIcon")?.SetActive(true);
            if (ButtonOf(group) is { } button)
            {
                button.onClick.RemoveAllListeners();
                button.interactable = false;
                var relay = button.GetComponent<PressRelay>() ?? button.SceneObject.AddComponent<PressRelay>();
                relay.pressed = () => RefuseLocked(chapter, group);
            }

            return;
        }

        var p = Play.GetSavedProgress(Id(chapter));
        if (p > FinishedAbove)
        {
            FindChild(group, "finishBadge")?.SetActive(true);
            return;
        }

        var label = FindChild(group, "chapterProgress")?.GetComponent<Text>();
        SetText(label, ((int)(p * 100)).ToString(CultureInfo.InvariantCulture) + "%");
    }

    /// <summary>A press on a locked chapter: the lock shakes with the refusal sound, and the card says which chapter opens it.</summary>
    public void RefuseLocked(int chapter, SceneObject group)
    {
        if (FindChild(group, "lockIcon")?.GetComponent<RefusalCue>() is { } cue)
        {
            cue.Play(Audio);
        }
        else
        {
            Audio.Sound_Custom(RefusalCue.RefuseSound);
        }

        if (FindChild(group, "lockHint") is { } hint)
        {
            hint.SetActive(true);
            var before = TextEx.Translate("chapter.name." + Id(chapter - 1), "chapter.name." + Id(chapter - 1));
            SetText(hint.GetComponent<Text>(), TextEx.Translate(LockedTerm, LockedTerm).Replace("{0}", before, StringComparison.Ordinal));
        }
    }

    // The card's picture holds a hero drawn in the first hero's frames; the same frame of the chosen hero takes its place.
    private void ShowHero(SceneObject? group)
    {
        if (group?.GetComponentsInChildren<Image>(includeInactive: true).FirstOrDefault(i => i.SceneObject.Name == "Hero") is not { sprite: { } shown } figure)
        {
            return;
        }

        var frame = shown.Path[(shown.Path.LastIndexOf('/') + 1)..];
        var path = "art/heroes/hero" + Play.GetCurrentHeroID() + "/" + frame;
        if (Resources.Load<Sprite>(path) is { } sprite)
        {
            figure.sprite = sprite;
        }
        else
        {
            Log.Error($"ChapterScene: there is no hero picture '{path}'; the cards keep the hero they show");
        }
    }

    private SceneObject?[] Groups() => [chapter1Group, chapter2Group, chapter3Group, chapter4Group, chapter5Group, chapter6Group];

    private static Button? ButtonOf(SceneObject? group) => group?.GetComponentInChildren<Button>();

    private static string Id(int chapter) => chapter.ToString(CultureInfo.InvariantCulture);
}
