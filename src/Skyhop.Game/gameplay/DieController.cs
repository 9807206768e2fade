using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>On the hero's death effect: its animation's last event tells the hero the burst is over.</summary>
public sealed class DieController : Component
{
    public void animationHasEnd() => NoticeUI.Broadcast(NoticeID.DIE_ANIM_FINISHED, null);
}
