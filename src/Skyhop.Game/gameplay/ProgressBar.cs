using System.Globalization;
using Skyhop.Engine.Animation;
using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>
/// The play screen's progress bar: follows the hero's height every 11th frame and marks the
/// checkpoints saved on the way, one marker per checkpoint piece, bottom first. Each marker's
/// child 0 shows the checkpoint unsaved, child 1 saved.
/// </summary>
public class ProgressBar : KivoBehaviour
{
    public const string ProgressState = "progressBar";
    public const string FinishState = "progressBarEnd";

    // The bar's animation is posed by hand at the hero's progress, never played on.
    private const float HeldSpeed = 0.001f;
    private const int FramesPerUpdate = 11;

    public SceneObject? saveGroup1;
    public SceneObject? saveGroup2;
    public SceneObject? saveGroup3;
    public SceneObject? saveGroup4;
    public SceneObject? saveGroup5;
    public SceneObject? saveGroup6;
    public SceneObject? saveGroup7;
    public SceneObject? saveGroup8;
    public Animator? animator;
    public PlayControlModule? playControlModule;
    public List<SceneObject?> saveGroups = new();
    public int updateTick;
    public bool shouldUpdate;

    public override void OnHostStart()
    {
        playControlModule = PlayControlModule.Instance;
        animator = GetComponent<Animator>();
        saveGroups = [saveGroup1, saveGroup2, saveGroup3, saveGroup4, saveGroup5, saveGroup6, saveGroup7, saveGroup8];
        if (animator is not null)
        {
            animator.speed = HeldSpeed;
        }

        shouldUpdate = true;
        NoticeUI.RegisterNotice(NoticeID.UPDATE_CHECKPOINT, UpdateCkptProgressBar);
        NoticeUI.RegisterNotice(NoticeID.CHAPTER_SUCC, UpdateProgressBarFinish);
    }

    public void OnFrame()
    {
        updateTick++;
        if (updateTick >= FramesPerUpdate && shouldUpdate)
        {
            updateTick = 0;
            animator?.Play(ProgressState, 0, (playControlModule ??= PlayControlModule.Instance).GetRealTimeProgress());
        }
    }

    public override void OnHostDisable()
    {
        base.OnHostDisable();
        NoticeUI.UnRegisterNotice(NoticeID.UPDATE_CHECKPOINT, UpdateCkptProgressBar);
        NoticeUI.UnRegisterNotice(NoticeID.CHAPTER_SUCC, UpdateProgressBarFinish);
    }

    private void UpdateCkptProgressBar(NoticeID noticeId, object?[]? objects)
    {
        var pieceName = objects is { Length: >= 2 } ? objects[1] as string : null;
        var parts = pieceName?.Split('_');
        if (parts is not { Length: >= 2 } || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            Log.Warning($"ProgressBar: the checkpoint piece '{pieceName}' has no number after '_'; no marker changes");
            return;
        }

        if (n < 1 || n > saveGroups.Count)
        {
            Log.Warning($"ProgressBar: the checkpoint piece '{pieceName}' has no marker (the bar has {saveGroups.Count}); no marker changes");
            return;
        }

        MarkSaved(saveGroups[n - 1]);
    }

    private void UpdateProgressBarFinish(NoticeID noticeId, object?[]? objects)
    {
        animator?.Play(FinishState);
        shouldUpdate = false;
        if (saveGroups.Count > 0)
        {
            MarkSaved(saveGroups[^1]);
        }
    }

    private static void MarkSaved(SceneObject? group)
    {
        if (group is null || group.IsDestroyed || group.Transform.ChildCount < 2)
        {
            Log.Warning($"ProgressBar: the marker '{group?.Name}' is missing or lacks its two children; it stays as it is");
            return;
        }

        group.Transform.GetChild(0).SceneObject.SetActive(false);
        group.Transform.GetChild(1).SceneObject.SetActive(true);
    }
}
