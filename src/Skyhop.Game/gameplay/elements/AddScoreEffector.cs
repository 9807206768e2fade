using Skyhop.Engine.Content;
using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>
/// The "+score" effect of a pickup; its animation ends by giving the whole effect back to the
/// pool it was taken from (or removing it, when it came from none).
/// </summary>
public class AddScoreEffector : Component
{
    public SceneObject? score;

    /// <summary>Animation event at the end of the effect.</summary>
    public void AnimationHasEnd()
    {
        if (score?.Transform.Parent is { } parent)
        {
            TemplatePool.Release(parent.SceneObject);
        }
    }
}
