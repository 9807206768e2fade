using Skyhop.Engine.Core;

namespace KivoFramework;

/// <summary>Links hold scene objects or components; a destroyed one counts as empty.</summary>
internal static class EngineObjects
{
    public static bool IsAlive(object? obj) => obj switch
    {
        null => false,
        SceneObject sceneObj => !sceneObj.IsDestroyed,
        Component component => !component.IsDestroyed,
        _ => true,
    };
}
