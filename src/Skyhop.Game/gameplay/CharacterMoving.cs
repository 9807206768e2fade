using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using KivoFramework;
using Skyhop.Engine.Animation;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.UI;
using Skyhop.Services;

namespace KivoGame;

/// <summary>
/// The hero: runs sideways at a constant speed, turns where a wall stops it, jumps on every
/// press, glides while the button is held in a fall, and picks its animation from its motion.
/// After each frame it moves the camera's follow target and the background and earns a point
/// for every 100 units of new height. Contacts, death and revival are in the other half.
/// </summary>
public partial class CharacterMoving : KivoBehaviour
{
    public const float FollowCap = 5935f;
    public const float FollowHalfWidth = 3f;
    public const float GlideGravityScale = 0.01f;
    public const float BackgroundSmoothTime = 0.15f;
    public const int StateSettleFrames = 5;
    public static readonly Vector2 HitWallRestPosition = new(-2.7f, 2.4f);

    // What the heroes table would give hero 1, for a row that cannot be read.
    private const float DefaultHorizontalVel = 230f;
    private const float DefaultJumpForce = 720f;
    private const float DefaultMass = 1f;
    private const float DefaultGravityScale = 1.7f;

    public SceneObject? DieController;
    public bool dieAnimationDone;
    public SceneObject? ResurgenController;
    public SceneObject? HitWallController;
    public SceneObject? RunParticalSystem;
    public SceneObject? EffectFeather;
    public SceneObject? FootSupporter;
    public Rigidbody2D? rb2d;
    public Animator? animator;
    public Transform? parentTransform;
    public Transform? thisTransform;
    public Button? jumpBtn;
    public SceneObject? follower;
    public Transform? bg;
    public float bgInitialY;
    public Vector3 refVelocity = Vector3.Zero;
    public Image? heroImage;
    public float EPSILON = float.Parse("1E-10", CultureInfo.InvariantCulture);

    // A half turn about the vertical axis shows the left-facing art mirrored, running right.
    public Quaternion goRightRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
    public Quaternion goLeftRotation = Quaternion.Identity;
    public string FlyTrigger = "fly";
    public string RunTrigger = "run";
    public string DownTrigger = "down";
    public string FlyEndTrigger = "fly_end";
    public string DieTrigger = "die";
    public string CurrentAnimatorState = "run";

    // The jump effect's listeners read the position while it is broadcast and keep nothing, so
    // one argument list and one boxed position serve every jump.
    private readonly object?[] jumpEffectArgs = [Vector3.Zero];

    // The same for a saved checkpoint's report (height, piece name, save kind) and for the
    // touch of a checkpoint (radish or advert, the checkpoint object), and the lists of the
    // checkpoint's images and animators.
    private static readonly object RadishTouch = true;
    private static readonly object AdvertTouch = false;
    private readonly object?[] checkpointArgs = [0f, null, null];
    private readonly object?[] checkpointTouchArgs = [null, null];
    private readonly List<Image> checkpointImages = new(16);
    private readonly List<Animator> checkpointAnimators = new(4);
    public float initialHeroPositionY;
    public float lastScoreGainPositionY;
    public Vector2 previousVel;
    public bool pressing;
    public bool isJump;
    public bool isDie;
    public bool isResurgence;
    public string currentHeroID = "1";
    public bool hasStart;
    public int dieTicks;
    public int consecutiveDieNum;
    public int runStateTicks;
    public int flyEndStateTicks;
    public float jumpForce;
    public float initialHorizontalSpeed;
    public float initialGravityScale;
    public float heightToScore = 100f;
    public PlayControlModule? playControlModule;
    public BagModule? bagModule;
    public AudioModule? audioModule;
    public ADModule? adModule;

    private Vector2 HeroLocal => thisTransform!.LocalPosition;

    public override void OnHostStart()
    {
        thisTransform = transform;
        parentTransform = transform.Parent;
        playControlModule = PlayControlModule.Instance;
        audioModule = AudioModule.Instance;
        bagModule = BagModule.Instance;
        adModule = ADModule.Instance;

        var heroes = new HerosConfTable();
        heroes.Load();
        currentHeroID = playControlModule.currentHeroID;
        var row = heroes.Find_HeroID(currentHeroID);
        if (row is null)
        {
            Log.Error($"CharacterMoving: hero '{currentHeroID}' has no row in the heroes table; hero 1's numbers are used");
        }

        rb2d = GetComponent<Rigidbody2D>();
        initialHeroPositionY = playControlModule.ckptYPosition;
        thisTransform.LocalPosition = new Vector2(0, initialHeroPositionY);
        lastScoreGainPositionY = initialHeroPositionY;

        initialHorizontalSpeed = Number(row?.HorizontalVel, nameof(HerosConfRow.HorizontalVel), DefaultHorizontalVel);
        initialGravityScale = Number(row?.GravityScale, nameof(HerosConfRow.GravityScale), DefaultGravityScale);
        jumpForce = Number(row?.JumpForce, nameof(HerosConfRow.JumpForce), DefaultJumpForce);
        var mass = Number(row?.Mass, nameof(HerosConfRow.Mass), DefaultMass);
        if (rb2d is null)
        {
            Log.Error($"CharacterMoving: '{sceneObject.Name}' has no Rigidbody2D; the hero cannot move");
        }
        else
        {
            rb2d.Velocity = new Vector2(initialHorizontalSpeed, 0);
            rb2d.gravityScale = initialGravityScale;
            rb2d.mass = mass;
        }

        animator = GetComponent<Animator>();
        heroImage = GetComponent<Image>();
        var world = sceneObject.World;
        jumpBtn = world.FindWithTag("jumpBtn")?.GetComponent<Button>();
        follower = world.FindWithTag("cameraFollower");
        if (follower?.GetComponent<RectTransform>() is { } followerRect && GetComponent<RectTransform>() is { } heroRect)
        {
            followerRect.sizeDelta = heroRect.sizeDelta;
        }

        bg = world.FindWithTag("bg")?.Transform;
        bgInitialY = bg?.LocalPosition.Y ?? 0f;
        HookJumpButton();
        previousVel = rb2d?.Velocity ?? Vector2.Zero;

        CurrentAnimatorState = RunTrigger;
        consecutiveDieNum = 0;
        dieTicks = 0;
        isDie = false;
        dieAnimationDone = false;

        NoticeUI.RegisterNotice(NoticeID.SAVE_CHECKPOINT_SUCCEEDED, UpdateCkpt);
        NoticeUI.RegisterNotice(NoticeID.DIE_ANIM_FINISHED, dieAnimFinished);
        NoticeUI.RegisterNotice(NoticeID.REVIVE_ANIM_FINISHED, reSurgenAnimFinished);

        ScoreEffects();
        hasStart = true;
        InitializeInterstitialAds();
    }

    public void PointerDownAction() => PressAction();

    public void PointerUpAction() => ReleaseAction();

    /// <summary>The movement step.</summary>
    public void OnFrame()
    {
        var play = playControlModule;
        if (!hasStart || play is null || play.pauseFlag || isResurgence)
        {
            return;
        }

        if (play.succFlag)
        {
            Destroy(sceneObject);
            return;
        }

        play.setStagesVisible(HeroLocal.Y);
        if (isDie)
        {
            DieLogic();
            return;
        }

        if (rb2d is not { } body)
        {
            return;
        }

        var velocity = body.Velocity;
        if (MathF.Abs(velocity.X) < EPSILON)
        {
            // Stopped by a wall, or standing after a revival: run the other way.
            velocity.X = previousVel.X < 0 ? initialHorizontalSpeed : -initialHorizontalSpeed;
            body.Velocity = velocity;
            PlayHitWallEffect();
        }

        // Contacts and friction nibble at the speed; the hero always runs at exactly its own.
        if (velocity.X < 0)
        {
            body.Velocity = new Vector2(-initialHorizontalSpeed, velocity.Y);
            Face(goLeftRotation);
        }
        else if (velocity.X > 0)
        {
            body.Velocity = new Vector2(initialHorizontalSpeed, velocity.Y);
            Face(goRightRotation);
        }

        previousVel = body.Velocity;
        var vy = previousVel.Y;

        body.gravityScale = pressing && vy < 0 ? GlideGravityScale : initialGravityScale;

        if (isJump)
        {
            CurrentAnimatorState = FlyTrigger;
            audioModule?.Sound_Custom("Jump");
            isJump = false;
        }
        else if (pressing && vy < 0)
        {
            CurrentAnimatorState = DownTrigger;
        }
        else
        {
            // Both counters only ever restart at their threshold, so frames from apart add up.
            if (MathF.Abs(vy) < 1 && CurrentAnimatorState != RunTrigger)
            {
                runStateTicks++;
            }

            if (runStateTicks >= StateSettleFrames)
            {
                CurrentAnimatorState = RunTrigger;
                runStateTicks = 0;
            }
            else
            {
                if (CurrentAnimatorState != FlyEndTrigger && vy < -1)
                {
                    flyEndStateTicks++;
                }

                if (flyEndStateTicks == StateSettleFrames)
                {
                    CurrentAnimatorState = FlyEndTrigger;
                    flyEndStateTicks = 0;
                }
            }
        }

        animator?.Play(CurrentAnimatorState);
        var running = CurrentAnimatorState == RunTrigger;
        RunParticalSystem?.SetActive(running);
        EffectFeather?.SetActive(!running);
    }

    /// <summary>Follow and score: after every frame, also while dying or paused.</summary>
    public void OnLateFrame()
    {
        if (!hasStart)
        {
            return;
        }

        var hero = HeroLocal;
        var followY = MathF.Min(hero.Y, FollowCap);
        var followX = Math.Clamp(hero.X, -FollowHalfWidth, FollowHalfWidth);
        if (follower is { IsDestroyed: false })
        {
            follower.Transform.LocalPosition = new Vector2(followX, followY);
        }

        if (bg is not null && !bg.SceneObject.IsDestroyed)
        {
            var at = bg.LocalPosition;
            var target = new Vector3(at.X, ((followY - initialHeroPositionY) / 5f) + bgInitialY, 0);
            var moved = Tools.SmoothDamp(new Vector3(at, 0), target, ref refVelocity, BackgroundSmoothTime, float.PositiveInfinity, sceneObject.World.Time.DeltaTime);
            bg.LocalPosition = new Vector2(moved.X, moved.Y);
        }

        if (hero.Y > lastScoreGainPositionY + heightToScore)
        {
            (bagModule ??= BagModule.Instance).AddScore(1);
            lastScoreGainPositionY += heightToScore;
        }
    }

    public override void OnHostDisable()
    {
        base.OnHostDisable();
        NoticeUI.UnRegisterNotice(NoticeID.SAVE_CHECKPOINT_SUCCEEDED, UpdateCkpt);
        NoticeUI.UnRegisterNotice(NoticeID.DIE_ANIM_FINISHED, dieAnimFinished);
        NoticeUI.UnRegisterNotice(NoticeID.REVIVE_ANIM_FINISHED, reSurgenAnimFinished);
    }

    // A hero that is gone must not go on answering the ad SDK in the plays after it.
    public override void OnHostDestroy()
    {
        base.OnHostDestroy();
        RemoveInterstitialHandlers();
    }

    private void PressAction()
    {
        if (isDie || isResurgence)
        {
            return;
        }

        Jump();
        pressing = true;
    }

    private void ReleaseAction() => pressing = false;

    // Every press jumps, on the ground or in the air: there is no ground test.
    private void Jump()
    {
        if (rb2d is not { } body)
        {
            return;
        }

        body.Velocity = new Vector2(body.Velocity.X, jumpForce);
        if (CurrentAnimatorState == RunTrigger)
        {
            var at = HeroLocal;
            var position = new Vector3(at.X, at.Y, 0);
            if (jumpEffectArgs[0] is Vector3)
            {
                Unsafe.Unbox<Vector3>(jumpEffectArgs[0]!) = position;
            }
            else
            {
                jumpEffectArgs[0] = position;
            }

            NoticeUI.Broadcast(NoticeID.PLAY_JUMP_EFFECT, jumpEffectArgs);
        }

        isJump = true;
    }

    private void HookJumpButton()
    {
        if (jumpBtn is null)
        {
            Log.Error("CharacterMoving: no button on an object tagged \"jumpBtn\"; the hero cannot jump");
            return;
        }

        var trigger = jumpBtn.SceneObject.GetComponent<PointerTrigger>() ?? jumpBtn.SceneObject.AddComponent<PointerTrigger>();
        trigger.onPointerDown.RemoveAllListeners();
        trigger.onPointerUp.RemoveAllListeners();
        trigger.onPointerClick.RemoveAllListeners();
        trigger.onDrag.RemoveAllListeners();
        trigger.onPointerDown.AddListener(_ => PressAction());
        trigger.onPointerUp.AddListener(_ => ReleaseAction());
    }

    private void PlayHitWallEffect()
    {
        audioModule?.Sound_Custom("HitWall");
        HapticFeedback.Impact(HapticImpact.Light);
        if (HitWallController is not { IsDestroyed: false } effect || thisTransform is null)
        {
            return;
        }

        // Left under the parent by a hit whose effect had not finished yet.
        if (parentTransform is not null && effect.Transform.Parent == parentTransform)
        {
            effect.Transform.SetParent(thisTransform, worldPositionStays: false);
            effect.Transform.LocalPosition = HitWallRestPosition;
        }

        // The star stays where the wall was hit while the hero runs off.
        effect.Transform.SetParent(parentTransform, worldPositionStays: true);
        if (effect.GetComponent<Image>() is { } image)
        {
            image.Enabled = true;
        }

        effect.GetComponent<Animator>()?.Play("idle");
    }

    // The engine's frame is flat: a half turn about the vertical axis is a mirror across it.
    private void Face(Quaternion rotation)
    {
        var mirrored = Vector3.Transform(Vector3.UnitX, rotation).X < 0;
        var scale = thisTransform!.LocalScale;
        var x = mirrored ? -MathF.Abs(scale.X) : MathF.Abs(scale.X);
        if (scale.X != x)
        {
            thisTransform.LocalScale = new Vector2(x, scale.Y);
        }
    }

    private static float Number(string? cell, string column, float fallback)
    {
        if (cell is null)
        {
            return fallback;
        }

        if (float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value))
        {
            return value;
        }

        Log.Error($"CharacterMoving: {column} '{cell}' in the heroes table is not a number; using {fallback.ToString(CultureInfo.InvariantCulture)}");
        return fallback;
    }
}
