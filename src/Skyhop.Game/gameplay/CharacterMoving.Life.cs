using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Skyhop.Engine.Animation;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.UI;

namespace KivoGame;

// What the hero's touches lead to: spikes kill, pickups are collected, checkpoint objects ask
// for a save and the chapter's end completes it. A death plays out slowed down and ends in a
// revival at the last saved checkpoint.
public partial class CharacterMoving
{
    public const string FootSupporterName = "FootSupporter";
    public const string ScoreEffectPath = "prefabs/elements/addScoreEffect";
    public const float DyingTimeScale = 0.001f;
    public const float DieEffectSpeed = 1.5f;
    public const int DieEffectStartTick = 15;
    public const int ReviveAfterTicks = 50;

    /// <summary>A revival stands the hero this far below the touched checkpoint object.</summary>
    public const float CheckpointDrop = 43f;

    // A checkpoint object sits this many levels below its checkpoint piece.
    private const int CheckpointDepth = 4;

    private const int ScoreEffectsAtOnce = 5;

    private TemplatePool? scoreEffects;

    /// <summary>The death's height mark: the height to the nearest hundred, a half going to the even hundred.</summary>
    public static int DeathMark(float height) => (int)MathF.Round(height / 100f, MidpointRounding.ToEven) * 100;

    /// <summary>A contact of the hero began.</summary>
    public void OnContact(Collision2D collision)
    {
        if (isDie || isResurgence || collision.Collider.SceneObject.Name == FootSupporterName)
        {
            return;
        }

        var other = collision.OtherObject;

        // In practice a spike sends the play back to the last flag, and flags take the checkpoints' place.
        if (PracticeSession.Of(sceneObject.World) is { } practice
            && (other.CompareTag("spike") || other.CompareTag("radishCkpt") || other.CompareTag("adsCkpt")))
        {
            if (other.CompareTag("spike") && !PlayOptionsModule.Instance.Invincible)
            {
                practice.HeroDied();
            }

            return;
        }

        // With the invincible assist a hazard is only something in the way.
        if (other.CompareTag("spike") && !PlayOptionsModule.Instance.Invincible)
        {
            isDie = true;
            audioModule?.Sound_Custom("Die");
            playControlModule?.AddCountOfRevive();
            PlayLog.Death((playControlModule ??= PlayControlModule.Instance).GetCurrentChapter(), HeroLocal.Y, other.Name, playControlModule.countOfRevive);
            ReportFail();
            ShowAd();
        }

        if (other.CompareTag("coin"))
        {
            NoticeUI.Broadcast(NoticeID.UPDATE_NUM_COINS, null);
            audioModule?.Sound_Custom("GetCoin");
            ShowScoreEffect(other);
            Flight(other)?.StartFlyCoin();
        }

        if (other.CompareTag("radish"))
        {
            NoticeUI.Broadcast(NoticeID.UPDATE_NUM_RADISH, null);
            audioModule?.Sound_Custom("GetRadish");
            ShowScoreEffect(other);
            Flight(other)?.StartFlyRadish();
        }

        // A saved checkpoint stays touchable while its burst plays; touching it again is no new save.
        if ((other.CompareTag("radishCkpt") || other.CompareTag("adsCkpt")) && (playControlModule ??= PlayControlModule.Instance).IsCheckpointSaved(other))
        {
            return;
        }

        // The bag answers a radish save at once, so it is paid for or refused before the report.
        if (other.CompareTag("radishCkpt"))
        {
            TouchCheckpoint(RadishTouch, other);
        }

        if (other.CompareTag("adsCkpt"))
        {
            TouchCheckpoint(AdvertTouch, other);
        }

        if (other.CompareTag("chapterEnd"))
        {
            NoticeUI.Broadcast(NoticeID.CHAPTER_SUCC, null);
        }
    }

    /// <summary>The death step, every frame while dying.</summary>
    public void DieLogic()
    {
        var clock = sceneObject.World.Time;
        AnalyticsModule.Instance.OnEvent(AnalyticsEvents.Die, DeathMark(HeroLocal.Y).ToString(CultureInfo.InvariantCulture));

        if (consecutiveDieNum > NoticeModule.Instance.FailedNum)
        {
            consecutiveDieNum = 0;

            // The advert holds the music while it plays; the player's switch stays as it is.
            var musicOn = (audioModule ??= AudioModule.Instance).Music;
            (adModule ??= ADModule.Instance).ShowShortAd(musicOn);
        }

        dieTicks++;
        if (rb2d is { } body)
        {
            body.Velocity = Vector2.Zero;
            body.gravityScale = 0;
        }

        clock.TimeScale = DyingTimeScale;
        animator?.Play(DieTrigger);

        var effectAnimator = DieController?.GetComponent<Animator>();
        if (dieTicks == DieEffectStartTick)
        {
            dieAnimationDone = false;
            if (DieController?.GetComponent<Image>() is { } effectImage)
            {
                effectImage.Enabled = true;
            }

            if (effectAnimator is not null)
            {
                effectAnimator.Play("idle");

                // At a thousandth of game time the burst still plays one and a half times as fast as real time.
                effectAnimator.speed = DieEffectSpeed / clock.TimeScale;
            }
        }

        if (dieTicks > DieEffectStartTick && dieAnimationDone && heroImage is { Enabled: true })
        {
            heroImage.Enabled = false;
        }

        if (dieTicks > ReviveAfterTicks && heroImage is { Enabled: false })
        {
            BackToLive();
            if (effectAnimator is not null)
            {
                effectAnimator.speed = DieEffectSpeed;
            }

            consecutiveDieNum++;
        }
    }

    /// <summary>Revival at the last saved checkpoint's height; the hero hangs there until the revival effect ends.</summary>
    public void BackToLive()
    {
        isDie = false;
        isResurgence = true;
        animator?.Play(RunTrigger);
        dieTicks = 0;
        sceneObject.World.Time.TimeScale = PlayOptionsModule.Instance.PlayTimeScale;

        if (ResurgenController is { IsDestroyed: false } revive)
        {
            if (revive.GetComponent<Image>() is { } image)
            {
                image.Enabled = true;
            }

            revive.GetComponent<Animator>()?.Play("idle");
        }

        var play = playControlModule ??= PlayControlModule.Instance;
        thisTransform!.LocalPosition = new Vector2(0, play.ckptYPosition);

        // Gravity stays off from the death step; the next movement step after the revival restores it.
        if (rb2d is not null)
        {
            rb2d.Velocity = Vector2.Zero;
        }

        play.setStagesVisible(HeroLocal.Y);
        PlayLog.Revival(play.GetCurrentChapter(), HeroLocal.Y);
    }

    /// <summary>A checkpoint was saved: works out the revival height from the checkpoint object's place in its piece and tells everybody.</summary>
    public void UpdateCkpt(NoticeID noticeId, object?[]? objects)
    {
        if (objects is not { Length: >= 2 } || objects[0] is not SceneObject ckpt || objects[1] is not int)
        {
            Log.Error($"{noticeId}: expected (checkpoint object, save kind); the checkpoint is not taken");
            return;
        }

        var p1 = ckpt.Transform.Parent;
        var p2 = p1?.Parent;
        var p3 = p2?.Parent;
        var p4 = p3?.Parent;
        if (p1 is null || p2 is null || p3 is null || p4 is null)
        {
            Log.Error($"{noticeId}: the checkpoint object '{ckpt.Name}' is not {CheckpointDepth} levels below its piece; the checkpoint is not taken");
            return;
        }

        ckpt.Layer = p4.SceneObject.Layer;
        var height = ckpt.Transform.LocalPosition.Y + p1.LocalPosition.Y + p2.LocalPosition.Y + p3.LocalPosition.Y + p4.LocalPosition.Y - CheckpointDrop;
        Unsafe.Unbox<float>(checkpointArgs[0]!) = height;
        checkpointArgs[1] = p4.SceneObject.Name;
        checkpointArgs[2] = objects[1];
        NoticeUI.Broadcast(NoticeID.UPDATE_CHECKPOINT, checkpointArgs);
        checkpointArgs[1] = checkpointArgs[2] = null;

        p1.SceneObject.GetComponentsInChildren(checkpointImages, includeInactive: true);
        foreach (var image in checkpointImages)
        {
            image.Enabled = false;
        }

        ckpt.GetComponentsInChildren(checkpointAnimators);
        if (checkpointAnimators.Count >= 2)
        {
            checkpointAnimators[1].Play("idle");
        }

        checkpointImages.Clear();
        checkpointAnimators.Clear();

        if (p1.SceneObject.GetComponent<CheckpointFlagEffect>() is { } flag)
        {
            flag.StartFlagEffect();
        }
        else
        {
            Log.Error($"Checkpoint group '{p1.SceneObject.Name}' has no flag effect");
        }
    }

    private void TouchCheckpoint(object isRadish, SceneObject checkpoint)
    {
        checkpointTouchArgs[0] = isRadish;
        checkpointTouchArgs[1] = checkpoint;
        NoticeUI.Broadcast(NoticeID.SAVE_CHECKPOINT, checkpointTouchArgs);
        checkpointTouchArgs[1] = null;
        playControlModule?.SaveStage(checkpoint);
    }

    private static FlyPoint? Flight(SceneObject pickup)
    {
        var flight = pickup.GetComponent<FlyPoint>();
        if (flight is null)
        {
            Log.Error($"Pickup '{pickup.Name}' has no flight to its counter");
        }

        return flight;
    }

    private void dieAnimFinished(NoticeID noticeId, object?[]? objects) => dieAnimationDone = true;

    private void reSurgenAnimFinished(NoticeID noticeId, object?[]? objects) => isResurgence = false;

    private void ShowScoreEffect(SceneObject pickup)
    {
        // Made on the pickup, then left behind where it was while the pickup flies off.
        if (ScoreEffects() is { } pool)
        {
            var effect = pool.Take(pickup.Transform);
            effect.Transform.SetParent(pickup.Transform.Parent, worldPositionStays: true);
        }
    }

    // Effects that have played are shown again: a play collects dozens of pickups, a few of them
    // within one effect's time, so that many are made when the hero starts.
    private TemplatePool? ScoreEffects()
    {
        var template = Resources.Load<SceneObject>(ScoreEffectPath);
        if (template is null)
        {
            Log.Error($"CharacterMoving: no template at '{ScoreEffectPath}'; the pickup shows no score");
            return null;
        }

        if (scoreEffects?.Template != template)
        {
            scoreEffects = new TemplatePool(template);
            scoreEffects.Prepare(ScoreEffectsAtOnce);
        }

        return scoreEffects;
    }

    private void ReportFail()
    {
        var play = playControlModule ??= PlayControlModule.Instance;
        var level = PlayControlModule.ChapterNumber(play.currentChapter, nameof(CharacterMoving));
        var role = PlayControlModule.RoleName(currentHeroID, nameof(CharacterMoving));
        play.ReportChallengeEnd(AnalyticsEvents.ChallengeFail, level, role, bagModule ??= BagModule.Instance);
    }
}
