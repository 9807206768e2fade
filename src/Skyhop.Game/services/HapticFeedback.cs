using Skyhop.Engine.Core;
using Skyhop.Services;

namespace KivoGame;

/// <summary>
/// Impact pulses from the platform's haptic service: light when the hero hits a wall, heavy
/// for enemies and the opening's effects. A world without a haptic service feels nothing.
/// </summary>
public static class HapticFeedback
{
    public static void Impact(HapticImpact strength) => World.Current?.Registry.Find<IHaptics>()?.Impact(strength);
}
