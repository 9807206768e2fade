using System.Collections.Concurrent;
using System.Reflection;
using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>
/// Calls an operation by name on whichever component of an object offers it, the way the
/// level's animation events do. The hero uses it for the pickups' flights and the checkpoint
/// flags: those components belong to the level's content, so the hero asks for the
/// operation rather than for one class.
/// </summary>
internal static class ComponentCalls
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), MethodInfo?> Methods = new();

    /// <summary>Calls <paramref name="method"/> (public, no parameters) on the first component of <paramref name="obj"/> that has it; false, logged, when none has.</summary>
    public static bool Call(SceneObject obj, string method)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed || Find(component.GetType(), method) is not { } found)
            {
                continue;
            }

            found.Invoke(component, BindingFlags.DoNotWrapExceptions, binder: null, parameters: null, culture: null);
            return true;
        }

        Log.Error($"'{obj.Name}' has no component with {method}(); nothing happens");
        return false;
    }

    private static MethodInfo? Find(Type type, string name) =>
        Methods.GetOrAdd((type, name), static key => key.Type.GetMethod(key.Name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes));
}
