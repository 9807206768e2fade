using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>The "+score" effect of a pickup; its animation ends by removing the whole effect.</summary>
public class AddScoreEffector : Component
{
    public SceneObject? score;

    /// <summary>Animation event at the end of the effect.</summary>
    public void AnimationHasEnd()
    {
        if (score?.Transform.Parent is { } parent)
        {
            World.Destroy(parent.SceneObject);
        }
    }
}
