using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace Skyhop.Runs.Tour;

/// <summary>
/// Steps the shop through its heroes as the player's right arrow does. The arrow is the Button
/// the shop's logic host links as "rightBtn"; invoking its click listeners runs the shop's own
/// handler and needs neither the arrow's place on screen nor the pointer.
/// </summary>
public static class ShopArrows
{
    public const string ShopLogic = "ShopScene";
    public const string RightArrowLink = "rightBtn";

    public static Action<World> StepRight(int presses) => world =>
    {
        if (RightArrow(world) is not { } arrow)
        {
            Log.Warning($"Tour: the shop has no '{RightArrowLink}' button linked to '{ShopLogic}'; its hero stays as it is");
            return;
        }

        for (var i = 0; i < presses; i++)
        {
            arrow.onClick.Invoke();
        }
    };

    /// <summary>The right arrow of the shop in the active scene, or null.</summary>
    public static Button? RightArrow(World world)
    {
        foreach (var root in world.Scenes.ActiveScene.RootObjects)
        {
            foreach (var host in root.GetComponentsInChildren<KivoBehaviourCreator>(includeInactive: true))
            {
                if (host.ClassName == ShopLogic)
                {
                    return host.GetObject<object>(RightArrowLink) switch
                    {
                        Button button => button,
                        Component component => component.GetComponent<Button>(),
                        SceneObject obj => obj.GetComponent<Button>(),
                        _ => null,
                    };
                }
            }
        }

        return null;
    }
}
