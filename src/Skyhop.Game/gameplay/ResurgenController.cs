using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace KivoGame;

/// <summary>On the hero's revival effect, a child of the hero: shows the hero again near the end, and ends the revival at the end.</summary>
public sealed class ResurgenController : Component
{
    public void animationAlmostFinished()
    {
        if (Transform.Parent?.SceneObject.GetComponent<Image>() is { } heroImage)
        {
            heroImage.Enabled = true;
        }
    }

    public void animationHasEnd() => NoticeUI.Broadcast(NoticeID.REVIVE_ANIM_FINISHED, null);
}
