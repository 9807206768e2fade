using KivoFramework;
using Skyhop.Engine.Core;

/// <summary>
/// The root of the start-up modules: a scene object "SupportRootModule" that survives scene
/// changes, with one child per module named with the module's full class name. Unlike the
/// game root it treats a destroyed instance as missing, removes every stale root, and finds
/// modules anywhere in the loaded scenes by class.
/// </summary>
public sealed class SupportRootModule : Component
{
    public enum ModuleEvent
    {
        InitModule = 0,
    }

    /// <summary>The support root, made on first use. Kept with the running world, which the game has one of for the whole process.</summary>
    public static SupportRootModule Instance
    {
        get
        {
            var state = WorldState.Of<SupportRootState>();
            if (IsPresent(state.instance))
            {
                return state.instance!;
            }

            lock (state.syncRoot)
            {
                if (!IsPresent(state.instance))
                {
                    var world = World.Current!;
                    foreach (var stale in world.FindComponents<SupportRootModule>())
                    {
                        world.Destroy(stale.SceneObject);
                    }

                    var obj = new SceneObject("SupportRootModule");
                    state.instance = obj.AddComponent<SupportRootModule>();
                    world.Scenes.DontDestroyOnLoad(obj);
                }
            }

            return state.instance!;
        }
    }

    /// <summary>The active module of class T anywhere in the loaded scenes, or a new one under this root.</summary>
    public T GetModule<T>()
        where T : SupportBaseModule, new()
    {
        if (World.FindComponent<T>() is { } found)
        {
            return found;
        }

        var obj = new SceneObject();
        obj.Transform.SetParent(Transform, false);
        var module = obj.AddComponent<T>();
        obj.Name = typeof(T).FullName!;
        module.Notify(ModuleEvent.InitModule, 0);
        return module;
    }

    /// <summary>Passes the event to every start-up module on this root's object and its active descendants.</summary>
    public void Notify(ModuleEvent ev, int data)
    {
        foreach (var module in SceneObject.GetComponentsInChildren<SupportBaseModule>())
        {
            module.Notify(ev, data);
        }
    }

    private static bool IsPresent(SupportRootModule? root) => root is not null && !root.SceneObject.IsDestroyed;

    private sealed class SupportRootState
    {
        public readonly object syncRoot = new();
        public SupportRootModule? instance;
    }
}
