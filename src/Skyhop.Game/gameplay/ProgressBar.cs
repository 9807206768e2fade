using System.Globalization;
using System.Numerics;
using KivoFramework;
using Skyhop.Engine.Animation;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.UI;

namespace KivoGame;

/// <summary>
/// The play screen's progress bar: follows the hero's height every 11th frame and marks the
/// checkpoints saved on the way. There is one marker per checkpoint piece of the chapter, bottom
/// first, each at the height its checkpoint revives the hero at; each marker's child 0 shows the
/// checkpoint unsaved, child 1 saved. The bar's head shows the chosen hero. The bar stands beside
/// the tower where the window leaves room, and over the tower's right wall where it does not, so
/// it never covers a platform.
/// </summary>
public class ProgressBar : KivoBehaviour
{
    public const string ProgressState = "progressBar";
    public const string FinishState = "progressBarEnd";
    public const string HeroIconPrefix = "art/heroes/hero";
    public const string HeroIconName = "/icon";

    // The bar's animation is posed by hand at the hero's progress, never played on.
    private const float HeldSpeed = 0.001f;
    private const int FramesPerUpdate = 11;

    // The tower's side walls are this wide, inside the width the camera fits to the window.
    private const float WallWidth = 40f;

    // Screen units between the tower and the bar's widest part, when the bar stands beside it.
    private const float Gap = 24f;

    /// <summary>Beside the tower there is room to spare: the bar is drawn this much larger than on the wall.</summary>
    public const float BesideScale = 1.5f;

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

    /// <summary>The camera that shows the tower, so the bar can stand beside what it shows.</summary>
    public Camera? sceneCamera;

    /// <summary>The bar's head, which climbs with the hero and shows it.</summary>
    public Image? heroHead;

    private bool markersPlaced;
    private (int Width, int Height, float Scale) placedFor;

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
        ShowHero();
        StandBesideTower();
    }

    public void OnFrame()
    {
        StandBesideTower();
        if (!markersPlaced)
        {
            PlaceMarkers();
        }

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

    /// <summary>
    /// Where the bar's centre goes across a screen of <paramref name="screenWidth"/> pixels, in
    /// pixels from its left, and whether it stands beside the tower: it does when the window leaves
    /// room right of the tower for the bar, <paramref name="barWidth"/> screen units of
    /// <paramref name="unitScale"/> pixels drawn <see cref="BesideScale"/> times as large, and a gap
    /// either side; otherwise it stands over the tower's right wall at its own size.
    /// </summary>
    public static (float Centre, bool Beside) Placement(Camera camera, int screenWidth, int screenHeight, float unitScale, float barWidth)
    {
        // The camera sways a few units after the hero; the bar keeps to the tower's resting place.
        var towerHalf = camera.fitWidth / 2f;
        var pixelsPerUnit = camera.PixelsPerUnit(screenWidth, screenHeight);
        var towerRight = (screenWidth / 2f) + (towerHalf * pixelsPerUnit);
        var besideWidth = barWidth * BesideScale;
        if (screenWidth - towerRight >= ((2 * Gap) + besideWidth) * unitScale)
        {
            return (towerRight + ((Gap + (besideWidth / 2f)) * unitScale), true);
        }

        return ((screenWidth / 2f) + ((towerHalf - (WallWidth / 2f)) * pixelsPerUnit), false);
    }

    private void UpdateCkptProgressBar(NoticeID noticeId, object?[]? objects)
    {
        var pieceName = objects is { Length: >= 2 } ? objects[1] as string : null;
        if (!TryPieceNumber(pieceName, out var n))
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

    // The number between a piece name's first '_' and the next one (or the end).
    private static bool TryPieceNumber(string? pieceName, out int n)
    {
        n = 0;
        var first = pieceName?.IndexOf('_') ?? -1;
        if (first < 0)
        {
            return false;
        }

        var field = pieceName.AsSpan(first + 1);
        var next = field.IndexOf('_');
        return int.TryParse(next < 0 ? field : field[..next], NumberStyles.None, CultureInfo.InvariantCulture, out n);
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

    private void ShowHero()
    {
        var hero = (playControlModule ??= PlayControlModule.Instance).GetCurrentHeroID();
        var path = HeroIconPrefix + hero + HeroIconName;
        if (heroHead is null)
        {
            return;
        }

        if (Resources.Load<Sprite>(path) is { } icon)
        {
            heroHead.sprite = icon;
        }
        else
        {
            Log.Warning($"ProgressBar: no picture '{path}' of hero {hero}; the head keeps the scene's own");
        }
    }

    // Once the tower stands: one marker per checkpoint piece, at the height it revives the hero at,
    // so the head passes a marker just as the hero reaches its checkpoint.
    private void PlaceMarkers()
    {
        var play = playControlModule ??= PlayControlModule.Instance;
        var pieces = play.currentChk;
        var bar = GetComponent<RectTransform>();
        if (pieces.Count == 0 || bar is null || saveGroups.Count == 0 || saveGroups[0] is not { IsDestroyed: false } pattern)
        {
            return;
        }

        markersPlaced = true;
        var shown = new List<SceneObject?>(pieces.Count);
        for (var i = 0; i < Math.Max(pieces.Count, saveGroups.Count); i++)
        {
            var marker = i < saveGroups.Count ? saveGroups[i] : Tools.CopySceneObject(sceneObject, pattern);
            if (i >= pieces.Count)
            {
                marker?.SetActive(false);
                continue;
            }

            shown.Add(marker);
            if (marker is null || marker.IsDestroyed)
            {
                continue;
            }

            if (i >= saveGroups.Count)
            {
                marker.Name = "saveGroup" + (i + 1).ToString(CultureInfo.InvariantCulture);
                marker.Transform.GetChild(0).SceneObject.SetActive(true);
                marker.Transform.GetChild(1).SceneObject.SetActive(false);
            }

            if (marker.GetComponent<RectTransform>() is { } place)
            {
                var progress = Math.Clamp(play.CheckpointProgress(pieces[i]), 0f, 1f);
                place.anchoredPosition = place.anchoredPosition with { Y = (progress - 0.5f) * bar.sizeDelta.Y };
            }
        }

        saveGroups = shown;
    }

    // Again whenever the window's size, and with it the layout, changes.
    private void StandBesideTower()
    {
        var screen = KivoScaleRoot.ScreenSizeOf(sceneObject.World);
        var unitScale = transform.Parent?.LocalScale.X is > 0 and var s ? s : 1f;
        if (sceneCamera is null || GetComponent<RectTransform>() is not { } bar || placedFor == (screen.Width, screen.Height, unitScale))
        {
            return;
        }

        placedFor = (screen.Width, screen.Height, unitScale);
        var width = MathF.Max(bar.sizeDelta.X, heroHead?.GetComponent<RectTransform>()?.sizeDelta.X ?? 0f);
        var (centre, beside) = Placement(sceneCamera, screen.Width, screen.Height, unitScale, width);
        bar.anchorMin = bar.anchorMax = new Vector2(0.5f, 0.5f);
        bar.anchoredPosition = bar.anchoredPosition with { X = (centre - (screen.Width / 2f)) / unitScale };
        bar.Transform.LocalScale = beside ? new Vector2(BesideScale, BesideScale) : Vector2.One;
    }
}
