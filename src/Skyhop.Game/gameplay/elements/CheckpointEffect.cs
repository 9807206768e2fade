using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>A checkpoint's one-shot effect; the checkpoint object goes away when it has played.</summary>
public class CheckpointEffect : Component
{
    public SceneObject? ckptObj;

    /// <summary>Animation event at the end of the effect.</summary>
    public void animationHasEnd() => ckptObj?.SetActive(false);
}
