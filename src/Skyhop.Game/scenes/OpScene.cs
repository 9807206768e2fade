using Skyhop.Engine.Core;
using Skyhop.Services;

namespace KivoGame;

/// <summary>
/// The opening film's sounds and its hand-off: the film's animation events call these methods.
/// The egg's two hard landings also shake the device. The film ends as the hero leaves the
/// picture, fading into the play scene; any press (a key of the menus or the jump, a click or
/// a touch) skips the rest of it the same way.
/// </summary>
public class OpScene : Component, IUpdatable
{
    public const string SkipLine = "OP: the film was skipped";

    public AudioModule? audioModule;

    /// <summary>The cover that fades the film into the play scene; without one the play scene starts at once.</summary>
    public ScreenFade? fade;

    private bool ended;

    public void PlayEggFall() => Play("EggFall");

    public void PlayEggHitGround() => Play("EggHitGround");

    public void PlayEggBroke() => Play("EggBroke");

    public void PlayEggJump() => Play("EggJump");

    public void PlayEggLeaf() => Play("EggLeaf");

    /// <summary>The film is over: the first play starts on the current chapter, chapter 1 on a first run.</summary>
    public void AnimationHasEnd()
    {
        if (ended)
        {
            return;
        }

        ended = true;
        if (fade is { IsDestroyed: false })
        {
            fade.FadeInto(PlayControlModule.PlayScene);
        }
        else
        {
            World.Scenes.LoadScene(PlayControlModule.PlayScene);
        }
    }

    public void Update()
    {
        if (!ended && PressedThisFrame(World.Input))
        {
            Log.Info(SkipLine);
            AnimationHasEnd();
        }
    }

    protected override void Start() => audioModule = AudioModule.Instance;

    private static bool PressedThisFrame(Input input)
    {
        var actions = input.Actions;
        if (actions.WasPressed(InputActions.Jump) || actions.WasPressed(InputActions.Confirm) || actions.WasPressed(InputActions.Back))
        {
            return true;
        }

        // By index: the film asks every frame, and an enumerator of the list would be garbage each time.
        var events = input.FrameEvents;
        for (var i = 0; i < events.Count; i++)
        {
            if (events[i].Kind == InputEventKind.PointerDown)
            {
                return true;
            }
        }

        return false;
    }

    // The impact goes by the sound, so whichever event plays a landing sound also shakes.
    private void Play(string key)
    {
        (audioModule ??= AudioModule.Instance).Sound_Custom(key);
        if (key is "EggHitGround" or "EggBroke")
        {
            HapticFeedback.Impact(HapticImpact.Heavy);
        }
    }
}
