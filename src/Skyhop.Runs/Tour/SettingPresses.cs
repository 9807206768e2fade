using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace Skyhop.Runs.Tour;

/// <summary>Presses on the settings screen, so a stop shows what they bring up.</summary>
public static class SettingPresses
{
    /// <summary>Presses the button of <paramref name="name"/>: for a key's button, the screen then waits for the new key.</summary>
    public static Action<World> Press(string name) => world =>
    {
        if (world.Find(name)?.GetComponent<Button>() is not { } button)
        {
            Log.Warning($"Tour: the settings screen has no button '{name}'; nothing is pressed");
            return;
        }

        button.onClick.Invoke();
    };
}
