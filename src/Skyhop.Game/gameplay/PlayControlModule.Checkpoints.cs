using System.Globalization;
using Skyhop.Engine.Core;

namespace KivoGame;

// Checkpoints, progress and the chapter's completion. A chapter counts as ten analytics levels:
// chapter c starts at level c*10-9, its checkpoint n is level (c-1)*10+n and its end is level c*10.
public partial class PlayControlModule
{
    // A checkpoint object sits this many levels below its checkpoint piece.
    private const int CheckpointObjectDepth = 4;

    // The checkpoint pieces saved in this play, by name: each pays once.
    private readonly HashSet<string> savedCheckpoints = new(StringComparer.Ordinal);

    /// <summary>Whether this play holds a saved checkpoint, which leaving the play gives up.</summary>
    public bool HasSavedCheckpoint => savedCheckpoints.Count > 0;

    /// <summary>Whether the checkpoint object <paramref name="ckptObj"/> belongs to a checkpoint piece already saved in this play.</summary>
    public bool IsCheckpointSaved(SceneObject ckptObj) =>
        Ancestor(ckptObj, CheckpointObjectDepth) is { } piece && savedCheckpoints.Contains(piece.Name);

    /// <summary>The number n of the checkpoint piece "StageCheck_n" the checkpoint object <paramref name="ckptObj"/> belongs to.</summary>
    public static bool TryCheckpointNumberOf(SceneObject ckptObj, out int n)
    {
        n = 0;
        return Ancestor(ckptObj, CheckpointObjectDepth) is { } piece && TryCheckpointNumber(piece.Name, out n);
    }

    /// <summary>Reports the attempt to save the checkpoint <paramref name="collisionGO"/>, whatever came of it.</summary>
    public void SaveStage(SceneObject collisionGO)
    {
        var isAdvert = collisionGO.CompareTag("adsCkpt");
        if (!isAdvert && !collisionGO.CompareTag("radishCkpt"))
        {
            return;
        }

        var piece = Ancestor(collisionGO, CheckpointObjectDepth);
        if (piece is null || !TryCheckpointNumber(piece.Name, out var n))
        {
            Log.Error($"SaveStage: the checkpoint object '{collisionGO.Name}' is not inside a piece named {CheckpointPiecePrefix}<number> "
                + $"{CheckpointObjectDepth} levels up (found '{piece?.Name}'); the attempt is not reported");
            return;
        }

        numOfSaveStage = n;
        var first = AnalyticsChannel.First;
        var second = AnalyticsChannel.Second;
        if (first is null && second is null)
        {
            return;
        }

        var level = (n + ChapterNumber() * 10 - 10).ToString(CultureInfo.InvariantCulture);
        var saveType = BagModule.CkptType[isAdvert ? 1 : 0];
        first?.Track(AnalyticsEvents.ChallengeSave, new Dictionary<string, object> { ["level"] = level, ["save_type"] = saveType });
        second?.LogEvent(AnalyticsEvents.ChallengeSave, [new("level", level), new("save_type", saveType)]);
    }

    /// <summary>How far the player has come in <paramref name="chapterNum"/>, by the stored best height: 1 when finished, at most 0.99 otherwise.</summary>
    public float GetSavedProgress(string chapterNum)
    {
        if (hasFinishedChapter.TryGetValue(chapterNum, out var finished) && finished == 1)
        {
            return 1f;
        }

        if (!chapterHighestFinishedHeight.TryGetValue(chapterNum, out var best))
        {
            return 0f;
        }

        // Every chapter is the same height, so a chapter not loaded in this run reads the same as after a load.
        var height = chapterAllHeight.TryGetValue(chapterNum, out var loaded) ? loaded : ChapterHeight;
        return Math.Min(best / height, 0.99f);
    }

    /// <summary>The hero's height as a share of the chapter, from its start height; not clamped.</summary>
    public float GetRealTimeProgress()
    {
        if (currentHeroObj is null || currentHeroObj.IsDestroyed)
        {
            return 0f;
        }

        return ProgressAt(currentHeroObj.Transform.LocalPosition.Y);
    }

    /// <summary>
    /// Where on the way up the checkpoint piece <paramref name="piece"/> revives the hero, as a share
    /// of the chapter like <see cref="GetRealTimeProgress"/>; a piece without a checkpoint object counts from its base.
    /// </summary>
    public float CheckpointProgress(SceneObject piece)
    {
        var height = piece.Transform.LocalPosition.Y;
        if (FirstCheckpointObject(piece.Transform, CheckpointObjectDepth) is { } ckpt)
        {
            for (var t = ckpt; t != piece.Transform && t is not null; t = t.Parent)
            {
                height += t.LocalPosition.Y;
            }

            height -= CharacterMoving.CheckpointDrop;
        }

        return ProgressAt(height);
    }

    public void AddCountOfRevive() => countOfRevive++;

    public int GetCountOfRevive() => countOfRevive;

    public int GetNumOfSaveStage() => numOfSaveStage + 1;

    public void UpdateCurrentChapterCkpt(float pos) => ckptYPosition = pos;

    /// <summary>The number n of a checkpoint piece named "StageCheck_n".</summary>
    internal static bool TryCheckpointNumber(string pieceName, out int n)
    {
        n = 0;
        return pieceName.StartsWith(CheckpointPiecePrefix, StringComparison.Ordinal)
            && int.TryParse(pieceName.AsSpan(CheckpointPiecePrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out n);
    }

    // The first checkpoint object exactly depth levels below t, shown or not.
    private static Transform? FirstCheckpointObject(Transform t, int depth)
    {
        if (depth == 0)
        {
            return t.SceneObject.CompareTag("radishCkpt") || t.SceneObject.CompareTag("adsCkpt") ? t : null;
        }

        foreach (var child in t.Children)
        {
            if (FirstCheckpointObject(child, depth - 1) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private float ProgressAt(float height)
    {
        var chapter = chapterAllHeight.TryGetValue(currentChapter, out var loaded) ? loaded : ChapterHeight;
        return (height - initialHeroYOffset) / (chapter - initialHeroYOffset);
    }

    private static SceneObject? Ancestor(SceneObject obj, int depth)
    {
        var t = obj.Transform;
        for (var i = 0; i < depth && t is not null; i++)
        {
            t = t.Parent;
        }

        return t?.SceneObject;
    }

    private void UpdateCkpt(NoticeID noticeId, object?[]? objects)
    {
        if (Argument<float>(objects, 0, noticeId) is not { } height)
        {
            return;
        }

        if (objects is { Length: >= 2 } && objects[1] is string pieceName)
        {
            savedCheckpoints.Add(pieceName);
        }

        audioModule?.Sound_Custom("SaveCkpt");
        ckptYPosition = height;
        UpdateProgress(height);
        Log.Info($"===> height {height.ToString(CultureInfo.InvariantCulture)}");
        StorageModule.Save(StorageKey.ProgressPerChapter, chapterHighestFinishedHeight);
    }

    // A refused save says so: a sound, and on a radish checkpoint its price shakes red.
    private void RefuseCkpt(NoticeID noticeId, object?[]? objects)
    {
        audioModule?.Sound_Custom("CkptRefused");
        if (objects is { Length: >= 1 } && objects[0] is SceneObject { IsDestroyed: false } ckpt)
        {
            ckpt.GetComponent<CheckpointRefusal>()?.Refuse();
        }
    }

    private void UpdateProgress(float height)
    {
        if (!chapterHighestFinishedHeight.TryGetValue(currentChapter, out var best) || height > best)
        {
            chapterHighestFinishedHeight[currentChapter] = height;
        }
    }

    private void MarkChapterFinished(NoticeID noticeId, object?[]? objects)
    {
        audioModule?.Sound_Custom("Success");
        audioModule?.Sound_Custom("SuccessBGM");
        succFlag = true;
        UpdateProgress(chapterAllHeight.TryGetValue(currentChapter, out var height) ? height : ChapterHeight);

        var firstTime = !hasFinishedChapter.TryGetValue(currentChapter, out var before) || before == 0;
        hasFinishedChapter[currentChapter] = 1;
        StorageModule.Save(StorageKey.HasFinishChapter, hasFinishedChapter);

        var level = ChapterNumber() * 10;
        var bag = BagModule.Instance;
        var duration = ReportChallengeEnd(AnalyticsEvents.ChallengeSuccess, level, RoleName(), bag);
        var first = AnalyticsChannel.First;
        var second = AnalyticsChannel.Second;

        first?.UserSet(new Dictionary<string, object> { [AnalyticsEvents.LatestCoin] = bag.totalNumCoins });
        second?.SetUserProperty(AnalyticsEvents.LatestCoin, bag.totalNumCoins.ToString(CultureInfo.InvariantCulture));

        if (firstTime)
        {
            first?.UserSet(new Dictionary<string, object> { [AnalyticsEvents.LatestLevel] = level });
            second?.SetUserProperty(AnalyticsEvents.LatestLevel, level.ToString(CultureInfo.InvariantCulture));
            first?.UserAdd(new Dictionary<string, object> { [AnalyticsEvents.TotalChallengeDuration] = duration });
        }
    }

    /// <summary>Ends an attempt's timed event on both channels with the play's results; returns the duration it reported.</summary>
    internal long ReportChallengeEnd(string eventName, int level, string role, BagModule bag)
    {
        var duration = GetDurationInChapter();
        AnalyticsChannel.First?.TimerEnd(eventName, new Dictionary<string, object>
        {
            ["level"] = level,
            ["role"] = role,
            ["revive_time"] = countOfRevive,
            ["coin_earned"] = bag.numCoins,
            ["radish_earned"] = bag.numRadish,
        });
        AnalyticsChannel.Second?.LogEvent(eventName,
        [
            new("level", level),
            new("role", role),
            new("revive_time", countOfRevive),
            new("duration", duration),
            new("coin_earned", bag.numCoins),
            new("radish_earned", bag.numRadish),
        ]);
        return duration;
    }
}
