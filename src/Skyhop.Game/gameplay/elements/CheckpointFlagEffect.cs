using Skyhop.Engine.Animation;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>
/// The flag raised over a saved checkpoint: the flag appears and plays its raising, which calls
/// back for the flag's sound and, at its end, hides the checkpoint group it belongs to.
/// </summary>
public class CheckpointFlagEffect : Component
{
    public const string FlagState = "checkpointeffect2";
    public const string FlagSound = "CkptFlag";

    public SceneObject? flagObj;
    public SceneObject? ckptGroupObj;

    [NotPersisted]
    public AudioModule? audioModule;

    /// <summary>Called when the checkpoint has been saved.</summary>
    public void StartFlagEffect()
    {
        if (flagObj is null)
        {
            Log.Warning($"CheckpointFlagEffect: '{Name}' has no flag to raise");
            return;
        }

        flagObj.SetActive(true);
        flagObj.GetComponent<Animator>()?.Play(FlagState);
    }

    /// <summary>Animation event: the flag's sound.</summary>
    public void PlaySoundEffect() => (audioModule ??= AudioModule.Instance).Sound_Custom(FlagSound);

    /// <summary>Animation event at the end of the raising.</summary>
    public void animationHasEnd() => ckptGroupObj?.SetActive(false);
}
