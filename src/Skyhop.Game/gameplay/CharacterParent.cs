using System.Numerics;
using Skyhop.Engine.Animation;
using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>
/// The character parent of the play scene: places the hero, shows the jump effect where a
/// jump from the ground began, and keeps the hero's light on the hero until the chapter ends.
/// </summary>
public class CharacterParent : KivoBehaviour
{
    public SceneObject? JumpController;
    public PlayControlModule? playControlModule;
    public SceneObject? light;
    public bool isSucceed;

    public override void OnHostStart()
    {
        playControlModule = PlayControlModule.Instance;
        playControlModule.LoadHero(sceneObject);
        isSucceed = false;
        NoticeUI.RegisterNotice(NoticeID.PLAY_JUMP_EFFECT, playJumpEffect);
        NoticeUI.RegisterNotice(NoticeID.CHAPTER_SUCC, ChapterSucceed);
    }

    public void OnFrame()
    {
        if (isSucceed || light is not { IsDestroyed: false } || playControlModule?.currentHeroObj is not { IsDestroyed: false } hero)
        {
            return;
        }

        light.Transform.LocalPosition = hero.Transform.LocalPosition;
    }

    public override void OnHostDisable()
    {
        base.OnHostDisable();
        NoticeUI.UnRegisterNotice(NoticeID.PLAY_JUMP_EFFECT, playJumpEffect);
        NoticeUI.UnRegisterNotice(NoticeID.CHAPTER_SUCC, ChapterSucceed);
    }

    private void playJumpEffect(NoticeID noticeId, object?[]? objects)
    {
        if (objects is not { Length: >= 1 } || objects[0] is not Vector3 at)
        {
            Log.Error($"{noticeId}: argument 0 is not the hero's position; no jump effect");
            return;
        }

        if (JumpController is not { IsDestroyed: false } effect)
        {
            return;
        }

        effect.Transform.LocalPosition = new Vector2(at.X, at.Y);
        effect.GetComponent<Animator>()?.Play("idle");
    }

    // The hero is about to destroy itself; the light stays where it was.
    private void ChapterSucceed(NoticeID noticeId, object?[]? objects) => isSucceed = true;
}
