using Skyhop.Engine.Core;
using Skyhop.Services;

namespace KivoGame;

/// <summary>
/// The opening film's sounds and its hand-off: the film's animation events call these methods.
/// The egg's two hard landings also shake the device.
/// </summary>
public class OpScene : Component
{
    public AudioModule? audioModule;

    public void PlayEggFall() => Play("EggFall");

    public void PlayEggHitGround() => Play("EggHitGround");

    public void PlayEggBroke() => Play("EggBroke");

    public void PlayEggJump() => Play("EggJump");

    public void PlayEggLeaf() => Play("EggLeaf");

    /// <summary>The film is over: the first play starts on the current chapter, chapter 1 on a first run.</summary>
    public void AnimationHasEnd() => World.Scenes.LoadScene(PlayControlModule.PlayScene);

    protected override void Start() => audioModule = AudioModule.Instance;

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
