using Skyhop.Engine.Core;

namespace KivoFramework;

/// <summary>
/// Game-wide state (the module roots, the notice bus) kept with the world running on this
/// thread. The game runs one world for the whole process, so this is process-wide state;
/// a test that starts a fresh world starts with fresh roots and an empty bus.
/// </summary>
internal static class WorldState
{
    public static T Of<T>()
        where T : class, new()
    {
        var world = World.Current ?? throw new InvalidOperationException($"no world is running on this thread, so there is no {typeof(T).Name}");
        var state = world.Registry.Find<T>();
        if (state is null)
        {
            state = new T();
            world.Registry.Set(state);
        }

        return state;
    }
}
