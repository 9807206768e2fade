using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;

namespace KivoGame;

/// <summary>The bar across the top of the tower: whatever touches it, the hero's height is reported as the top reached.</summary>
public class TopEmptyBar : KivoBehaviour
{
    public const string PlayerTag = "Player";

    public SceneObject? player;

    public override void OnHostStart() => player = sceneObject.World.FindWithTag(PlayerTag);

    public void OnContact(Collision2D collision)
    {
        if (player is null || player.IsDestroyed)
        {
            player = sceneObject.World.FindWithTag(PlayerTag);
        }

        if (player is null)
        {
            Log.Warning("TopEmptyBar: a contact with no hero in the scene; no top height is reported");
            return;
        }

        NoticeUI.Broadcast(NoticeID.REACH_TOP, [player.Transform.LocalPosition.Y]);
    }
}
