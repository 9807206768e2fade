using Skyhop.Engine.Core;
using Skyhop.Engine.UI;
using static KivoGame.ScreenButtons;

namespace KivoGame;

/// <summary>
/// The play's times on the play screen. While the play runs, and only with the play option on,
/// the running time and, for a few seconds after each split, how far it is ahead of (−) or
/// behind (+) the best's split at the same checkpoint. When the chapter is completed, under the
/// score of the result page: the time, the best time before this play and the difference, and
/// a note that the time is a new best or that the play was assisted and set none.
/// </summary>
public class PlayTimesView : KivoBehaviour
{
    public const string NewBestTerm = "play.new_best";
    public const string AssistedTerm = "play.assisted";
    public const string NoTime = "\u2014";

    // A split's delta stays up this many frames.
    public const int SplitShownFrames = 180;

    // Deep on the result page's light panel, light on the play's dark plates.
    public static readonly Color Ahead = new(0.2f, 0.75f, 0.3f, 1f);
    public static readonly Color Behind = new(0.85f, 0.25f, 0.2f, 1f);
    public static readonly Color AheadInPlay = new(0.5f, 1f, 0.55f, 1f);
    public static readonly Color BehindInPlay = new(1f, 0.55f, 0.5f, 1f);

    public SceneObject? runningPlate;
    public Text? runningText;
    public SceneObject? splitPlate;
    public Text? splitText;
    public SceneObject? resultTimes;
    public Text? timeText;
    public Text? bestText;
    public Text? deltaText;
    public Text? noteText;

    private PlayRecordModule? record;
    private int shownFrames = -1;
    private int shownSplits;
    private int splitShownUntil;

    public override void OnHostStart()
    {
        record = PlayRecordModule.Instance;
        NoticeUI.RegisterNotice(NoticeID.PLAY_COMPLETED, ShowResult);
        runningPlate?.SetActive(PlayOptionsModule.Instance.ShowTimer);
        splitPlate?.SetActive(false);
        resultTimes?.SetActive(false);
    }

    public override void OnHostDisable()
    {
        base.OnHostDisable();
        NoticeUI.UnRegisterNotice(NoticeID.PLAY_COMPLETED, ShowResult);
    }

    public void OnFrame()
    {
        if (record is null || runningPlate is not { ActiveSelf: true })
        {
            return;
        }

        // Written into the label's own buffer: a running timer makes no garbage.
        if (record.Frames != shownFrames && runningText is not null)
        {
            shownFrames = record.Frames;
            Span<char> time = stackalloc char[PlayTimes.MaxLength];
            runningText.SetText(time[..PlayTimes.Format(shownFrames, time)]);
        }

        if (record.Splits.Count != shownSplits)
        {
            shownSplits = record.Splits.Count;
            if (shownSplits > 0)
            {
                ShowSplit(record.Splits[shownSplits - 1], record.Best);
            }
        }

        if (splitPlate is { ActiveSelf: true } plate && record.Frames >= splitShownUntil)
        {
            plate.SetActive(false);
        }
    }

    public void ShowResult(NoticeID noticeId, object?[]? objects)
    {
        if (objects is not [CompletedPlay play, ..])
        {
            Log.Error($"{noticeId}: argument 0 is not a {nameof(CompletedPlay)}; the times are not shown");
            return;
        }

        runningPlate?.SetActive(false);
        resultTimes?.SetActive(true);
        SetText(timeText, PlayTimes.Format(play.Frames));
        if (play.PreviousBest is { } best)
        {
            SetText(bestText, PlayTimes.Format(best.Frames));
            ShowDelta(deltaText, play.Frames, best.Frames, Ahead, Behind);
        }
        else
        {
            SetText(bestText, play.NewBest ? PlayTimes.Format(play.Frames) : NoTime);
            SetText(deltaText, "");
        }

        ShowTerm(noteText, play.Assisted ? AssistedTerm : play.NewBest ? NewBestTerm : "");
    }

    private void ShowSplit(Split split, BestTime? best)
    {
        if (splitText is null || record is null)
        {
            return;
        }

        // Against the best's split at the same checkpoint; with nothing to hold it against, the split itself.
        if (best?.SplitAt(split.Checkpoint) is { } bestSplit)
        {
            ShowDelta(splitText, split.Frames, bestSplit, AheadInPlay, BehindInPlay);
        }
        else
        {
            splitText.color = Color.White;
            splitText.text = PlayTimes.Format(split.Frames);
        }

        splitPlate?.SetActive(true);
        splitShownUntil = record.Frames + SplitShownFrames;
    }

    private static void ShowDelta(Text? label, int frames, int best, Color ahead, Color behind)
    {
        if (label is not null)
        {
            label.text = PlayTimes.Delta(frames, best);
            label.color = frames < best ? ahead : behind;
        }
    }
}
