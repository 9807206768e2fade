using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace Skyhop.Runs.Tour;

/// <summary>Puts the menu focus on a button, as the arrow keys would, so a stop shows the focus highlight.</summary>
public static class MenuFocus
{
    public static Action<World> On(string buttonObject) => world =>
    {
        var button = world.Find(buttonObject)?.GetComponent<Button>();
        if (button is null || world.GetSystem<UIInputSystem>() is not { } input)
        {
            Log.Warning($"Tour: no button '{buttonObject}' to focus; the screen is shown without a focus");
            return;
        }

        input.SetFocus(button);
    };
}
